using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;

namespace Skyhaul.Game.Tests;

/// <summary>A headless engine with a silent audio device that keeps its history and a log capture.</summary>
internal sealed class TestGame : IDisposable
{
    // problemReporter stands in for the host's problem report, which the pause menu's button calls.
    public TestGame(float frameSeconds = 0.02f, int seed = 1, Func<string>? problemReporter = null)
    {
        Audio = new SilentAudioDevice { KeepHistory = true };
        Logs = new LogCapture();
        Log.AddSink(Logs);
        Host = new HeadlessHost(new EngineOptions { Seed = seed, Audio = Audio, DeterministicOperations = true, ProblemReporter = problemReporter }, frameSeconds);
    }

    public HeadlessHost Host { get; }

    public LogCapture Logs { get; }

    public SilentAudioDevice Audio { get; }

    /// <summary>
    /// Makes an object whose components get their fields before their first activation, as scene data would:
    /// <paramref name="setup"/> adds and fills them on the still inactive object, which is then activated.
    /// </summary>
    public static GameObject Create(string name, Action<GameObject> setup, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        setup(go);
        go.SetActive(active);
        return go;
    }

    /// <summary>Runs <paramref name="action"/> inside the next frame's updates, as game code would, and steps that frame.</summary>
    public void StepWith(Action action)
    {
        var go = new GameObject("Caller");
        go.AddComponent<OneShot>().action = action;
        Host.Step();
        GameObject.Destroy(go);
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.RemoveSink(Logs);
    }

    private sealed class OneShot : Behaviour
    {
        public Action? action;

        protected override void Update()
        {
            action?.Invoke();
            action = null;
        }
    }
}
