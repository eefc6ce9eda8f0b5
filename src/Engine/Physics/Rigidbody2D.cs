using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;

namespace Skyhaul.Engine.Physics;

/// <summary>
/// A body moved by continuous forces (with mass and linear damping) or by <see cref="MovePosition"/>; there is no gravity.
/// Integrated on every fixed step: v += F/m·dt; v *= 1/(1 + dt·damping); p += v·dt.
/// </summary>
public sealed class Rigidbody2D : EngineComponent
{
    public float mass = 1f;
    public float linearDamping;
    public Vector2 velocity;
    /// <summary>A kinematic body ignores forces; it moves only by <see cref="MovePosition"/> or its transform.</summary>
    public bool isKinematic;

    internal Vector2 force;
    internal Vector2 moveTarget;
    internal bool hasMoveTarget;

    public Vector2 position
    {
        get
        {
            Vector3 p = transform.position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Adds a force for the coming fixed step; call it on every step for a continuous force.</summary>
    public void AddForce(Vector2 f) => force += f;

    /// <summary>Moves the body to <paramref name="target"/> at the coming fixed step.</summary>
    public void MovePosition(Vector2 target)
    {
        moveTarget = target;
        hasMoveTarget = true;
    }

    internal override void OnEngineEnable() => EngineRuntime.Current.Physics.Add(this);

    internal override void OnEngineDisable()
    {
        EngineRuntime.Current.Physics.Remove(this);
        force = Vector2.Zero;
        hasMoveTarget = false;
    }

    internal override Component CloneShallow()
    {
        var copy = (Rigidbody2D)base.CloneShallow();
        copy.force = Vector2.Zero;
        copy.hasMoveTarget = false;
        return copy;
    }
}
