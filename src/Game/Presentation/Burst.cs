using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;

namespace Skyhaul.Game.Presentation;

/// <summary>
/// A short effect that grows and fades out, then hides itself: a sprite on the field or a picture on the screen.
/// </summary>
public sealed class Burst : Behaviour
{
    public SpriteRenderer? sprite;
    public Graphic? graphic;
    public float seconds = 0.6f;
    public float startScale = 0.5f;
    public float endScale = 2f;
    public float startAlpha = 1f;

    private float _elapsed;

    /// <summary>Starts the effect again from its beginning.</summary>
    public void Play()
    {
        _elapsed = 0f;
        gameObject.SetActive(true);
        Apply(0f);
    }

    protected override void Update()
    {
        _elapsed += Time.deltaTime;
        float t = seconds <= 0f ? 1f : Math.Clamp(_elapsed / seconds, 0f, 1f);
        Apply(t);
        if (t >= 1f)
        {
            gameObject.SetActive(false);
        }
    }

    private void Apply(float t)
    {
        // Fast at first, then easing out, like a pop.
        float eased = 1f - (1f - t) * (1f - t);
        float scale = startScale + (endScale - startScale) * eased;
        transform.localScale = new Vector3(scale, scale, 1f);
        float alpha = startAlpha * (1f - t);
        if (sprite is not null)
        {
            sprite.color = sprite.color with { a = alpha };
        }

        if (graphic is not null)
        {
            graphic.color = graphic.color with { a = alpha };
        }
    }
}
