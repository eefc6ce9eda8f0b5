/*
 * Pairs a scene's fixed identity with a list of root objects that AddRoot and RemoveRoot edit
 * without touching the objects themselves.
 */
using Skyhaul.Engine.Core;

namespace Skyhaul.Engine.Scenes;

/// <summary>A loaded scene: its build index, name and root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(int buildIndex, string name)
    {
        this.buildIndex = buildIndex;
        this.name = name;
    }

    public int buildIndex { get; }

    public string name { get; }

    /// <summary>
    /// Already true while the scene is being built; SceneSystem clears it after destroying the
    /// roots.
    /// </summary>
    public bool isLoaded { get; internal set; } = true;

    /// <summary>
    /// The live list, so SceneSystem loops over a copy when destroying roots.
    /// </summary>
    internal List<GameObject> Roots => _roots;

    public int rootCount => _roots.Count;

    /// <summary>Appends the scene's root objects to <paramref name="results"/>.</summary>
    public void GetRootGameObjects(List<GameObject> results) => results.AddRange(_roots);

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go))
        {
            _roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    public override string ToString() => $"{name} ({buildIndex})";
}
