using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Physics;

namespace Skyhaul.Engine.Core;

/// <summary>
/// Base class of game components. The engine calls the virtual methods below, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active (after a scene's objects all exist, or right after AddComponent/Instantiate).</item>
/// <item><see cref="OnEnable"/> right after Awake and on every later activation.</item>
/// <item><see cref="Start"/> once, before the component's first <see cref="FixedUpdate"/> or <see cref="Update"/>.</item>
/// <item>Each frame: fixed steps (<see cref="FixedUpdate"/>, then physics, then <see cref="OnTriggerStay2D"/>; 0, 1 or more
/// steps of 0.02 s accumulated from scaled time), then pointer presses (<see cref="OnPointerDown"/>), then <see cref="Update"/>,
/// then resumable routines, then objects destroyed this frame get <see cref="OnDisable"/> and <see cref="OnDestroy"/>.</item>
/// <item><see cref="OnDisable"/> on deactivation; <see cref="OnDestroy"/> once at destruction.</item>
/// <item><see cref="OnApplicationPause"/> when the application loses or regains the foreground; <see cref="OnApplicationQuit"/> before exit,
/// after which every object is destroyed (<see cref="OnDisable"/>, <see cref="OnDestroy"/>).</item>
/// <item>Awake runs when the object is first active, also for a component that is disabled itself; an exception from any
/// of these calls is logged and the frame goes on.</item>
/// </list>
/// Routines started with <see cref="StartCoroutine"/> stop when the component is disabled or destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool awakeCalled;
    internal bool startCalled;
    internal bool isEnabledNow;

    /// <summary>Whether the component receives per-frame calls. Disabling stops its routines.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            EngineRuntime.CurrentOrNull?.Objects.RefreshEnabled(this);
        }
    }

    /// <summary>Active in the hierarchy and enabled.</summary>
    public bool isActiveAndEnabled => isEnabledNow;

    internal override bool SelfEnabled => _enabled;

    /// <summary>Whether this component keeps running while the game is suspended under a full-screen overlay.</summary>
    public virtual bool runsWhileSuspended => false;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Every fixed step while another collider overlaps this object's collider and one of the two is a trigger.</summary>
    protected internal virtual void OnTriggerStay2D(Collider2D other)
    {
    }

    /// <summary>A pointer press landed on this object's collider (the top-most one under the pointer).</summary>
    protected internal virtual void OnPointerDown()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Starts a resumable routine owned by this component.</summary>
    public Routine StartCoroutine(System.Collections.IEnumerator routine) =>
        EngineRuntime.Current.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine)
    {
        if (routine is not null)
        {
            EngineRuntime.Current.Routines.Stop(routine);
        }
    }

    public void StopAllCoroutines() => EngineRuntime.Current.Routines.StopAll(this);

    internal override Component CloneShallow()
    {
        var copy = (Behaviour)base.CloneShallow();
        copy.awakeCalled = false;
        copy.startCalled = false;
        copy.isEnabledNow = false;
        return copy;
    }
}
