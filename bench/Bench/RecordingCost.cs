/*
 * Compares game sessions with and without a recorder and prints time, CPU, allocation and
 * file-size figures. Run starts one publisher service for all sessions, calls Session twice per
 * pair, turns the results into ratios and summarises them through Median. BusiestMegabytesPerHour
 * then makes a separate recording without the game, for an upper figure. Everything is written
 * under one temporary root, which is deleted at the end, even after a failure.
 */
using System.Diagnostics;
using Skyhaul.Backend.Hosting;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Recording;
using Skyhaul.Engine.Scenes;
using Skyhaul.Game;

namespace Skyhaul.Bench;

/// <summary>
/// What recording costs a steady frame of the real game (the bot playing rounds, headless, so that no drawing hides
/// the cost): sessions with the recorder and without it, taking turns at going first, in one process; the ratio of
/// their steady frame times as min and median over the pairs, the bytes a steady frame allocates with it, and the
/// recording's size per hour of play, as the bot plays and with the busiest pointer at 240 frames a second.
/// </summary>
internal static class RecordingCost
{
    /// <summary>
    /// Needs at least one pair, since Min throws on an empty list.
    /// </summary>
    public static void Run(int pairs, int frames)
    {
        string root = Directory.CreateTempSubdirectory("skyhaul-recording-cost-").FullName;
        PublisherService service = BenchPublisher.Start(root);
        try
        {
            var ratios = new List<double>();
            var cpuRatios = new List<double>();
            var allocatedOn = new List<double>();
            var allocatedOff = new List<double>();
            var bytesPerHour = new List<double>();
            for (int pair = 1; pair <= pairs; pair++)
            {
                // Odd pairs run without the recorder first and even pairs with it first, so that
                // warm-up or drift within the process does not always favour the same side.
                bool onFirst = pair % 2 == 0;
                var first = Session(service, root, recording: onFirst, frames);
                var second = Session(service, root, recording: !onFirst, frames);
                // Puts the results back under their meaning whatever the running order, so every
                // ratio below is on divided by off: 1.02 means recording made the frame 2% slower.
                var (on, off) = onFirst ? (first, second) : (second, first);
                ratios.Add(on.msPerFrame / off.msPerFrame);
                cpuRatios.Add(on.cpuMsPerFrame / off.cpuMsPerFrame);
                allocatedOn.Add(on.bytesPerFrame);
                allocatedOff.Add(off.bytesPerFrame);
                // Scales by game time at 60 frames a second: 12,000 frames are 200 seconds, so a
                // recording of 1,000,000 bytes counts as 18,000,000 bytes an hour.
                bytesPerHour.Add(on.recordingBytes / (frames / 60.0) * 3600);
                Console.WriteLine($"pair {pair} ({(onFirst ? "on" : "off")} first): steady frame off {off.msPerFrame:0.0000} ms, on {on.msPerFrame:0.0000} ms (ratio {ratios[^1]:0.000}); "
                    + $"process CPU per frame off {off.cpuMsPerFrame:0.0000} ms, on {on.cpuMsPerFrame:0.0000} ms (ratio {cpuRatios[^1]:0.000}); "
                    + $"B per steady frame off {off.bytesPerFrame:0.0}, on {on.bytesPerFrame:0.0}; recording {on.recordingBytes} B");
            }

            Console.WriteLine($"steady frame time on/off over {pairs} pairs: min {ratios.Min():0.000}, median {Median(ratios):0.000}");
            Console.WriteLine($"process CPU per frame on/off: min {cpuRatios.Min():0.000}, median {Median(cpuRatios):0.000}");
            Console.WriteLine($"B per steady frame: off {Median(allocatedOff):0.0}, on {Median(allocatedOn):0.0} (medians)");
            Console.WriteLine($"recording: {Median(bytesPerHour) / (1024 * 1024):0.00} MB per hour of the bot's play at 60 frames a second");
            Console.WriteLine($"recording at the most: {BusiestMegabytesPerHour(root):0.00} MB per hour at 240 frames a second, the pointer moving every frame with its button held");
        }
        finally
        {
            // The service goes first because its data directory lies inside the root that is
            // deleted next.
            service.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Directory.Delete(root, recursive: true);
        }
    }

    private static (double msPerFrame, double cpuMsPerFrame, double bytesPerFrame, long recordingBytes) Session(PublisherService service, string root, bool recording, int frames)
    {
        // A fresh folder per session keeps saved data of one run from changing the next; with the
        // same seed as well, both sides of a pair start alike.
        string folder = Path.Combine(root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        SessionRecorder? recorder = recording ? SessionRecorder.TryCreate(Path.Combine(folder, "session.skyrec"), long.MaxValue) : null;
        GameSettings settings = BenchPublisher.Settings(service, headless: true);
        var host = new HeadlessHost(new EngineOptions
        {
            Seed = 3,
            DataDirectory = folder,
            DeterministicOperations = true,
            Input = SkyhaulGame.WrapInput(new ScriptedInput(), settings),
            Recorder = recorder,
        });
        // Begin needs the runtime, which exists only once the host is built, and it comes before
        // Install so that the recording covers the game from its start.
        recorder?.Begin(host.Runtime, new Dictionary<string, string>());
        SkyhaulGame.Install(settings);
        if (!host.RunUntil(() => SceneManager.activeBuildIndex == SkyhaulGame.RoundScene, maxFrames: 3000))
        {
            throw new InvalidOperationException("The bot never reached a round.");
        }

        // Created only after the round is reached, so loading and menus on the way there stay out
        // of the frame figures.
        var figures = new FrameFigures();
        // Processor time counts every thread of the process, so work done off the frame's thread
        // shows here even where the steady frame time misses it.
        TimeSpan cpu = Process.GetCurrentProcess().TotalProcessorTime;
        for (int i = 0; i < frames; i++)
        {
            host.Step(figures);
        }

        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames;

        host.Dispose();
        // Read after the host is disposed, since an earlier reading would leave out anything
        // written while it shuts down.
        long size = recorder is null ? 0 : new FileInfo(recorder.Path).Length;
        recorder?.Dispose();
        return (figures.SteadyMsPerFrame, cpuMs, figures.AllocatedBytesPerFrame, size);
    }

    // A minute of frames of uneven length around 1/240 s, each with a moving, held pointer, scaled to an hour.
    private static double BusiestMegabytesPerHour(string root)
    {
        string path = Path.Combine(root, "busiest.skyrec");
        SessionRecorder recorder = SessionRecorder.TryCreate(path, long.MaxValue)!;
        EngineRuntime runtime = EngineRuntime.Start(new EngineOptions { Seed = 1, Input = new BusyPointer(), Recorder = recorder });
        recorder.Begin(runtime, new Dictionary<string, string>());
        var jitter = new Random(1);
        for (int i = 0; i < 240 * 60; i++)
        {
            // Each step is 1/240 s give or take 0.5 ms, so about 3.67 to 4.67 ms; the fixed seed
            // of the generator repeats the same sequence on every run.
            runtime.Frame(1f / 240 + (float)(jitter.NextDouble() - 0.5) * 0.001f);
        }

        runtime.Quit(TimeSpan.Zero);
        EngineRuntime.Reset();
        // The 14,400 frames make about one minute, hence the factor of 60: a file of 1,048,576
        // bytes gives 60 MB per hour.
        return new FileInfo(path).Length * 60 / (1024.0 * 1024.0);
    }

    private static double Median(List<double> values)
    {
        // Sorts a copy and leaves the caller's list in order. An odd count gives the middle value,
        // an even one the mean of the two middle values: 1.00, 1.01, 1.02 and 1.05 give 1.015. The
        // list must not be empty.
        double[] v = values.Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
