using System.Collections;
using System.Globalization;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Progression;

namespace Skyhaul.Game.Presentation;

/// <summary>
/// Shows an amount between a prefix and a suffix; a new amount is counted toward after a short wait, easing a
/// fixed fraction of the remaining distance each frame.
/// </summary>
public sealed class TextCounter : Behaviour
{
    public string startText = "";

    public string endText = "";

    public float coins;

    public float coinGoal;

    public Text? text;

    public float countSpeed = 0.3f;

    public float delayToStartCounting = 1f;

    public string[] moneySounds = ["Particle_Move_1", "Particle_Move_2", "Particle_Move_3"];

    private float _shownAmount = float.NaN;
    private string? _shownText;
    private string? _shownStart;
    private string? _shownEnd;
    private CultureInfo? _shownCulture;

    protected override void Start()
    {
        if (!GlobalValues.gameStarted)
        {
            return;
        }

        text = GetComponent<Text>();
        if (text is not null)
        {
            text.text = startText + "0" + endText;
        }

        coins = 1;
        SoundManager.sm?.PlayRandomSound(moneySounds);
    }

    public void ChangeValue(int value)
    {
        coinGoal = value;
        if (gameObject.activeInHierarchy)
        {
            StartCoroutine(Count());
        }
    }

    /// <summary>Shows the amount counted so far with the current prefix and suffix at once.</summary>
    public void Refresh()
    {
        if (text is not null || GetComponent<Text>() is not null)
        {
            ShowCoins();
        }
    }

    private IEnumerator Count()
    {
        yield return new WaitForSeconds(delayToStartCounting);
        while (true)
        {
            if (coins == coinGoal)
            {
                ShowCoins();
                yield break;
            }

            coins += (coinGoal - coins) * Math.Clamp(countSpeed, 0f, 1f);
            ShowCoins();
            yield return null;
        }
    }

    private void ShowCoins()
    {
        // Counting may begin before the first frame has taken the display.
        text ??= GetComponent<Text>();
        if (text is null)
        {
            return;
        }

        // Rounded as a float: an int would overflow at the top of the energy range.
        float shown = MathF.Round(coins, MidpointRounding.ToEven);
        // The eased value settles just short of its goal and the count goes on every frame; rebuilding the same
        // text each time would only make garbage.
        if (shown == _shownAmount && ReferenceEquals(text.text, _shownText)
            && ReferenceEquals(startText, _shownStart) && ReferenceEquals(endText, _shownEnd)
            && ReferenceEquals(CultureInfo.CurrentCulture, _shownCulture))
        {
            return;
        }

        _shownText = startText + TextConverter.NumToText(shown, 3) + endText;
        text.text = _shownText;
        _shownAmount = shown;
        _shownStart = startText;
        _shownEnd = endText;
        _shownCulture = CultureInfo.CurrentCulture;
    }
}
