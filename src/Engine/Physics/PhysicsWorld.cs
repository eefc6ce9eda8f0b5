/*
 * Bodies and colliders are registered from outside and stay in the two slot lists until removed. A
 * step moves the bodies, refreshes each collider's cached world shape, sorts colliders into
 * per-layer buckets, and tests the triggers against the buckets their layer mask admits. The
 * overlapping pairs are gathered in full before the first handler runs, so a handler that moves an
 * object does not change which pairs this step found. The point and box queries read the same
 * collider list but refresh shapes themselves, so they also see movement made between steps.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Rendering;

namespace Skyhaul.Engine.Physics;

/// <summary>
/// The engine's small 2D physics: integrates bodies, then finds trigger overlaps from the positions after the step
/// and reports them. Lists are kept and reused, so a step allocates nothing.
/// </summary>
internal sealed class PhysicsWorld
{
    private readonly SlotList<Rigidbody2D> _bodies = new();
    private readonly SlotList<Collider2D> _colliders = new();
    private readonly List<Collider2D> _triggers = new();
    /// <summary>
    /// Indexed by layer and rebuilt on each step, so a changed layer or trigger flag takes effect
    /// at the next step without re-registering.
    /// </summary>
    private readonly List<Collider2D>[] _byLayer = new List<Collider2D>[32];
    /// <summary>
    /// Bit b of entry a says that layers a and b collide. Both directions are written together, and
    /// FindContacts relies on that symmetry.
    /// </summary>
    private readonly int[] _layerMasks = new int[32];
    private readonly List<Behaviour> _scratch = new();
    private (Collider2D a, Collider2D b)[] _contacts = new (Collider2D, Collider2D)[256];
    private int _contactCount;

    public PhysicsWorld()
    {
        for (int i = 0; i < 32; i++)
        {
            _byLayer[i] = new List<Collider2D>();
            // -1 has all 32 bits set, so at first each layer collides with every layer, itself
            // included.
            _layerMasks[i] = -1;
        }
    }

    public int BodyCount => _bodies.Count;

    public void Add(Rigidbody2D body) => _bodies.Add(body);

    public void Remove(Rigidbody2D body) => _bodies.Remove(body);

    public void Add(Collider2D c) => _colliders.Add(c);

    public void Remove(Collider2D c) => _colliders.Remove(c);

    public void SetLayerCollision(int a, int b, bool collide)
    {
        // The cast turns a negative layer into a huge number, so one comparison checks both ends
        // of the range.
        if ((uint)a >= 32 || (uint)b >= 32)
        {
            throw new ArgumentOutOfRangeException(nameof(a), "Layers are 0..31.");
        }

        if (collide)
        {
            _layerMasks[a] |= 1 << b;
            _layerMasks[b] |= 1 << a;
        }
        else
        {
            // Separating layers 3 and 5 clears bit 5 of entry 3 here and bit 3 of entry 5 below.
            _layerMasks[a] &= ~(1 << b);
            _layerMasks[b] &= ~(1 << a);
        }
    }

    public bool LayersCollide(int a, int b) => (_layerMasks[a] & (1 << b)) != 0;

    /// <summary>One fixed step: integrate, then report trigger stays with the positions after the step.</summary>
    public void Step(float dt)
    {
        Integrate(dt);
        FindContacts();
        DispatchContacts();
    }

    private void Integrate(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody2D b = _bodies[i];
            Transform t = b.transform;
            Vector3 p = t.position;
            // A move target wins over velocity and also moves a kinematic body. Velocity is left
            // as it was, and z is kept.
            if (b.hasMoveTarget)
            {
                t.position = new Vector3(b.moveTarget.X, b.moveTarget.Y, p.Z);
            }
            else if (!b.isKinematic)
            {
                float m = b.mass > 0 ? b.mass : 1f;
                // Velocity changes before position, so a force already moves the body in this
                // step: force 10 on mass 2 with dt 0.02 adds 0.1 to the velocity.
                b.velocity += b.force / m * dt;
                // Dividing keeps the factor above 0 and at most 1, so strong damping slows a body
                // but cannot reverse it. Damping 5 with dt 0.02 gives 1 / 1.1, about 0.91.
                b.velocity *= 1f / (1f + dt * Math.Max(0f, b.linearDamping));
                if (b.velocity != Vector2.Zero)
                {
                    t.position = new Vector3(p.X + b.velocity.X * dt, p.Y + b.velocity.Y * dt, p.Z);
                }
            }

            // Force and move target last one step, and are dropped even if the branch taken did
            // not use them.
            b.force = Vector2.Zero;
            b.hasMoveTarget = false;
        }
    }

    private void FindContacts()
    {
        _contactCount = 0;
        _triggers.Clear();
        for (int i = 0; i < 32; i++)
        {
            _byLayer[i].Clear();
        }

        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider2D c = _colliders[i];
            // Overlaps reads only the cached shape, so all shapes must be current before the pair
            // loop starts.
            c.UpdateWorldShape();
            _byLayer[c.gameObject.layer & 31].Add(c);
            if (c.isTrigger)
            {
                _triggers.Add(c);
            }
        }

        for (int i = 0; i < _triggers.Count; i++)
        {
            Collider2D t = _triggers[i];
            int mask = _layerMasks[t.gameObject.layer & 31];
            for (int layer = 0; layer < 32; layer++)
            {
                if ((mask & (1 << layer)) == 0)
                {
                    continue;
                }

                List<Collider2D> bucket = _byLayer[layer];
                for (int j = 0; j < bucket.Count; j++)
                {
                    Collider2D o = bucket[j];
                    if (o == t || o.gameObject == t.gameObject)
                    {
                        continue;
                    }

                    // Two triggers meet once: from the older one.
                    if (o.isTrigger && o.CreationIndex < t.CreationIndex)
                    {
                        continue;
                    }

                    if (Overlaps(t, o))
                    {
                        AddContact(t, o);
                    }
                }
            }
        }
    }

    private void AddContact(Collider2D a, Collider2D b)
    {
        if (_contactCount == _contacts.Length)
        {
            Array.Resize(ref _contacts, _contacts.Length * 2);
        }

        _contacts[_contactCount++] = (a, b);
    }

    private void DispatchContacts()
    {
        for (int i = 0; i < _contactCount; i++)
        {
            (Collider2D a, Collider2D b) = _contacts[i];
            Notify(a, b);
            Notify(b, a);
        }

        // Drops the references, so the reused array does not keep removed colliders alive.
        Array.Clear(_contacts, 0, _contactCount);
        _contactCount = 0;
    }

    private void Notify(Collider2D self, Collider2D other)
    {
        // An earlier handler in this step may have switched either object off.
        if (!self.engineEnabled || !other.engineEnabled)
        {
            return;
        }

        // The list is shared by all calls and refilled for each side of each contact.
        _scratch.Clear();
        self.gameObject.GetComponents(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            Behaviour b = _scratch[i];
            // Checked just before each call, so a behaviour switched off by an earlier one in this
            // list is skipped.
            if (!b.isActiveAndEnabled)
            {
                continue;
            }

            try
            {
                b.OnTriggerStay2D(other);
            }
            catch (Exception e)
            {
                // A faulty handler must not cut the step short for the other contacts.
                Debug.LogError($"{b}: {e}");
            }
        }
    }

    /// <summary>
    /// Anything that is not a circle is treated as a box. Comparisons are strict, so shapes that
    /// only touch do not overlap: two circles of radius 0.5 with centres 1 apart give 1 &lt; 1,
    /// false.
    /// </summary>
    internal static bool Overlaps(Collider2D a, Collider2D b)
    {
        bool aCircle = a is CircleCollider2D;
        bool bCircle = b is CircleCollider2D;
        if (aCircle && bCircle)
        {
            float r = a.worldRadius + b.worldRadius;
            return Vector2.DistanceSquared(a.worldCenter, b.worldCenter) < r * r;
        }

        if (!aCircle && !bCircle)
        {
            return BoxesOverlap(a.worldCenter, a.halfExtents, b.worldCenter, b.halfExtents);
        }

        Collider2D circle = aCircle ? a : b;
        Collider2D box = aCircle ? b : a;
        return CircleBoxOverlap(circle.worldCenter, circle.worldRadius, box.worldCenter, box.halfExtents);
    }

    internal static bool BoxesOverlap(Vector2 ca, Vector2 ha, Vector2 cb, Vector2 hb) =>
        Math.Abs(ca.X - cb.X) < ha.X + hb.X && Math.Abs(ca.Y - cb.Y) < ha.Y + hb.Y;

    internal static bool CircleBoxOverlap(Vector2 c, float r, Vector2 boxCenter, Vector2 half)
    {
        // dx and dy are the gaps from the circle's centre to the box, 0 on an axis where the
        // centre lies within it. For a centre at (4, 5) and a box at the origin with half extents
        // (1, 1) they are 3 and 4, so radius 6 overlaps and radius 5 only touches.
        float dx = Math.Max(Math.Abs(c.X - boxCenter.X) - half.X, 0f);
        float dy = Math.Max(Math.Abs(c.Y - boxCenter.Y) - half.Y, 0f);
        return dx * dx + dy * dy < r * r;
    }

    /// <summary>The first collider overlapping an axis-aligned box, or null.</summary>
    public Collider2D? OverlapBox(Vector2 center, Vector2 size, int layerMask)
    {
        Vector2 half = size * 0.5f;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider2D c = _colliders[i];
            if ((layerMask & (1 << (c.gameObject.layer & 31))) == 0)
            {
                continue;
            }

            c.UpdateWorldShape();
            bool hit = c is CircleCollider2D
                ? CircleBoxOverlap(c.worldCenter, c.worldRadius, center, half)
                : BoxesOverlap(c.worldCenter, c.halfExtents, center, half);
            if (hit)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The top-most collider under a world point: highest sorting order of its object's sprite, then newest.</summary>
    public Collider2D? TopMostAt(Vector2 point)
    {
        Collider2D? best = null;
        int bestOrder = int.MinValue;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider2D c = _colliders[i];
            c.UpdateWorldShape();
            if (!c.ContainsPoint(point))
            {
                continue;
            }

            SpriteRenderer? sr = c.gameObject.GetComponent<SpriteRenderer>();
            // An object without a sprite counts as order 0, so it lies above sprites with a
            // negative order.
            int order = sr?.sortingOrder ?? 0;
            if (best is null || order > bestOrder || (order == bestOrder && c.CreationIndex > best.CreationIndex))
            {
                best = c;
                bestOrder = order;
            }
        }

        return best;
    }
}
