using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;

namespace Skyhaul.Engine.Scenes;

/// <summary>
/// Scene registry and loading. Scenes are built by code registered per build index; a load replaces the
/// loaded scenes at the end of the current frame (or of the next one, for the asynchronous forms).
/// </summary>
internal sealed class SceneSystem
{
    private readonly EngineRuntime _runtime;
    private readonly Dictionary<int, (string name, Action<Scene> build)> _registry = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<PendingSceneOp> _pending = new();
    private readonly Scene _persistent = new(-1, "DontDestroyOnLoad");
    private readonly List<GameObject> _keptWhileBuilding = new();
    private Scene? _active;
    private Scene? _building;

    public SceneSystem(EngineRuntime runtime) => _runtime = runtime;

    public bool IsBuilding => _building is not null;

    /// <summary>The scene new objects go into: the one being built, else the active one, else the persistent one.</summary>
    public Scene SceneForNewObjects => _building ?? _active ?? _persistent;

    public Scene? ActiveScene => _active;

    /// <summary>Scenes built so far (a scene built while another is being built counts with it).</summary>
    public long LoadsDone { get; private set; }

    /// <summary>A load or unload is queued for the end of this frame or a later one.</summary>
    public bool HasPending => _pending.Count > 0;

    internal List<Scene> LoadedList => _loaded;

    internal Scene Persistent => _persistent;

    public void Register(int buildIndex, string name, Action<Scene> build) => _registry[buildIndex] = (name, build);

    public void KeepAcrossLoads(GameObject go)
    {
        if (go.transform.parent is not null)
        {
            Debug.LogWarning($"DontDestroyOnLoad only works on root objects; {go.name} has a parent.");
            return;
        }

        if (go.scene == _persistent)
        {
            return;
        }

        if (IsBuilding)
        {
            // It leaves the scene's roots before they are woken; it must still wake with them.
            _keptWhileBuilding.Add(go);
        }

        go.MoveToScene(_persistent);
    }

    /// <summary>Queues a load that completes at the end of this frame.</summary>
    public void LoadNow(int buildIndex, LoadSceneMode mode)
    {
        EnsureRegistered(buildIndex);
        _pending.Add(new PendingSceneOp(PendingKind.Load, buildIndex, mode, null, framesLeft: 0));
    }

    public AsyncOperation LoadAsync(int buildIndex, LoadSceneMode mode, int laterFrames)
    {
        EnsureRegistered(buildIndex);
        var op = new AsyncOperation();
        _pending.Add(new PendingSceneOp(PendingKind.Load, buildIndex, mode, op, framesLeft: 1 + laterFrames));
        return op;
    }

    public AsyncOperation UnloadAsync(int buildIndex)
    {
        var op = new AsyncOperation();
        _pending.Add(new PendingSceneOp(PendingKind.Unload, buildIndex, LoadSceneMode.Single, op, framesLeft: 0));
        return op;
    }

    private void EnsureRegistered(int buildIndex)
    {
        if (!_registry.ContainsKey(buildIndex))
        {
            throw new ArgumentException($"No scene is registered under build index {buildIndex}.", nameof(buildIndex));
        }
    }

    /// <summary>Runs the loads and unloads that are due; called at the end of each frame.</summary>
    public void ProcessPending()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        var due = new List<PendingSceneOp>();
        for (int i = 0; i < _pending.Count; i++)
        {
            PendingSceneOp op = _pending[i];
            if (op.framesLeft <= 0)
            {
                due.Add(op);
                _pending.RemoveAt(i);
                i--;
            }
            else
            {
                _pending[i] = op with { framesLeft = op.framesLeft - 1 };
            }
        }

        foreach (PendingSceneOp op in due)
        {
            if (op.kind == PendingKind.Load)
            {
                LoadImmediately(op.buildIndex, op.mode);
            }
            else
            {
                UnloadImmediately(op.buildIndex);
            }

            op.operation?.Finish();
        }
    }

    /// <summary>Builds a scene right away: its objects exist first, then each active one gets Awake and OnEnable.</summary>
    public Scene LoadImmediately(int buildIndex, LoadSceneMode mode)
    {
        EnsureRegistered(buildIndex);
        if (mode == LoadSceneMode.Single)
        {
            foreach (Scene s in _loaded.ToArray())
            {
                UnloadScene(s);
            }
        }

        (string name, Action<Scene> build) = _registry[buildIndex];
        var scene = new Scene(buildIndex, name);
        _loaded.Add(scene);
        if (mode == LoadSceneMode.Single || _active is null)
        {
            _active = scene;
        }

        Scene? outer = _building;
        _building = scene;
        try
        {
            build(scene);
        }
        finally
        {
            _building = outer;
        }

        if (!IsBuilding)
        {
            LoadsDone++;
            GameObject[] roots = [.. scene.Roots, .. _keptWhileBuilding];
            _keptWhileBuilding.Clear();
            foreach (GameObject root in roots)
            {
                if (root.activeSelf && !root.IsDestroyed)
                {
                    _runtime.Objects.ApplyActivation(root, true);
                }
            }
        }

        return scene;
    }

    private void UnloadImmediately(int buildIndex)
    {
        Scene? scene = _loaded.Find(s => s.buildIndex == buildIndex);
        if (scene is null)
        {
            Debug.LogWarning($"Scene {buildIndex} is not loaded; nothing to unload.");
            return;
        }

        UnloadScene(scene);
    }

    private void UnloadScene(Scene scene)
    {
        foreach (GameObject root in scene.Roots.ToArray())
        {
            _runtime.Objects.DestroyNow(root);
        }

        scene.isLoaded = false;
        _loaded.Remove(scene);
        if (_active == scene)
        {
            _active = _loaded.Count > 0 ? _loaded[^1] : null;
        }
    }

    /// <summary>Destroys everything, the persistent objects included; used at shutdown.</summary>
    public void UnloadAll()
    {
        foreach (Scene s in _loaded.ToArray())
        {
            UnloadScene(s);
        }

        foreach (GameObject root in _persistent.Roots.ToArray())
        {
            _runtime.Objects.DestroyNow(root);
        }
    }

    private enum PendingKind
    {
        Load,
        Unload,
    }

    private readonly record struct PendingSceneOp(PendingKind kind, int buildIndex, LoadSceneMode mode, AsyncOperation? operation, int framesLeft);
}
