using Skyhaul.Engine.Core;

namespace Skyhaul.Desktop;

/// <summary>Moves its object on a slow figure over the view and turns it: the stress scene's load.</summary>
public sealed class Drifter : Behaviour
{
    public float phase;
    public float speed = 1f;

    protected override void Update()
    {
        float t = Time.time * speed + phase;
        transform.position = new Vector3(MathF.Sin(t * 0.7f + phase) * 2.6f, MathF.Cos(t * 0.5f + phase * 1.3f) * 4.8f, 0);
        transform.rotation = t * 40f;
    }
}
