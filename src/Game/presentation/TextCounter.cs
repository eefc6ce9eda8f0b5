using System.Collections;
using Skyhaul.Engine;

namespace Skyhaul.Game;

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
        if (text is not null)
        {
            // Rounded as a float: an int would overflow at the top of the energy range.
            text.text = startText + TextConverter.NumToText(MathF.Round(coins, MidpointRounding.ToEven), 3) + endText;
        }
    }
}
