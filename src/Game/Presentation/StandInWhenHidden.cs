using Skyhaul.Engine.Core;

namespace Skyhaul.Game.Presentation;

/// <summary>
/// Shows a stand-in where an element was once that element has been hidden (a video button after its video), so the
/// screen keeps no hole where it stood. The stand-in pops in; it stays hidden while the element shows.
/// </summary>
public sealed class StandInWhenHidden : Behaviour
{
    public GameObject? watched;
    public GameObject? standIn;
    public float popSeconds = 0.25f;

    private float _popped = -1f;

    protected override void Update()
    {
        if (watched is null || standIn is null)
        {
            return;
        }

        bool show = !watched.activeSelf;
        if (show && !standIn.activeSelf)
        {
            standIn.SetActive(true);
            _popped = 0f;
        }
        else if (!show && standIn.activeSelf)
        {
            standIn.SetActive(false);
        }

        if (_popped >= 0f && _popped < popSeconds)
        {
            _popped = Math.Min(popSeconds, _popped + Time.unscaledDeltaTime);
            // Overshoots a little, then settles at full size.
            float u = _popped / popSeconds;
            float scale = u < 0.7f ? u / 0.7f * 1.15f : 1.15f - (u - 0.7f) / 0.3f * 0.15f;
            standIn.transform.localScale = new Vector3(scale, scale, 1f);
        }
    }
}
