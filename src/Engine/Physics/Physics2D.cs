using Skyhaul.Engine.Hosting;

namespace Skyhaul.Engine.Physics;

/// <summary>Queries and settings of the 2D physics.</summary>
public static class Physics2D
{
    public const int AllLayers = -1;

    /// <summary>The first collider (triggers included) overlapping an axis-aligned box; the angle must be 0.</summary>
    public static Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle = 0f, int layerMask = AllLayers)
    {
        if (angle != 0f)
        {
            throw new NotSupportedException("Rotated overlap boxes are not supported.");
        }

        return EngineRuntime.Current.Physics.OverlapBox(center, size, layerMask);
    }

    /// <summary>The top-most collider containing a world point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point) => EngineRuntime.Current.Physics.TopMostAt(point);

    /// <summary>Whether objects on these two layers report contacts (symmetric).</summary>
    public static void SetLayerCollision(int layerA, int layerB, bool collide) =>
        EngineRuntime.Current.Physics.SetLayerCollision(layerA, layerB, collide);

    public static bool GetLayerCollision(int layerA, int layerB) => EngineRuntime.Current.Physics.LayersCollide(layerA, layerB);
}
