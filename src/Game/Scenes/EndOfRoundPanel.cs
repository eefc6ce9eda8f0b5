using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Art;
using Skyhaul.Game.Round;
using Skyhaul.Game.Sdk.Ads;

namespace Skyhaul.Game.Scenes;

/// <summary>
/// Builds the end-of-round panel: its own canvas above the round, kept for the whole run, with the offer text, the
/// panel's rewarded-video button, the decline control and the interstitial policy that counts the declines.
/// </summary>
public static class EndOfRoundPanel
{
    public const string ObjectName = "EndOfRoundPanel";
    public const string VideoButtonName = "EndOfRoundVideoButton";
    public const string DeclineButtonName = "NoThanksButton";

    /// <summary>Above the round's own interface, below full-screen adverts.</summary>
    public const int SortingOrder = 60;

    /// <summary>Makes the run's panel unless it exists; only a run with the SDK object gets one.</summary>
    public static EndOfRoundOffer? Ensure()
    {
        if (EndOfRoundOffer.Instance is { } existing)
        {
            return existing;
        }

        if (GameObject.Find(BootScene.SdkObjectName) is null)
        {
            return null;
        }

        GameObject root = RoundUi.Canvas(ObjectName, SortingOrder);
        root.SetActive(false);
        GameObject content = RoundUi.Shade(root, "EndOfRoundShade");
        content.SetActive(false);
        GameObject panel = RoundUi.Node(content, "EndOfRoundCard", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(600, 620));
        // The opaque card of the menu's pop-ups: the end screen's panel is see-through, and its texts would show
        // through the offer.
        RoundUi.Panel(panel, GameArt.Card, Color.white, blocksPresses: true);
        RoundUi.Label(panel, "OfferHeading", "Last chance!", new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(540, 80), 58, RoundUi.Gold);
        Text offer = RoundUi.Label(panel, "OfferText", "", new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(540, 120), 42, RoundUi.Ink);

        GameObject videoSlot = RoundUi.Node(panel, VideoButtonName, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(440, 120));
        ZunoRvButton rv = AdButtons.MakeRewardedButton<ZunoRvButton>(videoSlot, "Watch video");
        // What the round controller applies to a won round, so that the multiplier reported is the one granted.
        rv.RvMultiplier = 3;

        RoundEndInterHandler policy = content.AddComponent<RoundEndInterHandler>();
        policy.rvButton = rv;
        EndOfRoundOffer offerComponent = root.AddComponent<EndOfRoundOffer>();
        offerComponent.content = content;
        offerComponent.rvButton = rv;
        offerComponent.offerText = offer;
        RoundUi.Button(panel, DeclineButtonName, "No thanks", GameArt.ButtonSecondary, new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(320, 90), () =>
        {
            policy.NoThanksPressed();
            offerComponent.Decline();
        });
        root.SetActive(true);
        return offerComponent;
    }
}
