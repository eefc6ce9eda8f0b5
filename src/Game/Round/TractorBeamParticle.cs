using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Physics;

namespace Skyhaul.Game.Round;

/// <summary>
/// One particle of the tractor beam: grows to its full size while it flies to the craft, then shrinks away once it
/// has touched the craft and goes back to the pool at zero size.
/// </summary>
public sealed class TractorBeamParticle : Behaviour
{
    internal Transform? player;

    public float speed;

    public float growSpeed;

    public Vector2 sizeGoal;

    internal bool shrinking;

    // Hundreds of particles start every second; a scene search each time would cost a walk and garbage.
    private static Transform? s_craft;

    static TractorBeamParticle()
    {
        EngineRuntime.RegisterStaticReset(static () => s_craft = null);
    }

    protected override void OnEnable()
    {
        if (s_craft is null || s_craft.IsDestroyed || !s_craft.gameObject.activeInHierarchy)
        {
            // The craft's object is the one tagged "Player".
            s_craft = GameObject.FindWithTag("Player")?.transform;
        }

        player = s_craft;
        transform.localScale = Vector3.Zero;
        shrinking = false;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (player is not null && !player.IsDestroyed)
        {
            Vector3 position = transform.position;
            Vector3 target = player.position;
            if (position != target)
            {
                transform.position = position + (target - position) * Math.Min(speed * dt, 1f);
            }
        }

        Vector3 scale = transform.localScale;
        var size = new Vector2(scale.X, scale.Y);
        if (scale.X == sizeGoal.X || shrinking)
        {
            if (scale.Length() == 0)
            {
                gameObject.SetActive(false);
                return;
            }

            size = MoveTowards(size, Vector2.Zero, growSpeed * dt);
        }
        else
        {
            size = MoveTowards(size, sizeGoal, growSpeed * dt);
        }

        transform.localScale = new Vector3(size.X, size.Y, 0f);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other.CompareTag("Player") && !shrinking)
        {
            shrinking = true;
            sizeGoal = Vector2.Zero;
        }
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxStep)
    {
        Vector2 toTarget = target - current;
        float distance = toTarget.Length();
        if (distance <= maxStep || distance == 0)
        {
            return target;
        }

        return current + toTarget / distance * maxStep;
    }
}
