namespace Skyhaul.Engine.UI;

/// <summary>The motions an <see cref="Animator"/> can play; all loop but <see cref="Leave"/>.</summary>
public enum TweenKind
{
    /// <summary>Up and down by the amplitude (world units or pixels).</summary>
    Bob,
    /// <summary>Scale breathing by the amplitude (a fraction).</summary>
    Pulse,
    /// <summary>Rotation back and forth by the amplitude in degrees.</summary>
    Sway,
    /// <summary>Full turns, one per period.</summary>
    Spin,
    /// <summary>
    /// Once: still for <see cref="Animator.hold"/> seconds, then up by the amplitude, speeding up, until the period
    /// ends; then the object is hidden.
    /// </summary>
    Leave,
}
