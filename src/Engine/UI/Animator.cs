/*
 * Adds scaled frame time to one running clock and derives each pose from that clock and a rest
 * pose, so rounding errors do not build up in the transform. OnEnable must capture the rest pose
 * before Update uses it. Update picks the motion by kind and hands the one-shot exit to Leave,
 * which ends by deactivating the object.
 */
using Skyhaul.Engine.Core;

namespace Skyhaul.Engine.UI;

/// <summary>
/// A stand-in for a keyframed animator: plays one tween on its object in game time, at <see cref="speed"/>
/// (0 freezes it where it is).
/// </summary>
public sealed class Animator : Behaviour
{
    public float speed = 1f;
    public TweenKind kind = TweenKind.Bob;
    public float amplitude = 0.1f;
    /// <summary>Seconds per loop at speed 1.</summary>
    public float period = 2f;
    /// <summary>Seconds a <see cref="TweenKind.Leave"/> waits before it moves.</summary>
    public float hold;

    private float _phase;
    private Vector3 _baseLocalPosition;
    private Vector3 _baseScale;
    private float _baseRotation;
    private bool _hasBase;

    /// <summary>Seconds of animation played so far.</summary>
    public float playbackTime => _phase;

    protected internal override void OnEnable()
    {
        // Captured once only: re-enabling in mid-swing would otherwise take the displaced pose as
        // the new rest pose.
        if (!_hasBase)
        {
            _baseLocalPosition = transform.localPosition;
            _baseScale = transform.localScale;
            _baseRotation = transform.localRotation;
            _hasBase = true;
        }
    }

    protected internal override void Update()
    {
        if (speed == 0f || period <= 0f)
        {
            return;
        }

        _phase += Time.deltaTime * speed;
        float w = MathF.Sin(_phase / period * MathF.Tau);
        switch (kind)
        {
            case TweenKind.Bob:
                // X and Z are read back live, so other code can move the object along them while Y
                // is overwritten.
                transform.localPosition = new Vector3(transform.localPosition.X, _baseLocalPosition.Y + w * amplitude, transform.localPosition.Z);
                break;
            case TweenKind.Pulse:
                transform.localScale = _baseScale * (1f + w * amplitude);
                break;
            case TweenKind.Sway:
                transform.localRotation = _baseRotation + w * amplitude;
                break;
            case TweenKind.Spin:
                transform.localRotation = _baseRotation + _phase / period * 360f;
                break;
            case TweenKind.Leave:
                Leave();
                break;
        }
    }

    private void Leave()
    {
        if (_phase <= hold)
        {
            return;
        }

        // With hold 1, period 3 and phase 2, u is 0.5 and the rise a quarter of the amplitude. A
        // period not above hold jumps straight to the end, avoiding a zero or negative divisor.
        float u = period > hold ? MathF.Min(1f, (_phase - hold) / (period - hold)) : 1f;
        transform.localPosition = new Vector3(transform.localPosition.X, _baseLocalPosition.Y + u * u * amplitude, transform.localPosition.Z);
        if (u >= 1f)
        {
            gameObject.SetActive(false);
        }
    }
}
