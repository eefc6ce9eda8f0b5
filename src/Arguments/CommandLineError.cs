namespace Skyhaul.Arguments;

/// <summary>A command line that cannot be run; the message says what is wrong.</summary>
public sealed class CommandLineError : Exception
{
    public CommandLineError(string message)
        : base(message)
    {
    }
}
