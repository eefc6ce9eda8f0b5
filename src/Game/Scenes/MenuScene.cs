using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.Scenes;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Art;
using Skyhaul.Game.Audio;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Progression;

namespace Skyhaul.Game.Scenes;

/// <summary>
/// Builds the menu scene (build index 1): the energy display, the title with the hovering craft, the start button,
/// the three upgrade cards, the item album and the offline-earnings screen, with the upgrades' scene data.
/// The economy's values are explained in docs/TUNING.md.
/// </summary>
public static partial class MenuScene
{
    public const string StartButtonName = "StartButton";
    public const string AlbumScreenName = "AlbumScreen";
    public const string AlbumButtonName = "AlbumButton";

    public static void Build(Scene scene)
    {
        MenuLayout layout = BuildScene();
        MenuSceneIntro.Place(layout);
        AdButtons.PlaceOfflineButton(layout.OfflineAdSlot);
    }

    /// <summary>Builds the scene and returns the places other components attach to.</summary>
    public static MenuLayout BuildScene()
    {
        GameArt.Build();
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().backgroundColor = Color.FromHex(0x10183A);

        ButtonManager buttons = new GameObject("ButtonManager").AddComponent<ButtonManager>();
        buttons.tapSounds = [SoundKeys.Button];
        buttons.cancelSound = SoundKeys.Refuse;
        UpgradeManager um = BuildUpgrades();

        GameObject canvas = RoundUi.Canvas("MenuCanvas", 0);
        Image background = RoundUi.Stretched(canvas, "Background").AddComponent<Image>();
        background.sprite = GameArt.Background;
        background.raycastTarget = false;

        GameObject topBar = BuildTopBar(canvas);
        GameObject title = BuildTitle(canvas);
        // The cards first, so the start button's hint is drawn over them where its pulse reaches down.
        BalanceRollUp shownBalance = topBar.transform.Find("EnergyBar")!.Find("EnergyCount")!.gameObject.GetComponent<BalanceRollUp>()!;
        GameObject cards = BuildUpgradeCards(canvas, um, shownBalance);
        (Button start, Image hint) = BuildStart(canvas, buttons);
        GameObject preStart = BuildPreGameStartAnimation(canvas);
        // Over the main screen and under the panels, which are hidden whenever it is up.
        PressShield shield = RoundUi.Shield(canvas);
        GameObject album = BuildAlbum(canvas, buttons, shield);
        topBar.transform.Find(AlbumButtonName)!.gameObject.GetComponent<Button>()!.onClick += () => album.SetActive(true);
        GameObject adSlot = BuildOfflineScreen(canvas, buttons, shield);
        // Last, so the bolts fly over every panel.
        BuildEnergyFlight(canvas, topBar);

        return new MenuLayout
        {
            Canvas = canvas,
            StartButton = start,
            StartHint = hint,
            PreGameStartAnimation = preStart,
            SlidingElements = [topBar, title, cards],
            OfflineAdSlot = adSlot,
        };
    }

    /// <summary>The upgrades' values at level 1, in the order "Cargo", "Shrink", "Offline".</summary>
    public static readonly float[] UpgradeBaseValues = [5f, 1f, 20f];

    /// <summary>What each level above 1 adds to the upgrade's value.</summary>
    public static readonly int[] UpgradeIncrements = [1, 1, 40];

    private const int FlightBolts = 16;

    private static void BuildEnergyFlight(GameObject canvas, GameObject topBar)
    {
        GameObject layer = RoundUi.Stretched(canvas, "EnergyFlight");
        EnergyFlight flight = layer.AddComponent<EnergyFlight>();
        var bolts = new RectTransform[FlightBolts];
        for (int i = 0; i < FlightBolts; i++)
        {
            GameObject bolt = RoundUi.Node(layer, "FlyingEnergy", Middle, Vector2.Zero, new Vector2(64, 64));
            RoundUi.Panel(bolt, GameArt.EnergyIcon, Color.white);
            bolts[i] = bolt.GetComponent<RectTransform>()!;
        }

        Transform bar = topBar.transform.Find("EnergyBar")!;
        flight.bolts = bolts;
        flight.icon = bar.Find("EnergyIcon")!.gameObject.GetComponent<RectTransform>();
        flight.punched = bar.gameObject.GetComponent<RectTransform>();
        bar.Find("EnergyCount")!.gameObject.GetComponent<BalanceRollUp>()!.flight = flight;
    }

    private static UpgradeManager BuildUpgrades()
    {
        var go = new GameObject("UpgradeManager");
        go.SetActive(false);
        UpgradeManager um = go.AddComponent<UpgradeManager>();
        um.upgradeName = ["Cargo", "Shrink", "Offline"];
        um.baseValues = [.. UpgradeBaseValues];
        um.upgradeIncrements = [.. UpgradeIncrements];
        um.basePrices = [250, 400, 300];
        um.upgradePriceIncrement = [1.47f, 1.82f, 1.6f];
        // "Shrink" is a level that multiplies item values; its card's next line says by how much.
        um.textEnd = [" slots", " power", "/min"];
        um.buttonSounds = [SoundKeys.Purchase];
        um.cancelSound = SoundKeys.Refuse;
        // The displays are made with the cards; the manager wakes once they are in place.
        return um;
    }
}
