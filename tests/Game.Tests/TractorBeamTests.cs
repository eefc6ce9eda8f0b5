/*
 * Checks ParticleEmitter, which takes particles from a pool at a steady rate, and
 * TractorBeamParticle, which grows while flying to the craft and shrinks away once it touches it.
 * The emitter tests create a TestPool before any emitter and read what it handed out and when. The
 * particle tests build particles by hand without a pool. With frames of 0.02 seconds, speeds turn
 * into per-frame steps that the expected values are worked out from.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Physics;
using Skyhaul.Game.Round;
using Xunit;

namespace Skyhaul.Game.Tests;

public sealed class TractorBeamTests
{
    private static GameObject ParticleTemplate()
    {
        GameObject template = GameObject.CreateTemplate("TractorBeamParticle");
        template.AddComponent<TractorBeamParticle>();
        template.AddComponent<CircleCollider2D>().isTrigger = true;
        template.GetComponent<CircleCollider2D>()!.radius = 0.1f;
        return template;
    }

    /// <summary>
    /// The fields are filled while the object is inactive, so the emitter has its template and
    /// delay when it first runs. The variation of 0.25 is what gives the range of 0.75 to 1.25
    /// checked below.
    /// </summary>
    private static ParticleEmitter CreateEmitter(GameObject template, float delayBetween, Vector3 at = default)
    {
        ParticleEmitter? emitter = null;
        TestGame.Create("Beam", go =>
        {
            go.transform.position = at;
            emitter = go.AddComponent<ParticleEmitter>();
            emitter.tractorBeamParticle = template;
            emitter.delayBetweenParticles = delayBetween;
            emitter.speedVariation = 0.25f;
        });
        return emitter!;
    }

    /// <summary>
    /// Particles are given no reference to the craft; the Player tag is what sets it apart from
    /// other objects.
    /// </summary>
    private static GameObject CreateCraft(Vector3 at)
    {
        var craft = new GameObject("Craft") { tag = "Player" };
        craft.transform.position = at;
        craft.AddComponent<CircleCollider2D>().isTrigger = true;
        return craft;
    }

    /// <summary>
    /// Speed, growth and size are set after activation, as for a pooled particle, which is active
    /// before its caller receives it. Activation therefore cannot depend on them, but they are in
    /// place before the first frame.
    /// </summary>
    private static TractorBeamParticle CreateParticle(float speed, float growSpeed, float size, Vector3 at)
    {
        var go = new GameObject("Particle");
        go.SetActive(false);
        go.AddComponent<CircleCollider2D>().isTrigger = true;
        TractorBeamParticle particle = go.AddComponent<TractorBeamParticle>();
        go.transform.position = at;
        go.SetActive(true);
        particle.speed = speed;
        particle.growSpeed = growSpeed;
        particle.sizeGoal = new Vector2(size, size);
        return particle;
    }

    [Theory]
    // The emitting frame does not count down and the overshoot carries over: three and four frames apart in turn.
    [InlineData(0.05f, new[] { 4, 3, 4, 3, 4, 3 })]
    [InlineData(0f, new[] { 1, 1, 1, 1, 1, 1 })]
    public void Particles_come_at_the_emitters_steady_rate(float delayBetween, int[] expectedGaps)
    {
        using var game = new TestGame(frameSeconds: 0.02f);
        TestPool pool = TestPool.Create();
        CreateEmitter(ParticleTemplate(), delayBetween);

        game.Host.Step(40);

        // With a delay of 0.05 the countdown goes 0.05, 0.03, 0.01, -0.01 and the next frame
        // emits, a gap of four. Adding the delay to -0.01 leaves 0.04, which is used up in two
        // frames, so the next gap is three.
        int[] gaps = pool.HandOutFrames.Zip(pool.HandOutFrames.Skip(1), (a, b) => b - a).ToArray();
        // 40 frames give more gaps than are listed, so only the first six are compared.
        Assert.Equal(expectedGaps, gaps[..expectedGaps.Length]);
    }

    [Fact]
    public void Emitters_share_one_particle_list_and_place_particles_within_their_bounds()
    {
        using var game = new TestGame(frameSeconds: 0.02f, seed: 3);
        TestPool pool = TestPool.Create();
        GameObject template = ParticleTemplate();
        ParticleEmitter first = CreateEmitter(template, 0f, new Vector3(2, 3, 0));
        ParticleEmitter second = CreateEmitter(template, 0.1f);

        game.Host.Step();

        Assert.Same(first.particles, second.particles);
        // Both emitters ask for a pool of the same template, yet only the first request registers
        // one.
        Assert.Equal(1, pool.Registrations);
        var seen = new List<TractorBeamParticle>();
        for (int i = 0; i < 30; i++)
        {
            // The first emitter has no delay and emits every frame, so the last particle handed
            // out is from this frame.
            game.Host.Step();
            TractorBeamParticle p = pool.LastHandedOut!.GetComponent<TractorBeamParticle>()!;
            seen.Add(p);
            Assert.InRange(p.speed, 0.75f, 1.25f);
            Assert.Equal(1f, p.growSpeed);
            Assert.InRange(p.sizeGoal.X, 0.75f, 1.25f);
            Assert.Equal(p.sizeGoal.X, p.sizeGoal.Y);
        }

        // Guards against a size that lies in the range but never varies.
        Assert.Contains(seen, p => p.sizeGoal.X != seen[0].sizeGoal.X);
    }

    [Fact]
    public void A_new_particle_appears_in_the_square_around_the_emitter_at_zero_size()
    {
        using var game = new TestGame(frameSeconds: 0.02f, seed: 5);
        TestPool pool = TestPool.Create();
        CreateEmitter(ParticleTemplate(), 0f, new Vector3(2, 3, 0));

        for (int i = 0; i < 20; i++)
        {
            game.Host.Step();
            Transform p = pool.LastHandedOut!.transform;
            // The square has sides of 1 and is centred on the emitter at (2, 3), so a particle
            // lies at most 0.5 away on each axis.
            Assert.InRange(p.position.X, 1.5f, 2.5f);
            Assert.InRange(p.position.Y, 2.5f, 3.5f);
            Assert.Equal(0f, p.position.Z);
            // Size is checked in the frame of the hand-out, so a reused particle must not show the
            // size of its last flight.
            Assert.Equal(Vector3.Zero, p.localScale);
        }
    }

    [Theory]
    [InlineData(10f, 0.5f)]
    [InlineData(50f, 1f)]
    [InlineData(100f, 1f)]
    public void A_particle_closes_the_given_share_of_its_distance_each_frame(float speed, float share)
    {
        using var game = new TestGame(frameSeconds: 0.02f);
        CreateCraft(new Vector3(4, 0, 2));
        TractorBeamParticle particle = CreateParticle(speed, 1f, 1f, new Vector3(0, 8, 0));

        // Frame one runs Start before moving; its update moves once.
        game.Host.Step();

        // The step is speed * 0.02, capped by share. Speed 10 closes 0.2 of the way, from (0, 8,
        // 0) to (0.8, 6.4, 0.4); speed 100 would give 2 and overshoot, so the cap of 1 lands it on
        // the craft.
        Vector3 expected = new Vector3(0, 8, 0) + (new Vector3(4, 0, 2) - new Vector3(0, 8, 0)) * Math.Min(speed * 0.02f, share);
        Assert.Equal(expected.X, particle.transform.position.X, 4);
        Assert.Equal(expected.Y, particle.transform.position.Y, 4);
        Assert.Equal(expected.Z, particle.transform.position.Z, 4);
    }

    [Fact]
    public void A_particle_grows_to_its_size_then_breathes_around_it_while_flying()
    {
        using var game = new TestGame(frameSeconds: 0.02f);
        TractorBeamParticle particle = CreateParticle(speed: 0f, growSpeed: 5f, size: 1f, Vector3.Zero);

        // x and y grow together along the diagonal, 0.1 of length per frame.
        game.Host.Step(9);
        // Nine frames give a length of 0.9, which is 0.636 on each axis.
        Assert.Equal(0.9f / MathF.Sqrt(2f), particle.transform.localScale.X, 4);
        Assert.Equal(particle.transform.localScale.X, particle.transform.localScale.Y);
        // The goal (1, 1) has length 1.414, so steps of 0.1 reach it in the 15th frame, and the
        // last, shorter step must stop exactly there.
        game.Host.Step(6);
        Assert.Equal(new Vector3(1f, 1f, 0f), particle.transform.localScale);

        var xs = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            game.Host.Step();
            xs.Add(particle.transform.localScale.X);
        }

        // One step back takes 0.1 off the length, about 0.071 off each axis, so the scale dips to
        // 0.929 and returns to 1.
        Assert.All(xs, x => Assert.InRange(x, 0.92f, 1f));
        Assert.Contains(xs, x => x < 1f);
        Assert.Contains(xs, x => x == 1f);
        Assert.True(particle.gameObject.activeSelf);
    }

    [Fact]
    public void Touching_the_craft_while_growing_shrinks_the_particle_away_and_frees_it()
    {
        using var game = new TestGame(frameSeconds: 0.02f);
        CreateCraft(Vector3.Zero);
        // At speed 5 the particle closes a tenth of its distance per frame, while full size would
        // take about 71 frames, so it meets the craft before it has finished growing.
        TractorBeamParticle particle = CreateParticle(speed: 5f, growSpeed: 1f, size: 1f, new Vector3(3f, 0, 0));

        var sizes = new List<float>();
        int touchedAt = -1;
        for (int frame = 0; frame < 200 && particle.gameObject.activeSelf; frame++)
        {
            game.Host.Step();
            sizes.Add(particle.transform.localScale.Length());
            // Records the first frame after which the particle is shrinking; later frames leave it
            // alone.
            if (touchedAt < 0 && particle.shrinking)
            {
                touchedAt = frame;
            }
        }

        Assert.False(particle.gameObject.activeSelf);
        // The lower bound of 1 also keeps the index touchedAt - 1 below valid.
        Assert.InRange(touchedAt, 1, 100);
        float atTouch = sizes[touchedAt - 1];
        Assert.InRange(atTouch, 0.01f, 0.99f);
        Assert.Equal(Vector2.Zero, particle.sizeGoal);
        // Grows up to the contact, shrinks from the contact frame on, and is freed on the frame that finds zero.
        Assert.All(sizes.Take(touchedAt).Zip(sizes.Skip(1).Take(touchedAt - 1)), p => Assert.True(p.Second > p.First));
        // The pairs start with the last size before the contact, so the contact frame itself must
        // already be smaller. Equal sizes are accepted only at zero.
        Assert.All(sizes.Skip(touchedAt - 1).Zip(sizes.Skip(touchedAt)), p => Assert.True(p.Second < p.First || p.Second == 0));
        Assert.Equal(0f, sizes[^1]);
        // Two zeros end the list: one frame shrinks the particle to nothing, and the next finds it
        // at zero and deactivates it.
        Assert.Equal(0f, sizes[^2]);
        Assert.NotEqual(0f, sizes[^3]);

        // Activating it again must clear the shrinking state and the size, or a pooled particle
        // would come back still vanishing.
        particle.gameObject.SetActive(true);
        Assert.False(particle.shrinking);
        Assert.Equal(Vector3.Zero, particle.transform.localScale);
    }

    [Fact]
    public void A_particle_reused_after_the_craft_was_replaced_flies_to_the_new_craft()
    {
        using var game = new TestGame(frameSeconds: 0.02f);
        GameObject oldCraft = CreateCraft(new Vector3(5, 0, 0));
        TractorBeamParticle particle = CreateParticle(speed: 100f, growSpeed: 1f, size: 1f, Vector3.Zero);
        game.Host.Step();
        // Speed 100 covers the whole distance in one frame, so the position equals that of the
        // craft it aims at.
        Assert.Equal(new Vector3(5, 0, 0), particle.transform.position);

        particle.gameObject.SetActive(false);
        GameObject.Destroy(oldCraft);
        game.Host.Step();
        CreateCraft(new Vector3(-5, 0, 0));
        // The craft has to be looked up again on activation; a reference kept from the first
        // flight would still mean the destroyed one.
        particle.gameObject.SetActive(true);
        game.Host.Step();

        Assert.Equal(new Vector3(-5, 0, 0), particle.transform.position);
    }

    [Fact]
    public void A_shrinking_particle_ignores_further_contacts()
    {
        using var game = new TestGame(frameSeconds: 0.02f);
        CreateCraft(Vector3.Zero);
        // The particle sits on the craft with speed 0, so the contact comes in the first frame and
        // the overlap lasts.
        TractorBeamParticle particle = CreateParticle(speed: 0f, growSpeed: 0.5f, size: 1f, Vector3.Zero);
        game.Host.Step();
        Assert.True(particle.shrinking);

        // Only the first contact sets the goal; a goal changed afterwards stays.
        particle.sizeGoal = new Vector2(3, 3);
        game.Host.Step();
        // A contact handled again would have put the goal back to zero.
        Assert.Equal(new Vector2(3, 3), particle.sizeGoal);
    }

    /// <summary>A pool as the round's: copies under one parent, the last free one handed out, a new one when all are busy.</summary>
    private sealed class TestPool : Behaviour, IObjectPool
    {
        private readonly Dictionary<GameObject, List<GameObject>> _pools = new();

        public List<int> HandOutFrames { get; } = new();

        public GameObject? LastHandedOut { get; set; }

        public int Registrations { get; private set; }

        public static TestPool Create() => new GameObject("Pool").AddComponent<TestPool>();

        /// <summary>
        /// The first list passed in for a template becomes its pool; later callers get that list
        /// back and their own stays unused. Callers must therefore keep the returned list, which is
        /// how emitters come to share their particles.
        /// </summary>
        public List<GameObject> GeneratePool(GameObject template, List<GameObject> list)
        {
            if (_pools.TryGetValue(template, out List<GameObject>? known))
            {
                return known;
            }

            Registrations++;
            _pools[template] = list;
            for (int i = 0; i < 5; i++)
            {
                GameObject copy = GameObject.Instantiate(template, transform);
                // Copies are switched off at once, since an inactive copy is what GetObject counts
                // as free.
                copy.SetActive(false);
                list.Add(copy);
            }

            return list;
        }

        /// <summary>
        /// The template must have been registered through GeneratePool, or the dictionary lookup
        /// throws.
        /// </summary>
        public GameObject GetObject(GameObject template)
        {
            List<GameObject> list = _pools[template];
            GameObject? free = list.LastOrDefault(c => !c.activeSelf);
            if (free is null)
            {
                free = GameObject.Instantiate(template, transform);
                // The new copy joins the shared list, so it can be reused later and the emitters
                // see it too.
                list.Add(free);
            }

            // The object is activated before it is returned, so its activation code runs before
            // the caller sets any values.
            free.SetActive(true);
            HandOutFrames.Add(Time.frameCount);
            LastHandedOut = free;
            return free;
        }
    }
}
