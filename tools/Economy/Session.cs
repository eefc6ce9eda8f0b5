using System.Globalization;
using Skyhaul.Backend.Hosting;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Storage;
using Skyhaul.Game.Platform;
using Skyhaul.Game.Progression;
using Skyhaul.Game;

namespace Skyhaul.Economy;

/// <summary>
/// One seeded headless session of the real game played by the autoplay bot against a local publisher service,
/// sampled as it goes. The engine allows one running game per process, so each session runs in a process of its own.
/// </summary>
public static class Session
{
    public static readonly string[] Upgrades = ["Cargo", "Shrink", "Offline"];

    private const int FramesPerSecond = 60;

    /// <summary>Plays <paramref name="minutes"/> of game time and samples every <paramref name="sampleSeconds"/> and at every level change.</summary>
    /// <remarks>Every round played is added to <paramref name="rounds"/>.</remarks>
    public static List<Sample> Play(int seed, double minutes, double sampleSeconds, List<RoundSample> rounds)
    {
        string folder = Directory.CreateTempSubdirectory("skyhaul-economy-").FullName;
        PublisherService service = PublisherService.StartAsync(new PublisherServiceOptions
        {
            DataDirectory = Path.Combine(folder, "publisher"),
            Port = 0,
            AttributionApiKey = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(24)),
        }).GetAwaiter().GetResult();
        try
        {
            var settings = new GameSettings
            {
                Autoplay = true,
                Headless = true,
                JsonConfUrl = service.ConfigUrl,
                TimeServiceBaseUrl = service.BaseUrl,
                EventServerBaseUrl = service.BaseUrl,
                AttributionBaseUrl = service.BaseUrl,
                // The local advert stand-in takes any key of the right form; one made for the session stores none.
                MediationSdkKey = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(SdkKeyCheck.Length / 2)),
            };
            using var host = new HeadlessHost(new EngineOptions
            {
                Seed = seed,
                DataDirectory = Path.Combine(folder, "game"),
                DeterministicOperations = true,
                Input = SkyhaulGame.WrapInput(new ScriptedInput(), settings),
            }, 1f / FramesPerSecond);
            SkyhaulGame.Install(settings);
            return Sample(host, (int)(minutes * 60 * FramesPerSecond), (int)Math.Max(1, sampleSeconds * FramesPerSecond), rounds);
        }
        finally
        {
            service.DisposeAsync().AsTask().GetAwaiter().GetResult();
            TryDelete(folder);
        }
    }

    private static List<Sample> Sample(HeadlessHost host, int frames, int every, List<RoundSample> rounds)
    {
        var samples = new List<Sample>();
        var watch = new RoundWatch();
        Sample? last = null;
        for (int f = 0; f <= frames && !host.Runtime.QuitRequested; f++)
        {
            if (f > 0)
            {
                host.Step();
            }

            if (watch.Observe(1f / FramesPerSecond, f / (60.0 * FramesPerSecond)) is { } round)
            {
                rounds.Add(round);
            }

            Sample now = Read(f / (60.0 * FramesPerSecond));
            bool levelled = last is not null && (now.Cargo != last.Cargo || now.Shrink != last.Shrink || now.Offline != last.Offline);
            if (f % every == 0 || levelled || f == frames)
            {
                samples.Add(now);
            }

            last = now;
        }

        return samples;
    }

    // Levels come from the store, as the upgrades keep them; the balance from the game state once it exists.
    private static Sample Read(double minutes) => new(
        minutes,
        GameManager.gm?.totalEnergy ?? 0,
        PlayerPrefs.GetInt("Cargo", 1),
        PlayerPrefs.GetInt("Shrink", 1),
        PlayerPrefs.GetInt("Offline", 1));

    public static string ToLine(Sample s) => string.Join(',',
        s.Minutes.ToString("R", CultureInfo.InvariantCulture), s.Energy, s.Cargo, s.Shrink, s.Offline);

    public static Sample FromLine(string line)
    {
        string[] p = line.Split(',');
        return new Sample(double.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture),
            int.Parse(p[2], CultureInfo.InvariantCulture), int.Parse(p[3], CultureInfo.InvariantCulture), int.Parse(p[4], CultureInfo.InvariantCulture));
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
