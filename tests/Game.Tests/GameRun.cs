using Skyhaul.Backend.Hosting;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Input;

namespace Skyhaul.Game.Tests;

/// <summary>A headless run of the whole game as the program starts it, against a local publisher service.</summary>
internal sealed class GameRun : IDisposable
{
    private readonly string _folder;
    private readonly PublisherService _service;

    /// <summary>A run in a fresh folder, or in <paramref name="saveFolder"/> to go on from a saved game.</summary>
    public GameRun(int seed, bool autoplay, ScriptedInput? input = null, string? saveFolder = null)
    {
        _folder = Directory.CreateTempSubdirectory("skyhaul-run-").FullName;
        _service = PublisherService.StartAsync(new PublisherServiceOptions
        {
            DataDirectory = Path.Combine(_folder, "publisher"),
            Port = 0,
            AttributionApiKey = "run-key",
        }).GetAwaiter().GetResult();
        Input = input ?? new ScriptedInput();
        var settings = new GameSettings
        {
            Autoplay = autoplay,
            Headless = true,
            JsonConfUrl = _service.ConfigUrl,
            TimeServiceBaseUrl = _service.BaseUrl,
            EventServerBaseUrl = _service.BaseUrl,
            MediationSdkKey = new string('r', 40) + "_" + new string('5', 45),
        };
        Host = new HeadlessHost(new EngineOptions
        {
            Seed = seed,
            DataDirectory = saveFolder,
            DeterministicOperations = true,
            Input = SkyhaulGame.WrapInput(Input, settings),
        });
        SkyhaulGame.Install(settings);
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Input { get; }

    public void Dispose()
    {
        Host.Dispose();
        _service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }
}
