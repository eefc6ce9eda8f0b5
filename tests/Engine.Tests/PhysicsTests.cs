/*
 * Checks 2D physics in small worlds stepped without a window: trigger contacts, the motion of
 * bodies, and box queries. Body builds the circle colliders, and the nested behaviours do the
 * observing and acting: Sensor logs contacts with their step number, Collector switches off what
 * it touches, and Pusher applies a force on every fixed step. Expected motion is worked out again
 * in the test and compared with the engine's. Dispose resets the runtime after each case.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Physics;
using Xunit;

namespace Skyhaul.Engine.Tests;

public sealed class PhysicsTests : IDisposable
{
    public void Dispose() => EngineRuntime.Reset();

    private sealed class Sensor : Behaviour
    {
        /// <summary>
        /// Entries hold copied values, so an object that moves on later does not change what was
        /// logged.
        /// </summary>
        public readonly List<(int step, string name, string tag, float otherX)> stays = new();
        public int step;

        /// <summary>
        /// The contact callback reads this counter, so a first entry of 1 also shows that
        /// FixedUpdate runs before the contacts of its step.
        /// </summary>
        protected internal override void FixedUpdate() => step++;

        protected internal override void OnTriggerStay2D(Collider2D other) =>
            stays.Add((step, other.name, other.tag, other.transform.position.X));
    }

    private static GameObject Body(string name, Vector2 at, float radius = 0.5f, bool trigger = false, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = new Vector3(at, 0);
        CircleCollider2D c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = trigger;
        return go;
    }

    [Fact]
    public void A_trigger_hears_every_fixed_step_of_an_overlap_from_the_positions_after_the_step()
    {
        using HeadlessHost host = World.Empty(frameSeconds: 0.04f);
        GameObject craft = Body("craft", Vector2.Zero, trigger: true, tag: "Player");
        Sensor sensor = craft.AddComponent<Sensor>();
        GameObject item = Body("item", new Vector2(1.1f, 0), tag: "Item");
        Rigidbody2D rb = item.AddComponent<Rigidbody2D>();
        // 0.2 units a step: the item starts 0.1 apart and overlaps only once its first step has moved it in.
        rb.velocity = new Vector2(-10f, 0);
        Sensor itemSide = item.AddComponent<Sensor>();

        // Speed 10 covering 0.2 units means a fixed step of 0.02 seconds, so two frames of 0.04
        // seconds run four steps. The item ends at 0.3, still overlapping.
        host.Step(2);

        Assert.Equal(new[] { 1, 2, 3, 4 }, sensor.stays.Select(s => s.step));
        Assert.All(sensor.stays, s => Assert.Equal(("item", "Item"), (s.name, s.tag)));
        // 1.1 - 0.2 = 0.9, which is inside the summed radii of 1.0. A contact tested before the
        // move would have found 1.1 and no overlap.
        Assert.Equal(0.9f, sensor.stays[0].otherX, 4);
        Assert.Equal(new[] { "craft" }, itemSide.stays.Select(s => s.name).Distinct());
        // The item is no trigger itself, yet it hears the trigger it touches just as often.
        Assert.Equal(4, itemSide.stays.Count);

        item.SetActive(false);
        host.Step();
        Assert.Equal(4, sensor.stays.Count);
    }

    private sealed class Collector : Behaviour
    {
        public int taken;

        protected internal override void OnTriggerStay2D(Collider2D other)
        {
            taken++;
            // This happens while the step's contacts are still being handed out, which is the case
            // under test.
            other.gameObject.SetActive(false);
        }
    }

    [Fact]
    public void An_object_switched_off_by_a_contact_hears_no_more_contacts_in_that_step()
    {
        using HeadlessHost host = World.Empty();
        GameObject craft = Body("craft", Vector2.Zero, radius: 2f, trigger: true, tag: "Player");
        Collector collector = craft.AddComponent<Collector>();
        Sensor first = Body("first", new Vector2(0.5f, 0)).AddComponent<Sensor>();
        Sensor second = Body("second", new Vector2(-0.5f, 0)).AddComponent<Sensor>();
        // Both items lie inside the craft's radius of 2. Each is taken once, in the first step,
        // and is inactive for the other two, so the total is 2 and not 6. Their own sensors stay
        // empty only if the collector's callback comes before the item's.
        host.Step(3);

        Assert.Equal(2, collector.taken);
        Assert.Empty(first.stays);
        Assert.Empty(second.stays);
    }

    [Theory]
    // Other collider (circle radius or box size), its position, whether a trigger at the origin (radius 0.5) hears it.
    [InlineData("circle", 0.5f, 0.99f, true)]
    [InlineData("circle", 0.5f, 1.01f, false)]
    [InlineData("box", 1f, 0.99f, true)]
    [InlineData("box", 1f, 1.01f, false)]
    [InlineData("trigger", 0.5f, 0.5f, true)]
    public void Overlaps_are_exact_and_two_triggers_meet_once_per_step(string kind, float size, float x, bool heard)
    {
        using HeadlessHost host = World.Empty();
        GameObject a = Body("a", Vector2.Zero, trigger: true);
        Sensor sa = a.AddComponent<Sensor>();
        var b = new GameObject("b");
        b.transform.position = new Vector3(x, 0, 0);
        // A box gives its full width and a circle its radius, so size 1 and radius 0.5 both reach
        // 0.5 from the centre. Added to the radius at the origin, contact ends at x = 1, between
        // the rows' 0.99 and 1.01.
        if (kind == "box")
        {
            b.AddComponent<BoxCollider2D>().size = new Vector2(size, size);
        }
        else
        {
            CircleCollider2D c = b.AddComponent<CircleCollider2D>();
            c.radius = size;
            // In this row both sides are triggers, and each must still hear the pair once, not
            // twice.
            c.isTrigger = kind == "trigger";
        }

        Sensor sb = b.AddComponent<Sensor>();
        host.Step();

        Assert.Equal(heard ? 1 : 0, sa.stays.Count);
        Assert.Equal(heard ? 1 : 0, sb.stays.Count);
    }

    [Theory]
    // Force, mass, damping, steps; velocity after: v += F/m·dt, v *= 1/(1 + dt·damping), p += v·dt each step.
    [InlineData(10f, 2f, 0f, 1)]
    [InlineData(10f, 2f, 0f, 5)]
    [InlineData(4f, 1f, 3f, 3)]
    [InlineData(0f, 1f, 1f, 4)]
    public void A_force_moves_a_body_by_mass_and_damping(float force, float mass, float damping, int steps)
    {
        using HeadlessHost host = World.Empty();
        var go = new GameObject("body");
        Rigidbody2D rb = go.AddComponent<Rigidbody2D>();
        rb.mass = mass;
        rb.linearDamping = damping;
        rb.velocity = new Vector2(0, 1);
        Pusher pusher = go.AddComponent<Pusher>();
        pusher.force = new Vector2(force, 0);
        // One host step is expected to run one fixed step, so the loop below repeats the
        // arithmetic once for each.
        host.Step(steps);

        const float dt = 0.02f;
        Vector2 v = new(0, 1), p = Vector2.Zero;
        for (int i = 0; i < steps; i++)
        {
            v += new Vector2(force, 0) / mass * dt;
            // Damping comes after the force and before the move. With force 4, mass 1 and damping
            // 3, the first step gives 0.08 / 1.06, about 0.0755, and the position uses that damped
            // speed.
            v *= 1f / (1f + dt * damping);
            p += v * dt;
        }

        Assert.Equal(v.X, rb.velocity.X, 5);
        Assert.Equal(v.Y, rb.velocity.Y, 5);
        Assert.Equal(p.X, go.transform.position.X, 5);
        Assert.Equal(p.Y, go.transform.position.Y, 5);
    }

    [Fact]
    public void A_force_lasts_one_step_and_a_kinematic_body_moves_only_where_it_is_sent()
    {
        using HeadlessHost host = World.Empty();
        Rigidbody2D once = new GameObject("once").AddComponent<Rigidbody2D>();
        once.AddForce(new Vector2(1, 0));
        Rigidbody2D kin = new GameObject("kin").AddComponent<Rigidbody2D>();
        kin.isKinematic = true;
        kin.AddForce(new Vector2(100, 0));
        kin.MovePosition(new Vector2(3, 4));
        host.Step(3);

        // One step of force 1 gives 0.02; if the force lasted through all three steps, the result
        // would be 0.06.
        Assert.Equal(0.02f, once.velocity.X, 5);
        // The push of 100 must leave no trace, so the body stands exactly at the point it was sent
        // to.
        Assert.Equal(new Vector2(3, 4), kin.position);
    }

    /// <summary>
    /// Query centre, query size, and the name found. The circle reaches x = 1 and the box starts at
    /// 2.75. Centred on 1.2, a width of 0.2 starts at 1.1 and misses the circle, while 0.6 starts
    /// at 0.9 and touches it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, "near")]
    [InlineData(2.9f, 0f, 1f, 1f, "box")]
    [InlineData(4f, 4f, 1f, 1f, null)]
    [InlineData(1.2f, 0f, 0.2f, 0.2f, null)]
    [InlineData(1.2f, 0f, 0.6f, 0.2f, "near")]
    public void The_box_query_finds_a_collider_in_the_box(float cx, float cy, float w, float h, string? expected)
    {
        using HeadlessHost host = World.Empty();
        Body("near", Vector2.Zero, radius: 1f);
        var box = new GameObject("box");
        box.transform.position = new Vector3(3, 0, 0);
        box.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
        Body("off", new Vector2(-3, 0)).SetActive(false);

        Assert.Equal(expected, Physics2D.OverlapBox(new Vector2(cx, cy), new Vector2(w, h))?.name);
    }

    [Fact]
    public void The_box_query_sees_objects_moved_since_the_last_step()
    {
        using HeadlessHost host = World.Empty();
        GameObject go = Body("moved", Vector2.Zero);
        host.Step();
        // No step follows the move, so the query has to work from the current position and not
        // from what the last step saw.
        go.transform.position = new Vector3(5, 5, 0);

        Assert.Null(Physics2D.OverlapBox(Vector2.Zero, Vector2.One));
        Assert.NotNull(Physics2D.OverlapBox(new Vector2(5, 5), Vector2.One));
    }

    private sealed class Pusher : Behaviour
    {
        public Vector2 force;

        /// <summary>
        /// Needs a Rigidbody2D on the same object. The force is added again each time because it
        /// lasts a single step.
        /// </summary>
        protected internal override void FixedUpdate() => GetComponent<Rigidbody2D>()!.AddForce(force);
    }
}
