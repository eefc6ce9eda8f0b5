using System.Globalization;

namespace Skyhaul.Desktop;

/// <summary>Reads the program's arguments; anything unknown or malformed is a <see cref="CommandLineError"/>.</summary>
public static class CommandLine
{
    public const string Usage = """
        Usage: Skyhaul [options]

          --headless             run without a window (fixed 1/60 s frames)
          --frames N             quit after N frames (headless default: 600)
          --seed N               seed of the game's random numbers
          --screenshot PATH.png  save the last frame drawn as a PNG (windowed)
          --data-dir DIR         folder of the saved game, logs and local services
          --dev                  development build
          --editor               editor mode
          --autoplay             a bot plays the game
          --replay FILE          replay a recorded session headless (a .skyrec, or a --report archive)
          --watch                with --replay: show the replay in a window
          --report               bundle the last recording, the log and the save into one archive
          --crash-at-frame N     with --dev: crash on purpose at frame N (tries the crash report)
          --Skyhaul:KEY=VALUE    override a game setting (the README lists them), e.g. --Skyhaul:AdFillRate=0.5
          --Desktop:KEY=VALUE    override a window setting, e.g. --Desktop:MaxFps=0
          --version              print the game's version
          --help                 show this text
        """;

    /// <summary>
    /// Parses <paramref name="args"/>. <paramref name="knownSettings"/> names the keys that "--Section:Key" may set,
    /// by section, compared without regard to case.
    /// </summary>
    public static CommandLineOptions Parse(IReadOnlyList<string> args, IReadOnlyDictionary<string, IReadOnlyCollection<string>> knownSettings)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var overrides = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        bool help = false, version = false, headless = false, dev = false, editor = false, autoplay = false, watch = false, report = false;
        int? frames = null, seed = null, crashAtFrame = null;
        string? screenshot = null, dataDir = null, replay = null;

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            if (name.Contains(':') && name.StartsWith("--", StringComparison.Ordinal))
            {
                (string key, string value) = Setting(name[2..], inline ?? NextValue(args, ref i, name), knownSettings);
                overrides[key] = value;
                continue;
            }

            bool flag = name is "--help" or "-h" or "--version" or "--headless" or "--dev" or "--editor" or "--autoplay" or "--watch" or "--report";
            if (flag && inline is not null)
            {
                throw new CommandLineError($"{name} takes no value.");
            }

            // An unknown name never gets this far twice: the switch below refuses it the first time.
            if (name is not ("--help" or "-h") && !seen.Add(name))
            {
                throw new CommandLineError($"{name} is given more than once.");
            }

            switch (name)
            {
                case "--help" or "-h":
                    help = true;
                    break;
                case "--version":
                    version = true;
                    break;
                case "--headless":
                    headless = true;
                    break;
                case "--dev":
                    dev = true;
                    break;
                case "--editor":
                    editor = true;
                    break;
                case "--autoplay":
                    autoplay = true;
                    break;
                case "--watch":
                    watch = true;
                    break;
                case "--report":
                    report = true;
                    break;
                case "--replay":
                    replay = NonEmpty(name, inline ?? NextValue(args, ref i, name));
                    break;
                case "--frames":
                    frames = Integer(name, inline ?? NextValue(args, ref i, name), min: 1);
                    break;
                case "--seed":
                    seed = Integer(name, inline ?? NextValue(args, ref i, name), min: int.MinValue);
                    break;
                case "--screenshot":
                    screenshot = NonEmpty(name, inline ?? NextValue(args, ref i, name));
                    if (!screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        throw new CommandLineError($"--screenshot writes a PNG: the file name must end in .png (got \"{screenshot}\").");
                    }

                    break;
                case "--crash-at-frame":
                    crashAtFrame = Integer(name, inline ?? NextValue(args, ref i, name), min: 1);
                    break;
                case "--data-dir":
                    dataDir = NonEmpty(name, inline ?? NextValue(args, ref i, name));
                    break;
                default:
                    throw new CommandLineError($"Unknown argument \"{arg}\".");
            }
        }

        if (watch && replay is null)
        {
            throw new CommandLineError("--watch shows a replay: give it with --replay FILE.");
        }

        if (replay is not null && (headless && watch || autoplay || seed is not null || frames is not null || dev || editor || report))
        {
            throw new CommandLineError("--replay takes its seed, flags and frames from the recording; only --watch, --data-dir and --screenshot go with it.");
        }

        if (report && (headless || autoplay || frames is not null || screenshot is not null))
        {
            throw new CommandLineError("--report only bundles files; only --data-dir goes with it.");
        }

        if (crashAtFrame is not null && !dev)
        {
            throw new CommandLineError("--crash-at-frame needs --dev: only a development build crashes on purpose.");
        }

        return new CommandLineOptions
        {
            CrashAtFrame = crashAtFrame,
            Help = help,
            Version = version,
            Headless = headless,
            Frames = frames,
            Seed = seed,
            ScreenshotPath = screenshot,
            DataDirectory = dataDir,
            Dev = dev,
            Editor = editor,
            Autoplay = autoplay,
            ReplayPath = replay,
            Watch = watch,
            Report = report,
            SettingOverrides = overrides,
        };
    }

    private static string NextValue(IReadOnlyList<string> args, ref int i, string name)
    {
        // A following option is a forgotten value, not the value itself.
        if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
        {
            throw new CommandLineError($"{name} needs a value.");
        }

        i++;
        return args[i];
    }

    private static int Integer(string name, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            throw new CommandLineError($"{name} needs a whole number, got \"{text}\".");
        }

        if (value < min)
        {
            throw new CommandLineError($"{name} must be at least {min}, got {value}.");
        }

        return value;
    }

    private static string NonEmpty(string name, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new CommandLineError($"{name} needs a non-empty value.") : text;

    private static (string key, string value) Setting(string path, string value, IReadOnlyDictionary<string, IReadOnlyCollection<string>> known)
    {
        string[] parts = path.Split(':');
        if (parts.Length != 2 || parts[0].Length == 0 || parts[1].Length == 0)
        {
            throw new CommandLineError($"Setting \"--{path}\" must look like --Section:Key=value.");
        }

        foreach ((string section, IReadOnlyCollection<string> keys) in known)
        {
            if (!string.Equals(section, parts[0], StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            string? key = keys.FirstOrDefault(k => string.Equals(k, parts[1], StringComparison.OrdinalIgnoreCase));
            return key is null
                ? throw new CommandLineError($"Unknown setting \"{parts[1]}\" in section {section}. Known: {string.Join(", ", keys)}.")
                : ($"{section}:{key}", value);
        }

        throw new CommandLineError($"Unknown settings section \"{parts[0]}\". Known: {string.Join(", ", known.Keys)}.");
    }
}
