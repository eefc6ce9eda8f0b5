namespace Skyhaul.Engine;

/// <summary>The looping motions an <see cref="Animator"/> can play.</summary>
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
}
