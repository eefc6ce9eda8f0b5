using Skyhaul.Engine.Core;
using Skyhaul.Engine.UI;

namespace Skyhaul.Game.Presentation;

/// <summary>
/// A small "loading" mark: a dot that runs round a faint track, on unscaled time so that it moves while the game's
/// time stands still.
/// </summary>
public sealed class LoadingMark : Behaviour
{
    /// <summary>The dot; its anchored position is moved round the centre.</summary>
    public RectTransform? dot;

    /// <summary>Distance of the dot's centre from the mark's centre, in reference pixels.</summary>
    public float radius = 16f;

    /// <summary>Seconds per turn.</summary>
    public float period = 0.9f;

    private float _angle;

    public override bool runsWhileSuspended => true;

    protected override void Update()
    {
        if (dot is null || period <= 0f)
        {
            return;
        }

        // Clockwise, as spinners go.
        _angle = (_angle - Time.unscaledDeltaTime / period * MathF.Tau) % MathF.Tau;
        dot.anchoredPosition = new Vector2(MathF.Cos(_angle) * radius, MathF.Sin(_angle) * radius);
    }
}
