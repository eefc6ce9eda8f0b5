/*
 * Exercises SettingsLoader.Load, which merges a JSON file, environment pairs and command-line
 * overrides, in rising priority, into a game and a desktop settings object. Values that cannot be
 * used surface as a thrown CommandLineError, while an unknown environment name goes to the warning
 * callback. Tests that need their own file write it with Json into a temporary folder, and the
 * environment is passed in as a list, so a machine's own variables play no part. One test reads
 * the appsettings.json beside the test binaries instead, and the last follows a loaded value on
 * into EngineOptions.
 */
using Skyhaul.Arguments;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Input;
using Skyhaul.Game;
using Xunit;

namespace Skyhaul.Desktop.Tests;

public sealed class SettingsLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhaul-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The file name is fixed, so a second call in the same test overwrites the first file.
    /// </summary>
    private string Json(string text)
    {
        string path = Path.Combine(_dir, "appsettings.json");
        File.WriteAllText(path, text);
        return path;
    }

    private static KeyValuePair<string, string?> Env(string k, string v) => new(k, v);

    /// <summary>
    /// 43 letters, a dash and 42 digits make 86 characters, the exact length the loader accepts.
    /// </summary>
    private static readonly string s_key = new string('k', 43) + "-" + new string('7', 42);

    // A file that sets nothing but a well-formed mediation key, without which the settings are refused.
    private static string Keyed => $$$"""{"Skyhaul":{"MediationSdkKey":"{{{s_key}}}"}}""";

    [Fact]
    public void Later_layers_win_file_then_environment_then_command_line()
    {
        // Three dollar signs make only triple braces an interpolation hole, so the doubled braces
        // that close the JSON stay literal.
        string path = Json($$$"""{"Skyhaul":{"AdFillRate":0.1,"JsonConfUrl":"http://file","RewardedSeconds":7,"MediationSdkKey":"{{{s_key}}}"},"Desktop":{"MaxFps":30}}""");
        var warnings = new List<string>();
        // An environment name needs the SKYHAUL_ prefix and parts section from key with a double
        // underscore; without a section it means the game's. Override keys use a colon and always
        // name the section here.
        var (game, desktop) = SettingsLoader.Load(
            path,
            [Env("SKYHAUL_AdFillRate", "0.2"), Env("SKYHAUL_Desktop__MaxFps", "60"), Env("SKYHAUL_Bogus", "1"), Env("PATH", "/bin")],
            new Dictionary<string, string> { ["Skyhaul:AdFillRate"] = "0.3" },
            warnings.Add);

        // All three layers set this one (0.1, 0.2, 0.3), so the command line's 0.3 must win;
        // MaxFps below goes from the file's 30 to the environment's 60.
        Assert.Equal(0.3, game.AdFillRate);
        Assert.Equal("http://file", game.JsonConfUrl);
        Assert.Equal(7, game.RewardedSeconds);
        Assert.Equal(60, desktop.MaxFps);
        // No layer sets the height, so this is the built-in default.
        Assert.Equal(960, desktop.WindowHeight);
        // An unknown name in the environment only warns, whereas an unknown key in the file is an
        // error, as the NoSuchKey row below shows.
        Assert.Contains(warnings, w => w.Contains("SKYHAUL_Bogus", StringComparison.Ordinal));
    }

    /// <summary>
    /// Rows give the file's text, one override as key=value or nothing, and a part of the message.
    /// Most rows lack a mediation key as well, so their own fault has to show in the message in
    /// spite of that second one.
    /// </summary>
    [Theory]
    [InlineData("""{"Skyhaul":{"AdFillRate":"lots"}}""", "", "AdFillRate")]
    [InlineData("""{"Skyhaul":{"NoSuchKey":1}}""", "", "NoSuchKey")]
    [InlineData("""{"Skyhaul":""", "", "not valid JSON")]
    [InlineData("{}", "Desktop:MaxFps=fast", "MaxFps")]
    [InlineData("{}", "Skyhaul:AdFillRate=5", "AdFillRate is 5; it must be from 0 to 1.")]
    [InlineData("""{"Skyhaul":{"AdDisplayFailureRate":-2}}""", "", "AdDisplayFailureRate is -2; it must be from 0 to 1.")]
    [InlineData("{}", "Skyhaul:AdFillRate=NaN", "AdFillRate is NaN")]
    [InlineData("{}", "Skyhaul:AdLoadLatencySeconds=-0.5", "AdLoadLatencySeconds is -0.5; it must be from 0 s to 600 s.")]
    [InlineData("{}", "Skyhaul:InterstitialSeconds=Infinity", "InterstitialSeconds")]
    [InlineData("{}", "Skyhaul:RewardedSeconds=601", "RewardedSeconds")]
    [InlineData("{}", "Skyhaul:HttpTimeoutSeconds=0", "HttpTimeoutSeconds is 0; it must be from 0.1 s to 600 s.")]
    [InlineData("{}", "", "MediationSdkKey is not set; it must be the ad mediation provider's key of exactly 86 letters, digits, '-' or '_'.")]
    [InlineData("{}", "Skyhaul:MediationSdkKey=abc", "MediationSdkKey has 3 characters;")]
    [InlineData("{}", "Skyhaul:MediationSdkKey=kkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkk!", "MediationSdkKey has 86 characters, some of them not letters, digits, '-' or '_';")]
    public void A_value_that_does_not_fit_is_a_clear_error(string json, string cli, string expected)
    {
        var overrides = new Dictionary<string, string>();
        if (cli.Length > 0)
        {
            // The text is cut at '=' and the first two parts are used, so a row's value cannot
            // itself hold that sign.
            overrides[cli.Split('=')[0]] = cli.Split('=')[1];
        }

        CommandLineError e = Assert.Throws<CommandLineError>(() => SettingsLoader.Load(Json(json), [], overrides, _ => { }));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // A key is a secret: its value is never repeated.
        Assert.DoesNotContain("kkkkkkkk", e.Message, StringComparison.Ordinal);
        // The short key is reported by its length, 3, and not by its text. The check runs for all
        // rows, so no expected message may contain these letters.
        Assert.DoesNotContain("abc", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_settings_file_binds_cleanly()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "appsettings.json");
        // The publisher service ships a file of the same name; the program's own must be the one next to it.
        using (var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(shipped)))
        {
            Assert.True(doc.RootElement.TryGetProperty(SettingsLoader.GameSection, out _));
            Assert.True(doc.RootElement.TryGetProperty(SettingsLoader.DesktopSection, out _));
        }

        // With no environment and no overrides, the figures below come from the file or the
        // defaults. Load throws without a well-formed mediation key, so this call also shows that
        // the shipped file has one.
        var (game, desktop) = SettingsLoader.Load(shipped, [], new Dictionary<string, string>(), _ => { });
        Assert.True(LocalPublisher.IsWanted(game));
        Assert.Equal(540, desktop.WindowWidth);
        Assert.Equal(10, game.HttpTimeoutSeconds);
    }

    /// <summary>
    /// Both ends of a range belong to it: 0 and 1 pass here, while 5 and -2 are refused above.
    /// </summary>
    [Theory]
    [InlineData("AdFillRate", "0")]
    [InlineData("AdFillRate", "1")]
    [InlineData("AdDisplayFailureRate", "1")]
    [InlineData("RewardedSeconds", "0")]
    [InlineData("HttpTimeoutSeconds", "600")]
    public void A_value_on_the_edge_of_its_range_is_taken(string key, string value)
    {
        var (game, _) = SettingsLoader.Load(Json(Keyed), [], new Dictionary<string, string> { ["Skyhaul:" + key] = value }, _ => { });
        // The property is found by the row's name and unboxed as a double, so a row must spell a
        // GameSettings property exactly and that property must be a double. The invariant culture
        // keeps the parse independent of the machine's locale.
        Assert.Equal(double.Parse(value, System.Globalization.CultureInfo.InvariantCulture), (double)typeof(Skyhaul.Game.GameSettings).GetProperty(key)!.GetValue(game)!);
    }

    [Fact]
    public void The_http_time_out_setting_reaches_the_engine()
    {
        var warnings = new List<string>();
        var (game, _) = SettingsLoader.Load(Json(Keyed), [Env("SKYHAUL_HttpTimeoutSeconds", "45")], new Dictionary<string, string>(), warnings.Add);

        EngineOptions options = Program.EngineOptionsFor(new CommandLineOptions(), game, _dir, new ScriptedInput(), null, headless: true);

        // An empty list shows that the variable's name was recognised, not skipped with a warning.
        Assert.Empty(warnings);
        // 45 differs from the shipped file's 10, so a time-out that ignored the setting would fail
        // here.
        Assert.Equal(TimeSpan.FromSeconds(45), options.HttpTimeout);
    }
}
