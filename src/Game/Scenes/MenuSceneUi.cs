/*
 * Creates the parts of the menu a player sees first, each in its own method that hangs nodes on
 * the given canvas and returns what the caller needs to go on. The methods do not depend on each
 * other, except that the title uses the drifting-item helper. A place is an anchor, as a share of
 * the parent, plus an offset with y upwards. Movement is left to Animator components, and presses
 * leave through click handlers.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Art;
using Skyhaul.Game.Audio;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Progression;

namespace Skyhaul.Game.Scenes;

// The menu's main screen: the energy bar with the album button, the title over the hovering craft, and the start
// button under its hint.
public static partial class MenuScene
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>
    /// The bar covers 20 to 140 units below the canvas top (80 ± 60). Across its 680 units the
    /// energy panel takes 10 to 450 and the album button 566 to 674, which leaves 116 between them.
    /// </summary>
    private static GameObject BuildTopBar(GameObject canvas)
    {
        GameObject bar = RoundUi.Node(canvas, "TopBar", Top, new Vector2(0, -80), new Vector2(680, 120));
        GameObject energy = RoundUi.Node(bar, "EnergyBar", new Vector2(0f, 0.5f), new Vector2(230, 0), new Vector2(440, 100));
        RoundUi.Panel(energy, GameArt.Panel, RoundUi.PanelTint with { a = 0.92f });
        GameObject icon = RoundUi.Node(energy, "EnergyIcon", new Vector2(0f, 0.5f), new Vector2(56, 2), new Vector2(92, 92));
        RoundUi.Panel(icon, GameArt.EnergyIcon, Color.white);
        Animator glow = icon.AddComponent<Animator>();
        glow.kind = TweenKind.Pulse;
        glow.amplitude = 0.06f;
        glow.period = 1.8f;
        Text display = RoundUi.Label(energy, "EnergyDisplay", "", new Vector2(0f, 0.5f), new Vector2(250, 0), new Vector2(300, 90), 60, RoundUi.Gold);
        display.alignment = TextAnchor.MiddleLeft;
        display.wrap = false;
        // The game state writes the true balance here; the player sees the counting copy drawn in its place.
        display.color = Color.clear;
        // The outline goes too, so that no edge of the hidden figure shows around the counting
        // copy.
        display.outline = false;
        Text shown = RoundUi.Label(energy, "EnergyCount", "", new Vector2(0f, 0.5f), new Vector2(250, 0), new Vector2(300, 90), 60, RoundUi.Gold);
        shown.alignment = TextAnchor.MiddleLeft;
        shown.wrap = false;
        // Reads the hidden label and drives the visible one, so both must keep the same place,
        // size and alignment. The offline screen's claim button finds this component by its type
        // to start the energy's flight.
        BalanceRollUp roll = shown.gameObject.AddComponent<BalanceRollUp>();
        roll.source = display;
        roll.text = shown;

        GameObject album = RoundUi.Node(bar, AlbumButtonName, new Vector2(1f, 0.5f), new Vector2(-60, 0), new Vector2(108, 108));
        RoundUi.Panel(album, GameArt.IconAlbum, Color.white, blocksPresses: true);
        album.AddComponent<Button>().onClick += static () => SoundManager.sm?.PlaySound(SoundKeys.Button);
        RoundUi.Label(album, "AlbumCaption", "Album", new Vector2(0.5f, 0f), new Vector2(0, -6), new Vector2(140, 40), 26, RoundUi.Ink);
        return bar;
    }

    /// <summary>
    /// Returns the title plate alone. The craft stage is its sibling on the canvas, so moving or
    /// hiding the returned object leaves the craft where it is.
    /// </summary>
    private static GameObject BuildTitle(GameObject canvas)
    {
        GameObject title = RoundUi.Node(canvas, "Title", new Vector2(0.5f, 0.79f), Vector2.Zero, new Vector2(560, 150));
        RoundUi.Panel(title, GameArt.TitlePlate, Color.white);
        Text name = RoundUi.Label(title, "TitleText", Application.productName, Middle, new Vector2(0, 4), new Vector2(540, 130), 104, RoundUi.Ink);
        name.wrap = false;
        RoundUi.Label(title, "Tagline", "Beam up the cargo!", new Vector2(0.5f, 0f), new Vector2(0, -34), new Vector2(560, 50), 34, RoundUi.Gold);
        Animator sway = title.AddComponent<Animator>();
        sway.kind = TweenKind.Sway;
        sway.amplitude = 1.5f;
        sway.period = 4f;

        // On a 1280-unit-high canvas the stage centre is at 704. The beam's foot is then at 704 -
        // 80 - 120 = 504 and the cargo's lowest point at 704 - 128 - 55 - 14 = 507, while the
        // start button's top is at about 499. There are only a few units to spare.
        GameObject stage = RoundUi.Node(canvas, "CraftStage", new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(460, 420));
        GameObject beam = RoundUi.Node(stage, "StageBeam", Middle, new Vector2(0, -80), new Vector2(200, 240));
        RoundUi.Panel(beam, GameArt.Beam, new Color(0.55f, 0.95f, 1f, 0.8f));
        // The beam and its cargo end above the start button at the lowest point of the bob.
        GameObject cargo = RoundUi.Node(stage, "StageCargo", Middle, new Vector2(0, -128), new Vector2(110, 110));
        RoundUi.Panel(cargo, GameArt.Level(0, 3), Color.white);
        Animator rise = cargo.AddComponent<Animator>();
        rise.kind = TweenKind.Bob;
        rise.amplitude = 14f;
        rise.period = 2.2f;
        GameObject craft = RoundUi.Node(stage, "StageCraft", Middle, new Vector2(0, 40), new Vector2(300, 300));
        RoundUi.Panel(craft, GameArt.Craft, Color.white);
        // With 2.6 seconds against the cargo's 2.2, the two bob out of step and line up again only
        // every 28.6 seconds.
        Animator bob = craft.AddComponent<Animator>();
        bob.kind = TweenKind.Bob;
        bob.amplitude = 12f;
        bob.period = 2.6f;
        DriftingItem(stage, "StageItemLeft", GameArt.Level(1, 0), new Vector2(-190, 120), 1.6f);
        DriftingItem(stage, "StageItemRight", GameArt.Level(2, 5), new Vector2(190, -60), 2.4f);
        return title;
    }

    /// <summary>
    /// The caller gives each item its own period so that the pair does not sway as one.
    /// </summary>
    private static void DriftingItem(GameObject parent, string name, Sprite sprite, Vector2 at, float period)
    {
        GameObject item = RoundUi.Node(parent, name, Middle, at, new Vector2(90, 90));
        RoundUi.Panel(item, sprite, Color.white);
        Animator sway = item.AddComponent<Animator>();
        sway.kind = TweenKind.Sway;
        sway.amplitude = 14f;
        sway.period = period;
    }

    private static (Button start, Image hint) BuildStart(GameObject canvas, ButtonManager buttons)
    {
        GameObject start = RoundUi.Node(canvas, StartButtonName, new Vector2(0.5f, 0.335f), Vector2.Zero, new Vector2(440, 140));
        RoundUi.Panel(start, GameArt.Button, Color.white, blocksPresses: true);
        Button button = start.AddComponent<Button>();
        // Handlers run in the order they are added: the start request first, then the sound. The
        // button passes itself along, so StartGame knows which one was pressed.
        button.onClick += () => buttons.StartGame(button);
        button.onClick += static () => SoundManager.sm?.PlaySound(SoundKeys.Button);
        Text caption = RoundUi.FillLabel(RoundUi.Stretched(start, "StartCaption"), "PLAY", 66, RoundUi.Ink);
        caption.wrap = false;
        Animator pulse = start.AddComponent<Animator>();
        pulse.kind = TweenKind.Pulse;
        pulse.amplitude = 0.03f;
        pulse.period = 1.4f;

        // The hint sits over the button's right end, pointing at it; it fades and pulses on its own.
        GameObject hintNode = RoundUi.Node(start, "StartHint", new Vector2(1f, 0f), new Vector2(-44, 46), new Vector2(100, 100));
        Image hint = RoundUi.Panel(hintNode, GameArt.TapHint, Color.white);
        return (button, hint);
    }

    /// <summary>
    /// Stays switched off until the holder of the returned object activates it.
    /// </summary>
    private static GameObject BuildPreGameStartAnimation(GameObject canvas)
    {
        GameObject shade = RoundUi.Stretched(canvas, "PreGameStartAnimation");
        Image dim = shade.AddComponent<Image>();
        dim.sprite = GameArt.White;
        dim.color = new Color(0.02f, 0.03f, 0.08f, 0.45f);
        // Uses the craft stage's anchor, so the beam is centred on the stage; move both together.
        GameObject beam = RoundUi.Node(shade, "LaunchBeam", new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(320, 900));
        RoundUi.Panel(beam, GameArt.Beam, new Color(0.55f, 0.95f, 1f, 0.9f));
        // Under the start button, clear of its caption; the cards there are leaving.
        RoundUi.Label(shade, "LaunchText", "Get ready!", new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(600, 120), 80, RoundUi.Gold);
        shade.SetActive(false);
        return shade;
    }
}
