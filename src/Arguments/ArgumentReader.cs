using System.Globalization;

namespace Skyhaul.Arguments;

/// <summary>
/// Walks a program's arguments one option at a time, in the forms "--name value" and "--name=value". The program
/// says what each name is by the method it calls for it; an option given twice, a flag given a value, a value left
/// out and a malformed number are each a <see cref="CommandLineError"/> that names the option.
/// </summary>
public sealed class ArgumentReader
{
    private readonly IReadOnlyList<string> _args;
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private int _index = -1;
    private string? _inline;

    public ArgumentReader(IReadOnlyList<string> args) => _args = args;

    /// <summary>The argument as given, "=value" included.</summary>
    public string Argument { get; private set; } = "";

    /// <summary>The option's name, without an "=value" part.</summary>
    public string Name { get; private set; } = "";

    /// <summary>"--Section:Key": a setting to override rather than an option of the program's own.</summary>
    public bool IsSetting => Name.StartsWith("--", StringComparison.Ordinal) && Name.Contains(':');

    /// <summary>Moves to the next argument; false once all are read.</summary>
    public bool Next()
    {
        _index++;
        if (_index >= _args.Count)
        {
            return false;
        }

        Argument = _args[_index];
        Name = Argument;
        _inline = null;
        int eq = Argument.IndexOf('=');
        if (Argument.StartsWith("--", StringComparison.Ordinal) && eq > 2)
        {
            Name = Argument[..eq];
            _inline = Argument[(eq + 1)..];
        }

        return true;
    }

    /// <summary>An option that is on by being there; once only.</summary>
    public bool Flag()
    {
        RefuseValue();
        Once();
        return true;
    }

    /// <summary>A flag that may be repeated, such as the one asking for help.</summary>
    public bool RepeatableFlag()
    {
        RefuseValue();
        return true;
    }

    /// <summary>The option's value as given (possibly empty); once only.</summary>
    public string Text()
    {
        Once();
        return Value();
    }

    /// <summary>"--Section:Key" and its value; a later one overrides an earlier one.</summary>
    public (string Path, string Value) Setting() => (Name[2..], Value());

    /// <summary>A value that is more than blanks.</summary>
    public string NonEmpty()
    {
        string text = Text();
        return string.IsNullOrWhiteSpace(text) ? throw new CommandLineError($"{Name} needs a non-empty value.") : text;
    }

    /// <summary>A whole number of at least <paramref name="min"/>.</summary>
    public int Integer(int min)
    {
        string text = Text();
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            throw new CommandLineError($"{Name} needs a whole number, got \"{text}\".");
        }

        return value < min ? throw new CommandLineError($"{Name} must be at least {min}, got {value}.") : value;
    }

    /// <summary>A number, decimals with a point whatever the machine's language.</summary>
    public double Number()
    {
        string text = Text();
        return double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out double value)
            ? value
            : throw new CommandLineError($"{Name} needs a number, got \"{text}\".");
    }

    /// <summary>The error for an argument the program does not know.</summary>
    public CommandLineError Unknown() => new($"Unknown argument \"{Argument}\".");

    private string Value()
    {
        if (_inline is not null)
        {
            return _inline;
        }

        // A following option is a forgotten value, not the value itself.
        if (_index + 1 >= _args.Count || (_args[_index + 1].StartsWith("--", StringComparison.Ordinal) && _args[_index + 1].Length > 2))
        {
            throw new CommandLineError($"{Name} needs a value.");
        }

        _index++;
        return _args[_index];
    }

    private void RefuseValue()
    {
        if (_inline is not null)
        {
            throw new CommandLineError($"{Name} takes no value.");
        }
    }

    private void Once()
    {
        if (!_seen.Add(Name))
        {
            throw new CommandLineError($"{Name} is given more than once.");
        }
    }
}
