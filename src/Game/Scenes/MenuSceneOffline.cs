using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Art;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Progression;

namespace Skyhaul.Game.Scenes;

// The offline-earnings screen: found by name and hidden by the game state at every menu entry, shown when a
// returning player has been away for a minute or more.
public static partial class MenuScene
{
    public const string OfflineScreenName = "OfflineEarningsScreen";
    public const string OfflineCounterName = "Offline Title Text";
    public const string OfflineAdSlotName = "AdButton";
    public const string OfflineClaimName = "OfflineClaimButton";

    /// <summary>Builds the screen and returns its empty slot for the rewarded-video button.</summary>
    private static GameObject BuildOfflineScreen(GameObject canvas, ButtonManager buttons, PressShield shield)
    {
        GameObject screen = RoundUi.Shade(canvas, OfflineScreenName);
        // Transparent until the game state takes it over at the menu entry, so it never flashes up.
        screen.AddComponent<CanvasGroup>().alpha = 0f;
        GameObject panel = RoundUi.Node(screen, "OfflinePanel", Middle, new Vector2(0, 30), new Vector2(620, 760));
        RoundUi.Panel(panel, GameArt.Card, Color.white, blocksPresses: true);
        GameObject moon = RoundUi.Node(panel, "OfflineIcon", Top, new Vector2(0, -110), new Vector2(150, 150));
        RoundUi.Panel(moon, GameArt.IconOffline, Color.white);
        Animator bob = moon.AddComponent<Animator>();
        bob.kind = TweenKind.Bob;
        bob.amplitude = 8f;
        bob.period = 2.4f;
        RoundUi.Label(panel, "OfflineHeading", "Welcome back!", Top, new Vector2(0, -225), new Vector2(560, 80), 58, RoundUi.Gold);

        Text counterText = RoundUi.Label(panel, OfflineCounterName, "", Middle, new Vector2(0, 20), new Vector2(560, 180), 42, RoundUi.Ink);
        TextCounter counter = counterText.gameObject.AddComponent<TextCounter>();
        counter.startText = "While you were away\nyour craft beamed up\n";
        counter.endText = " energy";
        // The screen is active for a frame at every menu entry; an empty key keeps that entry silent.
        counter.moneySounds = [""];
        counter.delayToStartCounting = 0.6f;

        // The rewarded-video button that multiplies the amount is placed in this slot by the advertising code.
        GameObject slot = RoundUi.Node(panel, OfflineAdSlotName, Middle, new Vector2(0, -125), new Vector2(420, 110));
        // Once the video has multiplied the amount its button goes; a stamp takes its place.
        GameObject stamp = RoundUi.Node(panel, "OfflineBonusStamp", Middle, new Vector2(0, -125), new Vector2(420, 110));
        RoundUi.Panel(stamp, GameArt.Panel, RoundUi.PanelTint);
        GameObject stampIcon = RoundUi.Node(stamp, "OfflineBonusSparkle", new Vector2(0f, 0.5f), new Vector2(58, 0), new Vector2(80, 80));
        RoundUi.Panel(stampIcon, GameArt.Sparkle, Color.white);
        RoundUi.Label(stamp, "OfflineBonusText", "Reward tripled!", Middle, new Vector2(30, 0), new Vector2(320, 90), 40, RoundUi.Gold).wrap = false;
        stamp.SetActive(false);
        StandInWhenHidden standIn = panel.AddComponent<StandInWhenHidden>();
        standIn.watched = slot;
        standIn.standIn = stamp;

        RoundUi.Button(panel, OfflineClaimName, "Claim", GameArt.Button, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(380, 120), () =>
        {
            // The energy flies from the amount on this panel to the balance.
            Vector3 from = counterText.transform.position;
            GameObject.FindObjectOfType<BalanceRollUp>()?.FlyFrom(new Vector2(from.X, from.Y));
            buttons.ClaimOfflineEarnings();
            shield.Hold();
        });
        return slot;
    }
}
