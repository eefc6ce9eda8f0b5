using BenchmarkDotNet.Attributes;
using Skyhaul.Backend.Hosting;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Raylib;
using Skyhaul.Engine.Scenes;
using Skyhaul.Game;

namespace Skyhaul.Bench;

/// <summary>
/// The real game in a window, as a player sees it: the renderer, its text layout, the shown adverts and the menu
/// drawn every frame, with the autoplay bot playing. Needs a display (run it under Xvfb). As with the headless
/// rounds, the frame figures printed at the end keep play apart from building.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class WindowedRoundBench
{
    private const int FramesPerInvoke = 600;

    private string _folder = "";
    private PublisherService? _service;
    private WindowedHost? _window;
    private EngineRuntime? _runtime;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("skyhaul-bench-").FullName;
        _service = BenchPublisher.Start(_folder);
        GameSettings settings = BenchPublisher.Settings(_service, headless: false);
        _window = new WindowedHost(new WindowOptions());
        _runtime = EngineRuntime.Start(new EngineOptions
        {
            Seed = 3,
            DataDirectory = _folder,
            DeterministicOperations = true,
            Input = SkyhaulGame.WrapInput(_window.Input, settings),
            Audio = _window.Audio,
        });
        SkyhaulGame.Install(settings);
        while (SceneManager.activeBuildIndex != SkyhaulGame.RoundScene)
        {
            if (_runtime.FrameCount >= 20000)
            {
                throw new InvalidOperationException("The bot never reached a round.");
            }

            // In steps of a second: the first frame of each run of the loop hands the game no time.
            _window.Run(_runtime, _runtime.FrameCount + 60);
        }
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void Frame() => _window!.Run(_runtime!, _runtime!.FrameCount + FramesPerInvoke);

    [GlobalCleanup]
    public void Cleanup()
    {
        FrameFigures f = _window!.Figures;
        Console.WriteLine($"// windowed play: {f.AllocatedBytesPerFrame:0.0} B per steady frame over {f.Frames} frames; {f.BuildFrames} build frames, {f.BuildAllocatedBytes} B; rounds {SkyhaulGame.RunStats.GetValueOrDefault("rounds")}, adverts shown {SkyhaulGame.RunStats.GetValueOrDefault("adsShownInter") + SkyhaulGame.RunStats.GetValueOrDefault("adsShownRv")}, gen 2 collections in play {f.SteadyGen2Collections}");
        EngineRuntime.Reset();
        _window.Dispose();
        _service!.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }
}
