using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Progression;

namespace Skyhaul.Game.Presentation;

/// <summary>
/// The pulsing hint over the start button: fades in, pulses between about 1 and <see cref="sizeToGrowTo"/>, keeps
/// the button under it locked for <see cref="timerToActivate"/> seconds and fades out when the start is pressed.
/// </summary>
public sealed class TapToShrinkAnimation : Behaviour
{
    private const float SizeTolerance = 0.025f;
    private const float AlphaTolerance = 0.01f;

    public Image? text;
    public float sizeGoal;
    public float sizeToGrowTo = 1.5f;
    public float growSpeed = 1.0f;
    public float fadeSpeed = 1.0f;
    public Color colourGoal;
    public float timerToActivate = 1.0f;
    public bool active;

    private GameManager? _subscribedTo;

    protected override void Awake()
    {
        if (text is not null)
        {
            colourGoal = text.color;
            text.color = Color.clear;
        }
    }

    protected override void Start()
    {
        sizeGoal = sizeToGrowTo;
        if (GameManager.gm is { } gm)
        {
            gm.preGameStartAction += StartGameFade;
            _subscribedTo = gm;
        }

        SetButtonInteractable(false);
    }

    // The handler stays for the menu's life; the game state outlives the menu, so it goes with the component.
    protected override void OnDestroy()
    {
        if (_subscribedTo is { } gm)
        {
            gm.preGameStartAction -= StartGameFade;
            _subscribedTo = null;
        }
    }

    protected override void FixedUpdate()
    {
        float dt = Time.deltaTime;
        Vector3 scale = transform.localScale;
        if (MathF.Abs(scale.X - sizeGoal) > SizeTolerance)
        {
            transform.localScale = MoveTowards(scale, new Vector3(sizeGoal), growSpeed * dt);
        }
        else
        {
            sizeGoal = sizeGoal != 1f ? 1f : sizeToGrowTo;
        }

        if (text is not null && MathF.Abs(text.color.a - colourGoal.a) > AlphaTolerance)
        {
            text.color = Color.Lerp(text.color, colourGoal, fadeSpeed * dt);
        }

        if (!active)
        {
            if (timerToActivate > 0)
            {
                timerToActivate -= dt;
            }
            else
            {
                active = true;
                SetButtonInteractable(true);
            }
        }
    }

    public void StartGameFade() => colourGoal = Color.clear;

    private void SetButtonInteractable(bool value)
    {
        if (transform.parent?.gameObject.GetComponent<Button>() is { } button)
        {
            button.interactable = value;
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        Vector3 way = to - from;
        float length = way.Length();
        return length <= maxStep || length == 0f ? to : from + way / length * maxStep;
    }
}
