/*
 * Pins down how the desktop program reads its command line. Each test hands arguments to
 * CommandLine.Parse through one helper and looks either at the resulting options or at the
 * CommandLineError thrown. Plain options, settings named Section:Key, faulty input and the help
 * flags are covered in turn. No state is shared, so the tests can run in any order.
 */
using Skyhaul.Arguments;
using Xunit;

namespace Skyhaul.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Passing the loader's own KnownKeys makes the settings cases run against the keys the game
    /// accepts, so renaming a setting there can fail tests here.
    /// </summary>
    private static CommandLineOptions Parse(params string[] args) => CommandLine.Parse(args, SettingsLoader.KnownKeys);

    [Fact]
    public void No_arguments_run_windowed_with_nothing_set()
    {
        CommandLineOptions o = Parse();
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
        Assert.Null(o.Seed);
        Assert.Null(o.ScreenshotPath);
        Assert.Empty(o.SettingOverrides);
    }

    [Fact]
    public void Every_option_is_read_in_either_form()
    {
        // Mixes a value in the next argument (--frames 300) with one after an equals sign
        // (--seed=-7). The upper-case .PNG shows that the ending check ignores case.
        CommandLineOptions o = Parse("--headless", "--frames", "300", "--seed=-7", "--screenshot", "out/shot.PNG",
            "--data-dir=/tmp/d", "--dev", "--editor", "--autoplay");
        Assert.True(o.Headless && o.Dev && o.Editor && o.Autoplay);
        Assert.Equal(300, o.Frames);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("out/shot.PNG", o.ScreenshotPath);
        Assert.Equal("/tmp/d", o.DataDirectory);
        Assert.Null(o.CrashAtFrame);
        // Parsed separately because --crash-at-frame is refused without --dev, and the run above
        // has to show it staying null.
        Assert.Equal(9, Parse("--dev", "--crash-at-frame=9").CrashAtFrame);
        Assert.True(Parse("--version").Version);
    }

    [Theory]
    [InlineData("--Skyhaul:AdFillRate=0.5", "Skyhaul:AdFillRate", "0.5")]
    [InlineData("--skyhaul:jsonconfurl=http://h/c?a=b", "Skyhaul:JsonConfUrl", "http://h/c?a=b")]
    [InlineData("--Desktop:MaxFps", "Desktop:MaxFps", "0")]
    [InlineData("--Skyhaul:JsonConfUrl=", "Skyhaul:JsonConfUrl", "")]
    public void Settings_are_taken_under_their_own_names(string arg, string key, string value)
    {
        // A row without an equals sign becomes two arguments, so "--Desktop:MaxFps" is followed by
        // "0".
        string[] args = arg.Contains('=') ? [arg] : [arg, value];
        CommandLineOptions o = Parse(args);
        Assert.Equal(value, o.SettingOverrides[key]);
        // Compares the stored key itself, since the lookup above could also succeed in a
        // dictionary that ignores case: "skyhaul:jsonconfurl" must be kept as
        // "Skyhaul:JsonConfUrl".
        Assert.Equal(key, o.SettingOverrides.Keys.Single());
    }

    [Theory]
    [InlineData("Unknown argument", "--fullscreen")]
    [InlineData("Unknown argument", "frames")]
    [InlineData("needs a value", "--frames")]
    [InlineData("needs a value", "--frames", "--headless")]
    [InlineData("whole number", "--frames", "ten")]
    [InlineData("whole number", "--frames", "1.5")]
    [InlineData("whole number", "--seed", "99999999999")]
    [InlineData("at least 1", "--frames", "0")]
    [InlineData("at least 1", "--frames=-3")]
    [InlineData("more than once", "--frames", "1", "--frames", "2")]
    [InlineData("takes no value", "--headless=false")]
    [InlineData("must end in .png", "--screenshot", "shot.jpg")]
    [InlineData("non-empty", "--data-dir", " ")]
    [InlineData("needs --dev", "--crash-at-frame", "5")]
    [InlineData("at least 1", "--dev", "--crash-at-frame", "0")]
    [InlineData("takes no value", "--version=2")]
    [InlineData("Unknown setting", "--Skyhaul:NoSuchThing=1")]
    [InlineData("Unknown settings section", "--Logging:Level=1")]
    [InlineData("--Section:Key", "--Skyhaul:=1")]
    public void Bad_arguments_say_what_is_wrong(string expected, params string[] args)
    {
        // Assert.Throws accepts the exact type and no subclass, so a stray FormatException or
        // OverflowException from number parsing, as "ten" or 99999999999 might cause, fails the
        // test.
        CommandLineError e = Assert.Throws<CommandLineError>(() => Parse(args));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_asked_for(string arg) => Assert.True(Parse("--frames", "5", arg).Help);
}
