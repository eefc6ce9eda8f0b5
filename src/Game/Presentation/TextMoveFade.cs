using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;

namespace Skyhaul.Game.Presentation;

/// <summary>
/// A floating text: rises steadily, stays fully visible for <see cref="timerSet"/> seconds, then fades and
/// deactivates its object so the pool can hand it out again. Texts that appear on top of one another (items taken
/// together) are stacked into a readable column instead of a clump.
/// </summary>
public sealed class TextMoveFade : Behaviour
{
    // The texts now floating; sized so that a round never grows it.
    private static readonly List<TextMoveFade> s_floating = new(64);

    /// <summary>Width and height of the space one text keeps clear around itself, in screen pixels.</summary>
    public Vector2 clearance = new(170f, 54f);

    private bool _placed;

    static TextMoveFade() => EngineRuntime.RegisterStaticReset(static () => s_floating.Clear());

    public Text? text;

    public float moveSpeed = 100f;

    public float fadeSpeed = 100f;

    public float timerSet = 2f;

    public float timer = 2f;

    protected override void OnEnable()
    {
        text = GetComponent<Text>();
        timer = timerSet;
        if (text is not null)
        {
            text.color = Color.white;
        }

        _placed = false;
        s_floating.Add(this);
    }

    protected override void OnDisable() => s_floating.Remove(this);

    // The caller places the text after enabling it, so the first frame is the first look at where it is.
    private void MakeRoom()
    {
        _placed = true;
        for (int tries = 0; tries < 8; tries++)
        {
            Vector3 p = transform.position;
            TextMoveFade? blocker = null;
            foreach (TextMoveFade other in s_floating)
            {
                Vector3 q = other.transform.position;
                if (other != this && other._placed && MathF.Abs(q.X - p.X) < clearance.X && MathF.Abs(q.Y - p.Y) < clearance.Y)
                {
                    blocker = other;
                    break;
                }
            }

            if (blocker is null)
            {
                return;
            }

            // Above the one in the way, so the newest value sits on top of the column.
            transform.position = new Vector3(p.X, blocker.transform.position.Y + clearance.Y, p.Z);
        }
    }

    protected override void Update()
    {
        if (!_placed)
        {
            MakeRoom();
        }

        float dt = Time.deltaTime;
        transform.position += new Vector3(0f, moveSpeed * dt, 0f);
        if (timer > 0)
        {
            timer -= dt;
        }
        else if (text is not null && text.color.a > 0)
        {
            Color c = text.color;
            c.a = Math.Max(0f, c.a - fadeSpeed * dt);
            text.color = c;
        }
        else
        {
            gameObject.SetActive(false);
        }
    }

    public void SetText(string t)
    {
        text ??= GetComponent<Text>();
        if (text is not null)
        {
            text.text = t;
        }

        timer = timerSet;
    }
}
