/*
 * Turns changes of an object's active flag, a component's enabled flag or the object tree into
 * lifecycle calls. Additions, enable switches, activations and copies all end in
 * SetComponentState, which compares the wanted state with the component's stored flags and so
 * calls only on a real change. Newly enabled behaviours join the active list and wait for
 * RunPendingStarts; disabled ones leave a null there until Compact. Destruction is queued, then
 * carried out by ProcessDestroyQueue. While a scene is being built, activation is held back. Finds
 * walk the scene trees instead of these lists.
 */
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Scenes;

namespace Skyhaul.Engine.Core;

/// <summary>
/// Keeps every live component, drives the activation calls (Awake, OnEnable, OnDisable) and end-of-frame destruction,
/// copies templates and answers the find queries.
/// </summary>
internal sealed class ObjectRegistry
{
    private readonly EngineRuntime _runtime;
    private readonly List<Behaviour?> _active = new();
    /// <summary>
    /// Can hold a behaviour twice when it is disabled and enabled again before its Start;
    /// startCalled keeps the second entry from running it again.
    /// </summary>
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<GameObject> _destroyQueue = new();
    /// <summary>
    /// Shared by the recursive CallOnDestroy, which works because each level finishes its loop over
    /// the list before going down to a child.
    /// </summary>
    private readonly List<Behaviour> _scratch = new();
    private long _nextCreation;
    private long _destroyed;
    private bool _activeHasHoles;

    public ObjectRegistry(EngineRuntime runtime) => _runtime = runtime;

    public long NextCreationIndex() => ++_nextCreation;

    /// <summary>Objects and components made, and objects destroyed, so far.</summary>
    public long MadeOrDestroyed => _nextCreation + _destroyed;

    /// <summary>Enabled behaviours in order of enabling; entries may be null until the end of the frame.</summary>
    public List<Behaviour?> ActiveBehaviours => _active;

    public void OnComponentAdded(Component c)
    {
        if (_runtime.Scenes.IsBuilding || !c.gameObject.activeInHierarchy)
        {
            return;
        }

        // The check above has proved the object active, so only the component's own flag decides
        // whether it is enabled.
        SetComponentState(c, c.SelfEnabled, objectActive: true);
    }

    /// <summary>Brings a component in line with its own enabled flag after that flag changed.</summary>
    public void RefreshEnabled(Component c)
    {
        // A component made with new but never added to an object has nothing to follow.
        if (_runtime.Scenes.IsBuilding || !c.HasObject || c.IsDestroyed)
        {
            return;
        }

        bool objectActive = c.gameObject.activeInHierarchy;
        SetComponentState(c, objectActive && c.SelfEnabled, objectActive);
    }

    /// <summary>
    /// The caller reads wasActive before making its change. Activating a child under an inactive
    /// parent gives false before and after, so nothing is called.
    /// </summary>
    public void OnActiveChanged(GameObject go, bool wasActive)
    {
        if (_runtime.Scenes.IsBuilding)
        {
            return;
        }

        bool now = go.activeInHierarchy;
        if (now != wasActive)
        {
            ApplyActivation(go, now);
        }
    }

    /// <summary>Brings every component of the tree to the given state, parents before children.</summary>
    public void ApplyActivation(GameObject go, bool active)
    {
        List<Component> comps = go.Components;
        // Indexed because an Awake may add components to this same list, which would break a
        // foreach. Such a component has already been handled by OnComponentAdded, and the visit
        // here finds its state up to date.
        for (int i = 0; i < comps.Count; i++)
        {
            // An Awake or OnEnable may deactivate the object; later components then stay off.
            bool objectActive = active && go.activeInHierarchy;
            SetComponentState(comps[i], objectActive && comps[i].SelfEnabled, objectActive);
        }

        List<Transform> children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].gameObject;
            // A child that is inactive itself is off whatever its parents do, so its whole subtree
            // has nothing to change.
            if (child.activeSelf)
            {
                ApplyActivation(child, active && go.activeInHierarchy);
            }
        }
    }

    private void SetComponentState(Component c, bool on, bool objectActive)
    {
        if (c is Behaviour b)
        {
            // A component wakes with its object, even while it is disabled itself.
            if (objectActive && !b.awakeCalled)
            {
                // Set before the call, so that an Awake which switches its object off and on again
                // does not get a second Awake.
                b.awakeCalled = true;
                EngineRuntime.Guard(b, static x => x.Awake());
                // Awake may have led to a nested call that already enabled the behaviour and ran
                // OnEnable; going on would repeat nothing useful.
                if (b.isEnabledNow)
                {
                    return;
                }

                // The argument "on" was worked out before Awake ran and may be stale, so the state
                // is read afresh. Routines started in Awake are stopped here because the disable
                // branch below only serves behaviours that were enabled.
                if (b.IsDestroyed || !b.gameObject.activeInHierarchy || !b.enabled)
                {
                    _runtime.Routines.StopAll(b);
                    return;
                }
            }

            if (on && !b.isEnabledNow)
            {
                // Flag and list entry come before OnEnable, so an OnEnable that disables its own
                // component takes the disable branch and is properly undone.
                b.isEnabledNow = true;
                _active.Add(b);
                if (!b.startCalled)
                {
                    _pendingStart.Add(b);
                }

                EngineRuntime.Guard(b, static x => x.OnEnable());
            }
            else if (!on && b.isEnabledNow)
            {
                b.isEnabledNow = false;
                int slot = _active.IndexOf(b);
                if (slot >= 0)
                {
                    // Nulling the entry instead of removing it keeps the other indices steady for
                    // a loop that is running over the list. A behaviour enabled again is appended
                    // at the end, not put back here.
                    _active[slot] = null;
                    _activeHasHoles = true;
                }

                _runtime.Routines.StopAll(b);
                EngineRuntime.Guard(b, static x => x.OnDisable());
            }
        }
        else if (c is EngineComponent e)
        {
            if (on != e.engineEnabled)
            {
                e.engineEnabled = on;
                if (on)
                {
                    e.OnEngineEnable();
                }
                else
                {
                    e.OnEngineDisable();
                }
            }
        }
    }

    /// <summary>Calls Start on every behaviour enabled since the last call, in order; Starts may enable more.</summary>
    public void RunPendingStarts()
    {
        // Count is read again on each pass, so a behaviour enabled by a Start gets its own Start
        // within this same call.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            Behaviour b = _pendingStart[i];
            // One disabled before its turn is dropped with the list, but startCalled stays false,
            // so enabling it later queues it again.
            if (!b.startCalled && b.isEnabledNow && !b.IsDestroyed)
            {
                b.startCalled = true;
                EngineRuntime.Guard(b, static x => x.Start());
            }
        }

        _pendingStart.Clear();
    }

    public void QueueDestroy(GameObject go) => _destroyQueue.Add(go);

    public void ProcessDestroyQueue()
    {
        // Objects queued by an OnDisable or OnDestroy during this loop are destroyed in the same
        // pass. An object queued twice is skipped the second time by DestroyNow.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyNow(_destroyQueue[i]);
        }

        _destroyQueue.Clear();
    }

    /// <summary>
    /// The order matters: deactivation gives OnDisable before OnDestroy, both run while the object
    /// still hangs in its tree, and the destroyed mark comes last, so those calls still see
    /// IsDestroyed as false.
    /// </summary>
    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        if (go.activeInHierarchy)
        {
            ApplyActivation(go, false);
        }

        // Counts one per destroyed tree: a root with three children adds 1, not 4.
        _destroyed++;
        CallOnDestroy(go);
        go.transform.RemoveFromParentRaw();
        go.scene?.RemoveRoot(go);
        MarkTreeDestroyed(go);
    }

    private void CallOnDestroy(GameObject go)
    {
        _scratch.Clear();
        go.GetComponents(_scratch);
        foreach (Behaviour b in _scratch)
        {
            // A behaviour that never woke gets no OnDestroy.
            if (b.awakeCalled)
            {
                _runtime.Routines.StopAll(b);
                EngineRuntime.Guard(b, static x => x.OnDestroy());
            }
        }

        // Iterates over a snapshot, since an OnDestroy may change the child list.
        foreach (Transform child in go.transform.Children.ToArray())
        {
            CallOnDestroy(child.gameObject);
        }
    }

    private static void MarkTreeDestroyed(GameObject go)
    {
        go.MarkDestroyed();
        foreach (Transform child in go.transform.Children)
        {
            MarkTreeDestroyed(child.gameObject);
        }
    }

    /// <summary>Drops the holes left by disabled behaviours; called at the end of a frame, outside any iteration.</summary>
    public void Compact()
    {
        if (!_activeHasHoles)
        {
            return;
        }

        // RemoveAll keeps the remaining behaviours in their order of enabling.
        _active.RemoveAll(static b => b is null);
        _activeHasHoles = false;
    }

    public GameObject Instantiate(GameObject template, Transform? parent, (Vector3 position, float rotation)? placement)
    {
        if (template.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot copy the destroyed object {template.name}.");
        }

        Scene? scene = parent?.gameObject.scene ?? _runtime.Scenes.SceneForNewObjects;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject copy = TemplateCopier.CopyTree(template, scene, map);
        copy.name = template.name + "(Clone)";
        // Remapping waits until the whole tree is copied, because a field may point to an object
        // further down that has no copy earlier.
        foreach (KeyValuePair<object, object> pair in map)
        {
            if (pair.Value is Component c && c is not Transform)
            {
                TemplateCopier.RemapFields(c, map);
            }
        }

        if (parent is not null)
        {
            parent.AddChildRaw(copy.transform);
        }
        else
        {
            scene?.AddRoot(copy);
        }

        // Placed after parenting, as the position is meant in world space, and before activation,
        // so Awake already sees the final place.
        if (placement is { } p)
        {
            copy.transform.position = p.position;
            copy.transform.rotation = p.rotation;
        }

        if (!_runtime.Scenes.IsBuilding && copy.activeInHierarchy)
        {
            ApplyActivation(copy, true);
        }

        return copy;
    }

    public GameObject? FindByName(string name) => FindFirst(name, static (go, n) => go.name == n);

    public GameObject? FindByTag(string tag) => FindFirst(tag, static (go, t) => go.tag == t);

    private GameObject? FindFirst(string key, Func<GameObject, string, bool> match)
    {
        // Loaded scenes first, then the kept objects; indexed so that a find allocates nothing.
        List<Scene> loaded = _runtime.Scenes.LoadedList;
        // Runs one step past the loaded scenes to reach the kept objects: with two scenes, 0 and 1
        // are the scenes and 2 is Persistent.
        for (int si = 0; si <= loaded.Count; si++)
        {
            List<GameObject> roots = (si < loaded.Count ? loaded[si] : _runtime.Scenes.Persistent).Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                GameObject? found = FindIn(roots[i], key, match);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static GameObject? FindIn(GameObject go, string key, Func<GameObject, string, bool> match)
    {
        // An inactive object hides its whole subtree. Otherwise the search is depth first, with a
        // parent tested before its children.
        if (!go.activeSelf || go.IsDestroyed)
        {
            return null;
        }

        if (match(go, key))
        {
            return go;
        }

        foreach (Transform child in go.transform.Children)
        {
            GameObject? found = FindIn(child.gameObject, key, match);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        T? first = null;
        FindObjectsOfType(null, ref first);
        return first;
    }

    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        T? unused = null;
        FindObjectsOfType(results, ref unused);
    }

    /// <summary>Collects into <paramref name="results"/>, or with none stops at the first match in <paramref name="first"/>.</summary>
    private void FindObjectsOfType<T>(List<T>? results, ref T? first) where T : class
    {
        List<Scene> loaded = _runtime.Scenes.LoadedList;
        for (int si = 0; si <= loaded.Count; si++)
        {
            List<GameObject> roots = (si < loaded.Count ? loaded[si] : _runtime.Scenes.Persistent).Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                if (CollectIn(roots[i], results, ref first))
                {
                    return;
                }
            }
        }
    }

    /// <summary>
    /// Returns true only to end the search at a first match; when a list is given it returns false
    /// throughout, so the whole tree is visited.
    /// </summary>
    private static bool CollectIn<T>(GameObject go, List<T>? results, ref T? first) where T : class
    {
        if (!go.activeSelf || go.IsDestroyed)
        {
            return false;
        }

        List<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Only the object's active state counts: a component that is disabled itself still
            // matches.
            if (comps[i] is T t)
            {
                if (results is null)
                {
                    first = t;
                    return true;
                }

                results.Add(t);
            }
        }

        List<Transform> children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (CollectIn(children[i].gameObject, results, ref first))
            {
                return true;
            }
        }

        return false;
    }
}
