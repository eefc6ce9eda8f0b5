using System.Diagnostics;
using System.Globalization;
using Skyhaul.Engine.Storage;

namespace Skyhaul.PlayedDays;

/// <summary>One headless run of the real game in a player's data folder, its clock moved back to a time of the day given.</summary>
internal static class GameRun
{
    public static async Task PlayAsync(string game, string folder, PlayerSchedule.Play play, PlayerSchedule.Session session, DateTime date, CancellationToken ct)
    {
        if (!Directory.Exists(folder))
        {
            // A new install: its test group is set before the first start, as a test service would hand it out.
            var store = new KeyValueStore(folder);
            store.SetString("ZUNO_ABTEST", play.Group);
            store.Flush();
        }

        var offset = (long)(date.AddSeconds(session.StartSecond) - DateTime.UtcNow).TotalSeconds;
        var start = new ProcessStartInfo(game)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            ArgumentList =
            {
                "--headless", "--autoplay", "--seed", session.Seed.ToString(CultureInfo.InvariantCulture),
                "--frames", session.Frames.ToString(CultureInfo.InvariantCulture), "--data-dir", folder,
                "--Skyhaul:TimeOffsetSeconds=" + offset.ToString(CultureInfo.InvariantCulture),
            },
        };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        var output = process.StandardOutput.ReadToEndAsync(ct);
        var errors = process.StandardError.ReadToEndAsync(ct);
        await process.WaitForExitAsync(ct);
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"the game in {folder} exited with {process.ExitCode}: {await errors}{await output}");
        }
    }
}
