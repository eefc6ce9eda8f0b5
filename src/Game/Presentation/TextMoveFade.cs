using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;

namespace Skyhaul.Game.Presentation;

/// <summary>
/// A floating text: rises steadily, stays fully visible for <see cref="timerSet"/> seconds, then fades and
/// deactivates its object so the pool can hand it out again.
/// </summary>
public sealed class TextMoveFade : Behaviour
{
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
    }

    protected override void Update()
    {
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
