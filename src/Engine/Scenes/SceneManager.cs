using Skyhaul.Engine.Hosting;

namespace Skyhaul.Engine.Scenes;

/// <summary>Loads and unloads scenes by build index (0 boot, 1 menu, 2 round in this game).</summary>
public static class SceneManager
{
    /// <summary>Registers the code that builds a scene's objects and sets their scene data.</summary>
    public static void Register(int buildIndex, string name, Action<Scene> build) =>
        EngineRuntime.Current.Scenes.Register(buildIndex, name, build);

    /// <summary>Replaces the loaded scenes with this one at the end of the current frame.</summary>
    public static void LoadScene(int buildIndex) => EngineRuntime.Current.Scenes.LoadNow(buildIndex, LoadSceneMode.Single);

    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        EngineRuntime.Current.Scenes.LoadAsync(buildIndex, mode, 0);

    /// <summary>
    /// As <see cref="LoadSceneAsync(int, LoadSceneMode)"/>, <paramref name="laterFrames"/> frames later still: for a
    /// load that must come after some frames of waiting, queued now so that those frames are known to only wait.
    /// </summary>
    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode, int laterFrames) =>
        EngineRuntime.Current.Scenes.LoadAsync(buildIndex, mode, Math.Max(0, laterFrames));

    public static AsyncOperation UnloadSceneAsync(int buildIndex) => EngineRuntime.Current.Scenes.UnloadAsync(buildIndex);

    /// <summary>The active scene, or null before any scene was loaded.</summary>
    public static Scene? GetActiveScene() => EngineRuntime.Current.Scenes.ActiveScene;

    /// <summary>Build index of the active scene, −1 when none is loaded.</summary>
    public static int activeBuildIndex => EngineRuntime.Current.Scenes.ActiveScene?.buildIndex ?? -1;

    public static int sceneCount => EngineRuntime.Current.Scenes.LoadedList.Count;
}
