namespace Skyhaul.Engine.Core;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Engine parts (renderers, colliders, UI) derive from this;
/// game code derives from <see cref="Behaviour"/>, which receives the engine's calls.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform transform => gameObject.transform;

    internal bool HasObject => _gameObject is not null;

    public string name => gameObject.name;

    public string tag => gameObject.tag;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Order of creation across the process; used to keep engine lists stable.</summary>
    internal long CreationIndex { get; private set; }

    internal void Attach(GameObject owner, long creationIndex)
    {
        _gameObject = owner;
        CreationIndex = creationIndex;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>Called by the engine when the component's object becomes active in the hierarchy (or the component is enabled).</summary>
    internal virtual void OnEngineEnable()
    {
    }

    /// <summary>Called by the engine when the component stops being active.</summary>
    internal virtual void OnEngineDisable()
    {
    }

    /// <summary>Whether the component counts as enabled in its own right (behaviours can be switched off).</summary>
    internal virtual bool SelfEnabled => true;

    /// <summary>Copies field values from a template's component; the engine remaps references afterwards.</summary>
    internal virtual Component CloneShallow() => (Component)MemberwiseClone();

    public override string ToString() => _gameObject is null ? GetType().Name : $"{_gameObject.name} ({GetType().Name})";
}
