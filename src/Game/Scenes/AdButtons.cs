using Skyhaul.Engine.Core;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Art;
using Skyhaul.Game.Audio;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Round;
using Skyhaul.Game.Sdk.Ads;
using Skyhaul.Game.Sdk.Core;

namespace Skyhaul.Game.Scenes;

/// <summary>
/// Puts the advertising controls into the scenes: the rewarded-video buttons into the empty slots the end screen
/// and the offline screen keep for them, and the development panel's demo buttons.
/// </summary>
public static class AdButtons
{
    public const string CaptionName = "Caption";
    public const string LoadingMarkName = "LoadingMark";
    public const string DevPanelName = "DevAdPanel";

    /// <summary>
    /// Turns the empty <paramref name="slot"/> into a rewarded-video button of component <typeparamref name="T"/>:
    /// the advert face, its caption, the "loading" mark and the press bound to the button's <c>ShowRv</c>. The
    /// button starts greyed; it comes alive when its video is ready.
    /// </summary>
    public static T MakeRewardedButton<T>(GameObject slot, string caption)
        where T : ZunoRvButton, new()
    {
        Vector2 size = slot.GetComponent<RectTransform>()?.sizeDelta ?? new Vector2(340, 110);
        Image face = RoundUi.Panel(slot, GameArt.ButtonAdIdle, Color.white, blocksPresses: true);
        // The play badge keeps its round shape only if the whole border grows with the button's height.
        face.borderScale = size.Y / UiPainter.ButtonHeight;
        Button button = slot.AddComponent<Button>();
        button.interactable = false;
        // The look greys it itself; the engine's dimming on top would make it muddy.
        button.disabledTint = Color.white;

        // The left part of the face holds the play badge, so the caption sits to its right.
        float badge = size.Y * 0.9f;
        GameObject label = RoundUi.Node(slot, CaptionName, new Vector2(0.5f, 0.5f), new Vector2(badge / 2f, 0), new Vector2(size.X - badge - 10, size.Y));
        Text text = RoundUi.FillLabel(label, caption, size.Y * 0.34f, RoundUi.Ink);

        GameObject mark = BuildLoadingMark(slot, new Vector2(size.Y * 50f / 96f, 0), size.Y * 0.5f);

        T rv = slot.AddComponent<T>();
        button.onClick += rv.ShowRv;
        button.onClick += static () => SoundManager.sm?.PlaySound(SoundKeys.Button);

        RewardedButtonLook look = slot.AddComponent<RewardedButtonLook>();
        look.button = button;
        look.rvButton = rv;
        look.face = face;
        look.caption = text;
        look.loadingMark = mark;
        look.readySprite = GameArt.ButtonAd;
        look.idleSprite = GameArt.ButtonAdIdle;
        return rv;
    }

    /// <summary>The offline screen's button, which multiplies the amount offered.</summary>
    public static ZunoRvButton2 PlaceOfflineButton(GameObject slot)
    {
        ZunoRvButton2 rv = MakeRewardedButton<ZunoRvButton2>(slot, "Triple it!");
        rv.buttonType = RewardedButton.OfflineEarnings;
        return rv;
    }

    /// <summary>
    /// The end screen's button, which triples a win or revives a loss: the end screen is the end-of-round panel, this
    /// button its offer, and the collect button, while the offer stands, its decline. The caption follows the
    /// round's result and says so while no video is ready.
    /// </summary>
    public static ZunoRvButton2 PlaceEndScreen(GameObject slot, Button collect, MainGameManager mgm)
    {
        ZunoRvButton2 rv = MakeRewardedButton<ZunoRvButton2>(slot, "");
        rv.buttonType = RewardedButton.EndEarnings;
        RoundResultCaption caption = slot.AddComponent<RoundResultCaption>();
        caption.text = slot.transform.Find(CaptionName)?.gameObject.GetComponent<Text>();
        caption.rvButton = rv;
        caption.winText = "Triple it!";
        caption.lossText = "Revive!";
        if (slot.GetComponent<RectTransform>() is { } frame)
        {
            caption.slot = frame;
            caption.winPosition = frame.anchoredPosition;
            caption.lossPosition = frame.anchoredPosition with { X = 0 };
        }

        collect.onClick -= mgm.ReturnToMenu;
        collect.onClick += mgm.CollectPressed;
        mgm.interPolicy = EndOfRoundPolicy.Ensure(rv);
        return rv;
    }

    /// <summary>A small panel of the demo buttons, for development builds only; each shows its advert when pressed.</summary>
    public static GameObject? BuildDevPanel(GameObject canvas)
    {
        if (!Application.isDevelopmentBuild)
        {
            return null;
        }

        GameObject panel = RoundUi.Node(canvas, DevPanelName, new Vector2(0f, 0f), new Vector2(130, 40), new Vector2(250, 68));
        RoundUi.Panel(panel, GameArt.Panel, RoundUi.PanelTint with { a = 0.8f }, blocksPresses: true);
        // They start as their units stand when the round opens; from then on they enable themselves at each ready report.
        ZunoAdManager? ads = ZunoManager.zuno?.AdManager;
        DemoButton<InterButtonDemo>(panel, "DevInterButton", "Inter", new Vector2(-60, 0), ads?.Inter?.IsReady() ?? false, static () => ZunoManager.zuno?.AdManager?.ShowInter());
        DemoButton<RvButtonDemo>(panel, "DevRvButton", "RV", new Vector2(60, 0), ads?.RewardedVideo?.IsReady() ?? false, static () => ZunoManager.zuno?.AdManager?.ShowRv());
        return panel;
    }

    private static void DemoButton<T>(GameObject panel, string name, string caption, Vector2 at, bool startEnabled, Action show)
        where T : Behaviour, new()
    {
        (GameObject go, _) = RoundUi.Button(panel, name, caption, GameArt.ButtonSecondary, new Vector2(0.5f, 0.5f), at, new Vector2(110, 52), show);
        go.GetComponent<Button>()!.interactable = startEnabled;
        go.AddComponent<T>();
    }

    private static GameObject BuildLoadingMark(GameObject parent, Vector2 at, float size)
    {
        GameObject mark = RoundUi.Node(parent, LoadingMarkName, new Vector2(0f, 0.5f), at, new Vector2(size, size));
        RoundUi.Panel(mark, GameArt.LoadingTrack, Color.white);
        GameObject dot = RoundUi.Node(mark, "LoadingDot", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.36f, size * 0.36f));
        RoundUi.Panel(dot, GameArt.LoadingDot, Color.white);
        LoadingMark spinner = mark.AddComponent<LoadingMark>();
        spinner.dot = dot.GetComponent<RectTransform>();
        spinner.radius = size * LoadingPainter.TrackRadius / LoadingPainter.Size;
        return mark;
    }
}
