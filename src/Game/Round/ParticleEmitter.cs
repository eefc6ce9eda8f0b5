using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Platform;

namespace Skyhaul.Game.Round;

/// <summary>
/// Sends beam particles from around its object to the craft at a steady rate while active. All emitters share the
/// particle template and so one pool of particles.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    public GameObject? tractorBeamParticle;

    public float delayBetweenParticles;

    public float spawnRange = 0.5f;

    public float particleSpeed = 1f;

    public float speedVariation;

    public float growSpeed = 1f;

    public Vector2 sizeMinMax = new(0.75f, 1.25f);

    public float delay;

    public List<GameObject> particles = new();

    private IObjectPool? _pool;

    // Every item copy carries an emitter; one scene search per round is enough.
    private static IObjectPool? s_scenePool;

    static ParticleEmitter()
    {
        EngineRuntime.RegisterStaticReset(static () => s_scenePool = null);
    }

    protected override void Start()
    {
        if (s_scenePool is not Component { IsDestroyed: false })
        {
            s_scenePool = GameObject.FindObjectOfType<IObjectPool>();
        }

        _pool = s_scenePool;
        if (_pool is null || tractorBeamParticle is null)
        {
            Debug.LogError($"{name}: the particle emitter needs the round's pool and a particle template; it stays off.");
            enabled = false;
            return;
        }

        // The first emitter registers the template; later ones get the same list back.
        particles = _pool.GeneratePool(tractorBeamParticle, particles);
        delay = delayBetweenParticles;
    }

    protected override void Update()
    {
        if (delay > 0)
        {
            delay -= Time.deltaTime;
            return;
        }

        // The overshoot below zero carries into the next wait, keeping the rate steady.
        delay += delayBetweenParticles;
        Emit();
    }

    private void Emit()
    {
        GameObject particle = _pool!.GetObject(tractorBeamParticle!);
        float a = Rand.Range(-spawnRange, spawnRange);
        float b = Rand.Range(-spawnRange, spawnRange);
        particle.transform.position = transform.position + new Vector3(a, b, 0f);
        TractorBeamParticle? beam = particle.GetComponent<TractorBeamParticle>();
        if (beam is null)
        {
            return;
        }

        beam.speed = particleSpeed + Rand.Range(-speedVariation, speedVariation);
        beam.growSpeed = growSpeed;
        float s = Rand.Range(sizeMinMax.X, sizeMinMax.Y);
        beam.sizeGoal = new Vector2(s, s);
    }
}
