/*
 * Each transform stores only values relative to its parent, and world values are worked out on
 * every read by recursing up the parent chain, with nothing cached. TransformPoint and
 * InverseTransformPoint are the two directions of that conversion, and the position property rests
 * on them. SetParent is the checked way to change the hierarchy, while the raw methods only edit
 * the links.
 */
using Skyhaul.Engine.UI;

namespace Skyhaul.Engine.Core;

/// <summary>
/// Position, rotation (degrees about z) and scale of an object, relative to its parent.
/// World objects are in world units; objects under a <see cref="Canvas"/> are in screen pixels (origin bottom-left).
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// Mirrors the children's _parent links: the two must change together, as SetParent and the raw
    /// methods do.
    /// </summary>
    private readonly List<Transform> _children = new();
    private Transform? _parent;

    public Vector3 localPosition;
    public float localRotation;
    public Vector3 localScale = Vector3.One;

    public Transform? parent => _parent;

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    internal List<Transform> Children => _children;

    /// <summary>World position, composed through the parents.</summary>
    public Vector3 position
    {
        get => _parent is null ? localPosition : _parent.TransformPoint(localPosition);
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation in degrees about z.</summary>
    public float rotation
    {
        // Angles are added without wrapping, so 350 under a parent at 20 reads as 370.
        get => _parent is null ? localRotation : _parent.rotation + localRotation;
        set => localRotation = _parent is null ? value : value - _parent.rotation;
    }

    /// <summary>World scale (product of the scales up the chain).</summary>
    public Vector3 lossyScale => _parent is null ? localScale : _parent.lossyScale * localScale;

    public Vector3 TransformPoint(Vector3 local)
    {
        // Scale, then rotate, then translate, then the parent's turn. With position (10, 0),
        // rotation 90 and scale 2, the point (1, 0) becomes (2, 0), then (0, 2), then (10, 2).
        Vector3 scaled = local * localScale;
        float rad = localRotation * (MathF.PI / 180f);
        float c = MathF.Cos(rad);
        float s = MathF.Sin(rad);
        var p = new Vector3(scaled.X * c - scaled.Y * s, scaled.X * s + scaled.Y * c, scaled.Z) + localPosition;
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes TransformPoint in reverse order, outermost parent first: (10, 2) in the example
        // there goes to (0, 2), (2, 0) and back to (1, 0).
        Vector3 p = _parent is null ? world : _parent.InverseTransformPoint(world);
        p -= localPosition;
        float rad = -localRotation * (MathF.PI / 180f);
        float c = MathF.Cos(rad);
        float s = MathF.Sin(rad);
        var r = new Vector3(p.X * c - p.Y * s, p.X * s + p.Y * c, p.Z);
        // An axis scaled to 0 cannot be inverted, so it gives 0 rather than infinity or NaN.
        return new Vector3(
            localScale.X == 0 ? 0 : r.X / localScale.X,
            localScale.Y == 0 ? 0 : r.Y / localScale.Y,
            localScale.Z == 0 ? 0 : r.Z / localScale.Z);
    }

    /// <summary>Makes this a child of <paramref name="newParent"/> (or a root), keeping the world position when asked.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent)
        {
            return;
        }

        // Starts at the new parent itself, so parenting to itself is refused too; a cycle would
        // make the recursive world getters run without end.
        for (Transform? t = newParent; t is not null; t = t._parent)
        {
            if (t == this)
            {
                throw new InvalidOperationException($"Cannot parent {name} under its own descendant {newParent!.name}.");
            }
        }

        // Read before relinking, since these values depend on the old parent.
        Vector3 worldPos = position;
        float worldRot = rotation;
        bool wasActive = gameObject.activeInHierarchy;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays)
        {
            // The setters convert through the new parent: world rotation 90 under a parent at 30
            // is stored as 60. Scale is not adjusted, so the world scale may change.
            position = worldPos;
            rotation = worldRot;
        }

        gameObject.OnParentChanged(wasActive);
    }

    /// <summary>
    /// Looks at direct children only and returns the first match in list order.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (Transform child in _children)
        {
            if (child.name == childName)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>
    /// Neither detaches the child from an earlier parent nor checks for cycles, so the child must
    /// have no parent yet.
    /// </summary>
    internal void AddChildRaw(Transform child)
    {
        child._parent = this;
        _children.Add(child);
    }

    internal void RemoveFromParentRaw()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    /// <summary>
    /// Builds a new Transform instead of a memberwise clone, which would share the _children list
    /// with the source.
    /// </summary>
    internal override Component CloneShallow()
    {
        var t = new Transform { localPosition = localPosition, localRotation = localRotation, localScale = localScale };
        return t;
    }
}
