using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Art;
using Skyhaul.Game.Audio;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Progression;
using Skyhaul.Game.Round;

namespace Skyhaul.Game.Scenes;

// The round's interface: the top bar, the intro banner with its start counter, the end screen and the onboarding.
public static partial class RoundScene
{
    /// <summary>Name of the end screen's empty slot where the rewarded-video button is placed.</summary>
    public const string RewardedSlotName = "RewardedVideoSlot";

    /// <summary>Seconds the intro banner stays before it rises away.</summary>
    public const float IntroHoldSeconds = 2.2f;

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    private static void BuildInterface(GameObject canvas, MainGameManager mgm)
    {
        // The intro first, so that it rises away behind the top bar.
        BuildIntro(canvas, mgm);
        BuildTopBar(canvas, mgm);
        BuildEndScreen(canvas, mgm);
        BuildEndReveal(mgm);
        BuildOnboarding(canvas, mgm);
        AdButtons.BuildDevPanel(canvas);
    }

    private static void BuildTopBar(GameObject canvas, MainGameManager mgm)
    {
        GameObject bar = RoundUi.Node(canvas, "TopBar", Top, new Vector2(0, -70), new Vector2(680, 120));
        // Opaque: the intro banner hides behind it as it leaves.
        RoundUi.Panel(bar, GameArt.Panel, RoundUi.PanelTint);

        GameObject icon = RoundUi.Node(bar, "StorageIcon", new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(76, 76));
        RoundUi.Panel(icon, GameArt.StorageIcon, Color.white);
        mgm.storageText = RoundUi.Label(bar, "StorageText", "3/3", new Vector2(0f, 0.5f), new Vector2(210, 0), new Vector2(180, 90), 58, RoundUi.Ink);
        mgm.storageText.alignment = TextAnchor.MiddleLeft;

        GameObject shrinkIcon = RoundUi.Node(bar, "ShrinkIcon", new Vector2(1f, 0.5f), new Vector2(-260, 0), new Vector2(64, 64));
        RoundUi.Panel(shrinkIcon, GameArt.IconShrink, Color.white);
        mgm.shrinkLevelText = RoundUi.Label(bar, "ShrinkLevelText", "Shrink level \n1", new Vector2(1f, 0.5f), new Vector2(-120, 12), new Vector2(210, 76), 28, RoundUi.Gold);
        // What the level does, under it: the items' worth against their base value.
        Text worth = RoundUi.Label(bar, "ItemWorthText", "", new Vector2(1f, 0.5f), new Vector2(-120, -36), new Vector2(210, 34), 25, RoundUi.Ink);
        worth.wrap = false;
        bar.AddComponent<ItemWorthLabel>().text = worth;
    }

    private static void BuildIntro(GameObject canvas, MainGameManager mgm)
    {
        GameObject banner = RoundUi.Node(canvas, "IntroBanner", Top, new Vector2(0, -186), new Vector2(540, 64));
        RoundUi.Panel(banner, GameArt.Panel, new Color(0.1f, 0.16f, 0.35f, 0.75f));
        // The round starts as the scene opens: the banner is read for a moment, then rises away behind the top bar.
        Animator anim = banner.AddComponent<Animator>();
        anim.kind = TweenKind.Leave;
        anim.hold = IntroHoldSeconds;
        anim.period = IntroHoldSeconds + 0.6f;
        // Up into the top bar's middle and no further: it vanishes behind the bar, never through or above it.
        anim.amplitude = 120f;
        mgm.preScreenAnim = anim;

        Text counterText = RoundUi.Label(banner, "StartSizeCounter", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 60), 28, RoundUi.Ink);
        StartSizeCounter counter = counterText.gameObject.AddComponent<StartSizeCounter>();
        // The counter always shows 1 between these: a rule that holds in every round.
        counter.startText = "Fill the storage  ·  ";
        counter.endText = " enemy ends the round!";
        counterText.wrap = false;
        counterText.minFontSize = 18;
        (GameObject stop, _) = RoundUi.Button(banner, "StopButton", "II", GameArt.ButtonSecondary, new Vector2(1f, 0.5f), new Vector2(40, 0), new Vector2(64, 64), static () => { });
        counter.stopButton = stop;
        mgm.shrinkMultiplierCounter = counter;
    }

    private static void BuildEndScreen(GameObject canvas, MainGameManager mgm)
    {
        // Under the end screen: the field's flash as the round ends.
        GameObject flash = RoundUi.Stretched(canvas, "EndFlash");
        Image flashImage = RoundUi.Panel(flash, GameArt.White, Color.clear);
        Burst flashFade = flash.AddComponent<Burst>();
        flashFade.graphic = flashImage;
        flashFade.seconds = 0.7f;
        flashFade.startScale = 1f;
        flashFade.endScale = 1f;
        flash.SetActive(false);

        GameObject revived = RoundUi.Label(canvas, "RevivedBanner", "Revived!\nGet ready...", Middle, new Vector2(0, 260), new Vector2(600, 160), 64, RoundUi.Gold).gameObject;
        revived.SetActive(false);

        GameObject end = RoundUi.Shade(canvas, "EndScreen");
        GameObject panel = RoundUi.Node(end, "EndPanel", Middle, new Vector2(0, 40), new Vector2(600, 760));
        Image panelImage = RoundUi.Panel(panel, GameArt.Panel, RoundUi.PanelTint);

        // Behind the glow ring: the win's burst of light.
        GameObject burstNode = RoundUi.Node(panel, "WinBurst", Top, new Vector2(0, -110), new Vector2(250, 250));
        Burst winBurst = burstNode.AddComponent<Burst>();
        winBurst.graphic = RoundUi.Panel(burstNode, GameArt.GoodEffect, Color.white);
        winBurst.seconds = 0.9f;
        winBurst.startScale = 0.8f;
        winBurst.endScale = 2.6f;
        burstNode.SetActive(false);

        GameObject sparkle = RoundUi.Node(panel, "EndSparkle", Top, new Vector2(0, -110), new Vector2(250, 250));
        Image ring = RoundUi.Panel(sparkle, GameArt.GoodEffect, Color.white);
        Animator spin = sparkle.AddComponent<Animator>();
        spin.kind = TweenKind.Spin;
        spin.period = 6f;

        GameObject iconNode = RoundUi.Node(panel, "EnergyIcon", Top, new Vector2(0, -110), new Vector2(130, 130));
        Image icon = RoundUi.Panel(iconNode, GameArt.EnergyIcon, Color.white);

        // Below the icon's glow ring and above the video offer.
        Text earnings = RoundUi.Label(panel, "EarningsCounter", "", Middle, new Vector2(0, 60), new Vector2(540, 260), 50, RoundUi.Ink);
        TextCounter counter = earnings.gameObject.AddComponent<TextCounter>();
        // The win's amount rolls up while the screen comes in.
        counter.delayToStartCounting = 0.3f;
        mgm.endGameEarningsCounter = counter;

        GameObject multiplier = RoundUi.Node(panel, "MultiplierImage", Middle, new Vector2(-190, -90), new Vector2(120, 120));
        RoundUi.Panel(multiplier, GameArt.Multiplier, Color.white);
        mgm.multiplierImg = multiplier;

        // The rewarded-video button that triples a win or revives a loss.
        GameObject slot = RoundUi.Node(panel, RewardedSlotName, Middle, new Vector2(50, -90), new Vector2(340, 110));
        mgm.winAdButton = slot;

        (GameObject claim, Text caption) = RoundUi.Button(panel, "ClaimButton", "Collect", GameArt.Button, Middle, new Vector2(0, -260), new Vector2(420, 110), mgm.ReturnToMenu);
        claim.GetComponent<Button>()!.onClick += static () => SoundManager.sm?.PlaySound(SoundKeys.Claim);
        mgm.claimText = caption;
        mgm.endScreen = end;

        EndScreenLook look = end.AddComponent<EndScreenLook>();
        look.panel = panelImage;
        look.ring = ring;
        look.ringMotion = spin;
        look.icon = icon;
        look.claimFace = claim.GetComponent<Image>();
        look.winPanel = RoundUi.PanelTint;
        look.winRingSprite = GameArt.GoodEffect;
        look.lossRingSprite = GameArt.BadEffect;
        look.winIcon = GameArt.EnergyIcon;
        look.lossIcon = GameArt.Enemy;
        look.winClaim = GameArt.Button;
        look.lossClaim = GameArt.ButtonSecondary;
        look.screenFlash = flashFade;
        look.revivedBanner = revived;
        look.winBurst = winBurst;
        look.hitBurst = FieldBurst("EnemyHit", GameArt.BadEffect, 0.9f, 0.8f, 3.6f);
        look.clearedPuff = FieldBurst("ClearedPuff", GameArt.BadEffect, 0.5f, 1f, 0.2f);
        mgm.endScreenLook = look;
        AdButtons.PlaceEndScreen(slot, claim.GetComponent<Button>()!, mgm);
    }

    // An effect on the field, above the craft and the items.
    private static Burst FieldBurst(string name, Sprite sprite, float seconds, float from, float to)
    {
        var go = new GameObject(name);
        SpriteRenderer sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingOrder = 30;
        sr.additive = true;
        Burst burst = go.AddComponent<Burst>();
        burst.sprite = sr;
        burst.seconds = seconds;
        burst.startScale = from;
        burst.endScale = to;
        go.SetActive(false);
        return burst;
    }

    private static void BuildOnboarding(GameObject canvas, MainGameManager mgm)
    {
        // Over the field, so the second press of a quick double press on the button cannot beam up what lay under it.
        PressShield shield = RoundUi.Shield(canvas);
        var guideObject = new GameObject("FirstRoundGuide");
        FirstRoundGuide guide = guideObject.AddComponent<FirstRoundGuide>();
        guide.mgm = mgm;
        guide.storage = mgm.storageText?.GetComponent<RectTransform>();
        // A first round opens with no enemy on the field and brings none until a while after the first pull.
        if (GameManager.gm is { firstTime: true } && mgm.itemObj?.GetComponent<ItemObject>() is { } template)
        {
            guide.holdEnemies = true;
            guide.enemyChance = template.enemyChance;
            template.enemyChance = 0f;
        }

        // The onboarding is the paused field itself with a hand on a real item: the whole screen is its button, and
        // a press on the pointed item also beams that item up.
        GameObject screen = RoundUi.Stretched(canvas, "OnboardingScreen");
        GameObject catcher = RoundUi.Stretched(screen, "OnboardingButton");
        Image clear = catcher.AddComponent<Image>();
        clear.sprite = GameArt.White;
        clear.color = Color.clear;
        catcher.AddComponent<Button>().onClick += () =>
        {
            guide.Pressed();
            shield.Hold();
        };
        screen.SetActive(false);
        mgm.onboardingScreen = screen;

        // The hand and its line live outside the onboarding screen: they stay on after it closes, until the first pull.
        GameObject bubble = RoundUi.Node(canvas, "GuideBubble", Middle, Vector2.Zero, new Vector2(520, 84));
        RoundUi.Panel(bubble, GameArt.Panel, RoundUi.PanelTint with { a = 0.94f });
        Text line = RoundUi.Label(bubble, "GuideText", FirstRoundGuide.TapLine, Middle, Vector2.Zero, new Vector2(500, 72), 34, RoundUi.Gold);
        line.wrap = false;
        line.minFontSize = 20;
        GameObject hand = RoundUi.Node(canvas, "GuideHand", Middle, Vector2.Zero, new Vector2(120, 120));
        RoundUi.Panel(hand, GameArt.TapHint, Color.white);
        bubble.SetActive(false);
        hand.SetActive(false);
        guide.hand = hand.GetComponent<RectTransform>();
        guide.bubble = bubble.GetComponent<RectTransform>();
        guide.caption = line;
    }
}
