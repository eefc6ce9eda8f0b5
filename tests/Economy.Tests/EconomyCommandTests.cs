/*
 * Checks how EconomyCommand.Run answers its command line: exit code 2 with an explanation on
 * standard error for bad arguments, 0 with the option list on standard output for help. Each test
 * swaps a console writer for a StringWriter and puts the old one back in a finally block, because
 * the console is shared by the whole process.
 */
using Xunit;

namespace Skyhaul.Economy.Tests;

public sealed class EconomyCommandTests
{
    /// <summary>
    /// The first string is the expected text and the rest become args. A value may follow its
    /// option as a separate word or after '='.
    /// </summary>
    [Theory]
    [InlineData("at least 1", "--sessions", "0")]
    [InlineData("at least 1", "--parallel=0")]
    [InlineData("needs a number", "--minutes", "soon")]
    [InlineData("at most a day", "--minutes", "1441")]
    [InlineData("above 0", "--minutes", "0")]
    [InlineData("needs a value", "--out")]
    [InlineData("more than once", "--sessions", "2", "--sessions", "3")]
    [InlineData("Unknown argument", "--seed", "1")]
    public void Bad_arguments_exit_with_2_and_say_what_is_wrong(string expected, params string[] args)
    {
        var error = new StringWriter();
        TextWriter before = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(2, EconomyCommand.Run(args));
        }
        finally
        {
            Console.SetError(before);
        }

        Assert.StartsWith("economy: ", error.ToString(), StringComparison.Ordinal);
        Assert.Contains(expected, error.ToString(), StringComparison.Ordinal);
        // The option list must follow the error whichever option was at fault, so this text is
        // expected even in the --parallel and --minutes rows.
        Assert.Contains("--sessions N", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Help_prints_the_options_and_plays_nothing()
    {
        var output = new StringWriter();
        TextWriter before = Console.Out;
        Console.SetOut(output);
        try
        {
            // The unknown option after it would be refused: help answers first.
            Assert.Equal(0, EconomyCommand.Run(["--help", "--no-such-option"]));
        }
        finally
        {
            Console.SetOut(before);
        }

        Assert.Contains("--parallel P", output.ToString(), StringComparison.Ordinal);
    }
}
