/*
 * Turns the argument list into a CommandLineOptions in two passes. The loop in Parse first takes
 * the arguments one by one through an ArgumentReader, sending "--Section:Key" settings to the
 * Setting helper and the rest to a switch that fills local variables. Only then are the
 * combinations checked and the options built, so the order in which options are given doesn't
 * affect those checks. The first problem found ends parsing with an exception, and no partial
 * result is returned.
 */
using Skyhaul.Arguments;

namespace Skyhaul.Desktop;

/// <summary>Reads the program's arguments; anything unknown or malformed is a <see cref="CommandLineError"/>.</summary>
public static class CommandLine
{
    /// <summary>
    /// Kept in step with the switch in Parse by hand: a new option needs a case there and a line
    /// here.
    /// </summary>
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
        // Ignores case, so later lookups find a setting however its key is capitalised.
        var overrides = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        bool help = false, version = false, headless = false, dev = false, editor = false, autoplay = false, watch = false, report = false;
        // Null means the option was not given, which the checks below rely on: --seed 0 is still a
        // given seed and is refused together with --replay.
        int? frames = null, seed = null, crashAtFrame = null;
        string? screenshot = null, dataDir = null, replay = null;

        var reader = new ArgumentReader(args);
        while (reader.Next())
        {
            // Settings are handled before the switch, whose default case would reject them as
            // unknown.
            if (reader.IsSetting)
            {
                (string path, string text) = reader.Setting();
                (string key, string value) = Setting(path, text, knownSettings);
                // A setting given twice keeps its last value, since Setting returns one spelling
                // of the key for both.
                overrides[key] = value;
                continue;
            }

            switch (reader.Name)
            {
                case "--help" or "-h":
                    help = reader.RepeatableFlag();
                    break;
                case "--version":
                    version = reader.Flag();
                    break;
                case "--headless":
                    headless = reader.Flag();
                    break;
                case "--dev":
                    dev = reader.Flag();
                    break;
                case "--editor":
                    editor = reader.Flag();
                    break;
                case "--autoplay":
                    autoplay = reader.Flag();
                    break;
                case "--watch":
                    watch = reader.Flag();
                    break;
                case "--report":
                    report = reader.Flag();
                    break;
                case "--replay":
                    replay = reader.NonEmpty();
                    break;
                case "--frames":
                    frames = reader.Integer(min: 1);
                    break;
                case "--seed":
                    // The lowest int as minimum lets negative seeds through, while frame numbers
                    // start at 1.
                    seed = reader.Integer(min: int.MinValue);
                    break;
                case "--screenshot":
                    screenshot = reader.NonEmpty();
                    if (!screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        throw new CommandLineError($"--screenshot writes a PNG: the file name must end in .png (got \"{screenshot}\").");
                    }

                    break;
                case "--crash-at-frame":
                    crashAtFrame = reader.Integer(min: 1);
                    break;
                case "--data-dir":
                    dataDir = reader.NonEmpty();
                    break;
                default:
                    throw reader.Unknown();
            }
        }

        // These checks run even when --help or --version was given, so a bad combination is
        // reported rather than ignored.
        if (watch && replay is null)
        {
            throw new CommandLineError("--watch shows a replay: give it with --replay FILE.");
        }

        // && binds tighter than ||, so --headless is refused only together with --watch; --replay
        // with --headless alone passes. --crash-at-frame needs no mention: without --dev the last
        // check refuses it, and with --dev this one does.
        if (replay is not null && (headless && watch || autoplay || seed is not null || frames is not null || dev || editor || report))
        {
            throw new CommandLineError("--replay takes its seed, flags and frames from the recording; only --watch, --data-dir and --screenshot go with it.");
        }

        // --replay with --report never gets here, because the check above has already refused it.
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

    /// <summary>
    /// Checks a setting's path against the known sections and keys and returns it in their
    /// spelling: with a known section Desktop holding MaxFps, "desktop:maxfps" becomes
    /// "Desktop:MaxFps". The value is passed on unchecked.
    /// </summary>
    private static (string key, string value) Setting(string path, string value, IReadOnlyDictionary<string, IReadOnlyCollection<string>> known)
    {
        // Exactly two non-empty parts are accepted: "Desktop", "Desktop:" and "A:B:C" all fail.
        string[] parts = path.Split(':');
        if (parts.Length != 2 || parts[0].Length == 0 || parts[1].Length == 0)
        {
            throw new CommandLineError($"Setting \"--{path}\" must look like --Section:Key=value.");
        }

        // Sections are compared one by one rather than looked up, so the match ignores case
        // whatever comparer the dictionary was made with.
        foreach ((string section, IReadOnlyCollection<string> keys) in known)
        {
            if (!string.Equals(section, parts[0], StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            string? key = keys.FirstOrDefault(k => string.Equals(k, parts[1], StringComparison.OrdinalIgnoreCase));
            // The first matching section decides: an unknown key throws here, listing that
            // section's keys, and no later section is tried.
            return key is null
                ? throw new CommandLineError($"Unknown setting \"{parts[1]}\" in section {section}. Known: {string.Join(", ", keys)}.")
                : ($"{section}:{key}", value);
        }

        // Reached only when no section matched, so the message lists the sections instead of keys.
        throw new CommandLineError($"Unknown settings section \"{parts[0]}\". Known: {string.Join(", ", known.Keys)}.");
    }
}
