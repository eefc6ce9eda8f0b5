using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Audio;

namespace Skyhaul.Game.Presentation;

/// <summary>
/// Gives the end of a round its look: a win celebrates (blue panel, the spinning glow and the energy bolt, a burst
/// of light behind it and the cheer), a loss looks like one (a red panel with the enemy in a red ring, a red flash over the
/// field and the enemy's hit at the craft, the sad sound). Also the revive's moment and a cleared enemy's puff.
/// </summary>
public sealed class EndScreenLook : Behaviour
{
    public Image? panel;
    public Image? ring;
    public Animator? ringMotion;
    public Image? icon;
    public Image? claimFace;
    public EndManager? reveal;

    public Color winPanel = Color.FromHex(0x233A6B);
    public Color lossPanel = Color.FromHex(0xE04A5E);
    public Color lossRing = Color.FromHex(0xFF5A5A);
    public Sprite? winRingSprite;
    public Sprite? lossRingSprite;
    public Sprite? winIcon;
    public Sprite? lossIcon;
    public Sprite? winClaim;
    public Sprite? lossClaim;

    /// <summary>Full-screen flash over the field: gold on a win, red on a loss.</summary>
    public Burst? screenFlash;
    public Color winFlash = new(1f, 0.84f, 0.3f, 0.35f);
    public Color lossFlash = new(1f, 0.1f, 0.1f, 0.55f);

    /// <summary>The win's burst of light behind the energy bolt on the panel.</summary>
    public Burst? winBurst;

    /// <summary>The enemy's hit at the craft, on the field.</summary>
    public Burst? hitBurst;

    /// <summary>A puff where a revive cleared an enemy away.</summary>
    public Burst? clearedPuff;

    /// <summary>The banner shown while a revived round gets ready.</summary>
    public GameObject? revivedBanner;

    public string[] winSounds = [SoundKeys.Wonderful1, SoundKeys.Wonderful2];
    public string winMoneySound = SoundKeys.Money;
    public string[] lossSounds = [SoundKeys.LoseScreen];

    /// <summary>Whether the last end shown was a win.</summary>
    public bool ShowsWin { get; private set; }

    public void ShowEnd(bool won, Vector3 craft)
    {
        ShowsWin = won;
        ShowRevived(false);

        if (panel is not null)
        {
            panel.color = won ? winPanel : lossPanel;
        }

        if (ring is not null)
        {
            ring.sprite = won ? winRingSprite ?? ring.sprite : lossRingSprite ?? ring.sprite;
            ring.color = won ? Color.white : lossRing;
        }

        if (ringMotion is not null)
        {
            // The glow turns for a win; the enemy's ring throbs.
            ringMotion.kind = won ? TweenKind.Spin : TweenKind.Pulse;
            ringMotion.amplitude = won ? ringMotion.amplitude : 0.08f;
            ringMotion.period = won ? 6f : 0.9f;
        }

        if (icon is not null && (won ? winIcon : lossIcon) is { } sprite)
        {
            icon.sprite = sprite;
        }

        if (claimFace is not null && (won ? winClaim : lossClaim) is { } face)
        {
            claimFace.sprite = face;
        }

        if (reveal is not null)
        {
            reveal.wonderfulSounds = won ? winSounds : lossSounds;
            reveal.moneySound = won ? winMoneySound : "";
        }

        Flash(won ? winFlash : lossFlash);
        if (won)
        {
            winBurst?.Play();
        }
        else
        {
            PlayAt(hitBurst, craft);
        }
    }

    /// <summary>The win's video paid: the bolt bursts again with the money sound.</summary>
    public void ShowTripled()
    {
        Flash(winFlash);
        winBurst?.Play();
        SoundManager.sm?.PlaySound(winMoneySound);
    }

    /// <summary>Shows or hides the banner of a revived round getting ready.</summary>
    public void ShowRevived(bool shown) => revivedBanner?.SetActive(shown);

    public void ShowCleared(Vector3 where)
    {
        if (clearedPuff is not null)
        {
            PlayAt(clearedPuff, where);
        }
    }

    private void Flash(Color colour)
    {
        if (screenFlash is null)
        {
            return;
        }

        if (screenFlash.graphic is { } g)
        {
            g.color = colour;
        }

        screenFlash.startAlpha = colour.a;
        screenFlash.Play();
    }

    private static void PlayAt(Burst? burst, Vector3 where)
    {
        if (burst is null)
        {
            return;
        }

        burst.transform.position = new Vector3(where.X, where.Y, 0);
        burst.Play();
    }
}
