using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Scenes;

namespace Skyhaul.Engine.Tests;

/// <summary>Starts a headless engine with one scene built by the test and loaded before the first frame.</summary>
internal static class World
{
    public const int TestScene = 7;

    public static HeadlessHost Start(Action<Scene> build, float frameSeconds = 0.02f, string? dataDirectory = null)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1, DataDirectory = dataDirectory, DeterministicOperations = true }, frameSeconds);
        SceneManager.Register(TestScene, "test", build);
        host.Runtime.Scenes.LoadImmediately(TestScene, LoadSceneMode.Single);
        return host;
    }

    /// <summary>A started engine with an empty scene, for tests that make their objects themselves.</summary>
    public static HeadlessHost Empty(float frameSeconds = 0.02f) => Start(static _ => { }, frameSeconds);
}
