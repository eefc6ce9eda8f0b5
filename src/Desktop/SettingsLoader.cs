/*
 * Binds several configuration sources in turn onto the same two settings objects. A later source
 * overwrites just the keys it holds, so other settings keep an earlier layer's value or the class
 * default. Unknown keys are an error in the JSON sections and on the command line, but only a
 * warning in the environment, where IsKnown looks them up in KnownKeys. Ranges and key forms are
 * checked once, on the merged result.
 */
using Microsoft.Extensions.Configuration;
using Skyhaul.Arguments;
using Skyhaul.Game;

namespace Skyhaul.Desktop;

/// <summary>
/// Fills the settings in layers, later ones winning: appsettings.json ("Skyhaul" and "Desktop" sections), then
/// environment variables prefixed SKYHAUL_ (SKYHAUL_AdFillRate or SKYHAUL_Desktop__MaxFps), then the command line.
/// </summary>
public static class SettingsLoader
{
    public const string GameSection = "Skyhaul";
    public const string DesktopSection = "Desktop";
    public const string EnvironmentPrefix = "SKYHAUL_";

    /// <summary>Keys each section accepts, for checking the command line.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyCollection<string>> KnownKeys { get; } =
        new Dictionary<string, IReadOnlyCollection<string>>
        {
            [GameSection] = typeof(GameSettings).GetProperties().Where(p => p.CanWrite).Select(p => p.Name).ToArray(),
            [DesktopSection] = typeof(DesktopSettings).GetProperties().Where(p => p.CanWrite).Select(p => p.Name).ToArray(),
        };

    /// <summary>Loads every layer; a value that does not fit its setting, its range or its form throws a <see cref="CommandLineError"/>.</summary>
    public static (GameSettings game, DesktopSettings desktop) Load(
        string? jsonPath,
        IEnumerable<KeyValuePair<string, string?>> environment,
        IReadOnlyDictionary<string, string> overrides,
        Action<string> warn)
    {
        var game = new GameSettings();
        var desktop = new DesktopSettings();
        try
        {
            if (jsonPath is not null && File.Exists(jsonPath))
            {
                IConfigurationRoot json = new ConfigurationBuilder().AddJsonFile(jsonPath, optional: false).Build();
                json.GetSection(GameSection).Bind(game, Strict);
                json.GetSection(DesktopSection).Bind(desktop, Strict);
            }

            var env = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
            foreach ((string key, string? value) in environment)
            {
                if (key.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase))
                {
                    // Configuration keys separate sections with a colon: SKYHAUL_Desktop__MaxFps
                    // becomes Desktop:MaxFps, while SKYHAUL_AdFillRate becomes AdFillRate, with no
                    // section.
                    env[key[EnvironmentPrefix.Length..].Replace("__", ":", StringComparison.Ordinal)] = value;
                }
            }

            foreach (string key in env.Keys)
            {
                if (!IsKnown(key))
                {
                    warn($"Environment variable {EnvironmentPrefix}{key.Replace(":", "__", StringComparison.Ordinal)} names no setting; ignored.");
                }
            }

            IConfigurationRoot envConfig = new ConfigurationBuilder().AddInMemoryCollection(env).Build();
            // Keys without a section bind to the game settings from the root. The Skyhaul section
            // is bound afterwards, so SKYHAUL_Skyhaul__AdFillRate wins over SKYHAUL_AdFillRate.
            // Strict would fail here, because the root also holds the section names and the keys
            // that were only warned about.
            envConfig.Bind(game);
            envConfig.GetSection(GameSection).Bind(game);
            envConfig.GetSection(DesktopSection).Bind(desktop);

            // Keys must arrive with their section, as in Desktop:MaxFps; a bare key would be bound
            // by neither call below.
            IConfigurationRoot cli = new ConfigurationBuilder()
                .AddInMemoryCollection(overrides.Select(kv => new KeyValuePair<string, string?>(kv.Key, kv.Value)))
                .Build();
            cli.GetSection(GameSection).Bind(game, Strict);
            cli.GetSection(DesktopSection).Bind(desktop, Strict);
        }
        catch (InvalidOperationException e)
        {
            // The binder names the setting and the type it wanted.
            throw new CommandLineError($"Bad setting: {e.Message}");
        }
        catch (InvalidDataException e)
        {
            throw new CommandLineError($"{jsonPath} is not valid JSON: {e.Message}");
        }

        // Checking after the last layer lets a good command-line value replace a bad one from the
        // file, and one error lists all the problems found.
        string[] problems = [.. game.OutOfRange(), .. game.KeyProblems()];
        if (problems.Length > 0)
        {
            throw new CommandLineError($"Bad setting: {string.Join(" ", problems)}");
        }

        return (game, desktop);
    }

    /// <summary>
    /// Makes the binder throw InvalidOperationException for a key without a matching property,
    /// which Load turns into a CommandLineError.
    /// </summary>
    private static void Strict(BinderOptions o) => o.ErrorOnUnknownConfiguration = true;

    private static bool IsKnown(string key)
    {
        // One part is a game setting, two are a section and its key, and anything deeper is
        // unknown.
        string[] parts = key.Split(':');
        return parts.Length switch
        {
            1 => KnownKeys[GameSection].Contains(parts[0], StringComparer.OrdinalIgnoreCase),
            2 => KnownKeys.TryGetValue(parts[0], out IReadOnlyCollection<string>? keys) && keys.Contains(parts[1], StringComparer.OrdinalIgnoreCase),
            _ => false,
        };
    }
}
