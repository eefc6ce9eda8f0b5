namespace Skyhaul.Engine.Physics;

/// <summary>A circle; its radius grows with the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    internal override void UpdateWorldShape()
    {
        UpdateCenter();
        Vector3 s = transform.lossyScale;
        worldRadius = radius * Math.Max(Math.Abs(s.X), Math.Abs(s.Y));
        halfExtents = new Vector2(worldRadius, worldRadius);
    }

    internal override bool ContainsPoint(Vector2 p) => Vector2.DistanceSquared(p, worldCenter) <= worldRadius * worldRadius;
}
