using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;

namespace Skyhaul.Engine.Physics;

/// <summary>
/// A 2D shape that takes part in trigger contacts, overlap queries and pointer hit tests. Contacts are reported
/// only for pairs where at least one collider is a trigger and the two objects' layers collide.
/// </summary>
public abstract class Collider2D : EngineComponent
{
    public bool isTrigger;
    public Vector2 offset;

    internal Vector2 worldCenter;
    internal Vector2 halfExtents;
    internal float worldRadius;

    /// <summary>Updates the cached world shape from the transform.</summary>
    internal abstract void UpdateWorldShape();

    internal abstract bool ContainsPoint(Vector2 p);

    internal void UpdateCenter()
    {
        Vector3 p = transform.position;
        Vector3 s = transform.lossyScale;
        worldCenter = new Vector2(p.X + offset.X * s.X, p.Y + offset.Y * s.Y);
    }

    internal override void OnEngineEnable() => EngineRuntime.Current.Physics.Add(this);

    internal override void OnEngineDisable() => EngineRuntime.Current.Physics.Remove(this);
}
