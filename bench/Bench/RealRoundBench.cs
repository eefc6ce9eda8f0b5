using BenchmarkDotNet.Attributes;
using Skyhaul.Backend.Hosting;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scenes;
using Skyhaul.Game;

namespace Skyhaul.Bench;

/// <summary>
/// The real game as the program runs it headless: its own scenes, a local publisher service, and the autoplay bot
/// tapping through rounds, menus and end screens. Ten seconds of play per invocation, so that the round's
/// rebuilding between rounds is spread as in real play; the frame figures printed at the end keep play apart
/// from building, so garbage made every frame shows on its own.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class RealRoundBench
{
    private const int FramesPerInvoke = 600;

    private string _folder = "";
    private PublisherService? _service;
    private HeadlessHost? _host;
    private readonly FrameFigures _figures = new();

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("skyhaul-bench-").FullName;
        _service = BenchPublisher.Start(_folder);
        GameSettings settings = BenchPublisher.Settings(_service, headless: true);
        _host = new HeadlessHost(new EngineOptions
        {
            Seed = 3,
            DataDirectory = _folder,
            DeterministicOperations = true,
            Input = SkyhaulGame.WrapInput(new ScriptedInput(), settings),
        });
        SkyhaulGame.Install(settings);
        if (!_host.RunUntil(() => SceneManager.activeBuildIndex == SkyhaulGame.RoundScene, maxFrames: 3000))
        {
            throw new InvalidOperationException("The bot never reached a round.");
        }
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void Frame()
    {
        for (int i = 0; i < FramesPerInvoke; i++)
        {
            _host!.Step(_figures);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// real play: {_figures.AllocatedBytesPerFrame:0.0} B per steady frame over {_figures.Frames} frames; {_figures.BuildFrames} build frames, {_figures.BuildAllocatedBytes} B; rounds {SkyhaulGame.RunStats.GetValueOrDefault("rounds")}, gen 2 collections in play {_figures.SteadyGen2Collections}");
        _host!.Dispose();
        _service!.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }
}
