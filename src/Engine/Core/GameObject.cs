using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Scenes;

namespace Skyhaul.Engine.Core;

/// <summary>
/// An object in a scene: a name, a tag, a layer, an active flag, a <see cref="Transform"/> and components.
/// Objects made while no scene is loading, or with <see cref="CreateTemplate"/>, can serve as templates for Instantiate.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Creates an active object in the scene being built, or else in the active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, EngineRuntime.Current.Scenes.SceneForNewObjects)
    {
    }

    private GameObject(string name, Scene? scene)
    {
        this.name = name;
        transform = new Transform();
        EngineRuntime runtime = EngineRuntime.Current;
        transform.Attach(this, runtime.Objects.NextCreationIndex());
        _components.Add(transform);
        this.scene = scene;
        scene?.AddRoot(this);
    }

    public string name;

    public string tag = "Untagged";

    /// <summary>Physics layer, 0..31.</summary>
    public int layer;

    public Transform transform { get; }

    /// <summary>The scene that holds the object; null for a template held apart from every scene.</summary>
    public Scene? scene { get; private set; }

    public bool IsDestroyed { get; private set; }

    public bool isTemplate => scene is null;

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and all its parents, and part of a loaded scene.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed || scene is null)
            {
                return false;
            }

            for (Transform? t = transform; t is not null; t = t.parent)
            {
                if (!t.gameObject._activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    internal List<Component> Components => _components;

    /// <summary>A template that belongs to no scene: never updated, drawn or found, only copied.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null);

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    internal void AddComponentInstance(Component c)
    {
        if (c is Transform)
        {
            throw new InvalidOperationException("An object has exactly one Transform.");
        }

        EngineRuntime runtime = EngineRuntime.Current;
        c.Attach(this, runtime.Objects.NextCreationIndex());
        _components.Add(c);
        runtime.Objects.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t)
            {
                results.Add(t);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && scene is not null)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (Transform child in transform.Children)
        {
            T? found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            T? c = t.gameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Activates or deactivates the object; children follow unless they are inactive themselves.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        EngineRuntime.Current.Objects.OnActiveChanged(this, wasActive);
    }

    internal void OnParentChanged(bool wasActive)
    {
        if (scene is null && transform.parent is not null)
        {
            Scene? parentScene = transform.parent.gameObject.scene;
            if (parentScene is not null)
            {
                MoveToScene(parentScene);
            }
        }
        else if (transform.parent is null && scene is not null)
        {
            scene.AddRoot(this);
        }
        else if (transform.parent is not null)
        {
            scene?.RemoveRoot(this);
        }

        EngineRuntime.Current.Objects.OnActiveChanged(this, wasActive);
    }

    internal void MoveToScene(Scene target)
    {
        scene?.RemoveRoot(this);
        SetSceneRecursive(target);
        if (transform.parent is null)
        {
            target.AddRoot(this);
        }
    }

    private void SetSceneRecursive(Scene? target)
    {
        scene = target;
        foreach (Transform child in transform.Children)
        {
            child.gameObject.SetSceneRecursive(target);
        }
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (Component c in _components)
        {
            c.IsDestroyed = true;
        }
    }

    internal static GameObject CreateCopyShell(string name, Scene? scene, bool active)
    {
        var go = new GameObject(name, null) { _activeSelf = active };
        go.scene = scene;
        return go;
    }

    internal void AttachCopiedComponent(Component c)
    {
        c.Attach(this, EngineRuntime.Current.Objects.NextCreationIndex());
        _components.Add(c);
    }

    /// <summary>Finds an active object by name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => EngineRuntime.Current.Objects.FindByName(name);

    /// <summary>Finds an active object with the tag in the loaded scenes.</summary>
    public static GameObject? FindWithTag(string tag) => EngineRuntime.Current.Objects.FindByTag(tag);

    /// <summary>
    /// Copies <paramref name="template"/>'s whole tree under <paramref name="parent"/>: components and their field values,
    /// with references into the copied tree pointing at the copy's own objects, references outside it left as they are.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null) =>
        EngineRuntime.Current.Objects.Instantiate(template, parent, null);

    /// <summary>Copies a template and places the copy at a world position and rotation.</summary>
    public static GameObject Instantiate(GameObject template, Vector3 position, float rotation, Transform? parent = null) =>
        EngineRuntime.Current.Objects.Instantiate(template, parent, (position, rotation));

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is not null && !obj.IsDestroyed)
        {
            EngineRuntime.Current.Objects.QueueDestroy(obj);
        }
    }

    /// <summary>Keeps a root object alive across scene changes.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => EngineRuntime.Current.Scenes.KeepAcrossLoads(obj);

    public static T? FindObjectOfType<T>() where T : class => EngineRuntime.Current.Objects.FindObjectOfType<T>();

    public static void FindObjectsOfType<T>(List<T> results) where T : class => EngineRuntime.Current.Objects.FindObjectsOfType(results);

    public override string ToString() => name;
}
