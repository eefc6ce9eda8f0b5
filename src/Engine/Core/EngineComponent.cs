using Skyhaul.Engine.Hosting;

namespace Skyhaul.Engine.Core;

/// <summary>
/// Base of the engine's own components (renderers, colliders, bodies, UI, audio). They join the engine's lists while
/// active and leave them when deactivated; they get no per-frame calls of their own.
/// </summary>
public abstract class EngineComponent : Component
{
    private bool _enabled = true;

    internal bool engineEnabled;

    /// <summary>Index in the one engine list the component sits in while enabled; -1 when in none.</summary>
    internal int slot = -1;

    /// <summary>Whether the component takes part while its object is active.</summary>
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

    internal override bool SelfEnabled => _enabled;

    internal override Component CloneShallow()
    {
        var copy = (EngineComponent)base.CloneShallow();
        copy.slot = -1;
        return copy;
    }
}
