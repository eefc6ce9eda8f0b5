namespace Skyhaul.Engine.Physics;

/// <summary>An axis-aligned box scaled by the object's scale; the object's rotation is not applied.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    internal override void UpdateWorldShape()
    {
        UpdateCenter();
        Vector3 s = transform.lossyScale;
        halfExtents = new Vector2(Math.Abs(size.X * s.X) * 0.5f, Math.Abs(size.Y * s.Y) * 0.5f);
        worldRadius = 0;
    }

    internal override bool ContainsPoint(Vector2 p) =>
        Math.Abs(p.X - worldCenter.X) <= halfExtents.X && Math.Abs(p.Y - worldCenter.Y) <= halfExtents.Y;
}
