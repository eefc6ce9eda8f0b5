using Skyhaul.Engine.Core;

namespace Skyhaul.Game.Presentation;

/// <summary>Spins its object clockwise by <see cref="rotateSpeed"/> degrees every physics step.</summary>
public sealed class LogoRotate : Behaviour
{
    public float rotateSpeed = 1.0f;

    // Per step, not per second: the fixed step is what keeps the spin steady.
    protected override void FixedUpdate() => transform.localRotation -= rotateSpeed;
}
