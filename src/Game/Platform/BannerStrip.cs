/*
 * Shows one banner advert on its own canvas and passes presses on to the ad network. Create builds
 * the strip hidden and without an advert; Fill then sets the advert's data and headline, and
 * SetVisible shows or hides it. The two are independent: filling does not show the strip, and
 * hiding it keeps its advert.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Art;

namespace Skyhaul.Game.Platform;

/// <summary>A banner advert: a strip at the bottom (or top) of the screen, under any full-screen advert.</summary>
public sealed class BannerStrip : Behaviour
{
    /// <summary>
    /// Lower than FullScreenAdOverlay.SortingOrder (1000), which keeps the banner beneath a
    /// full-screen advert.
    /// </summary>
    public const int SortingOrder = 900;
    public const float Height = 110f;

    private AdNetworkService? _network;
    private Text? _headline;

    /// <summary>
    /// Empty until the first Fill, since the id passed to Create only goes into the object's name.
    /// </summary>
    public string UnitId => Info?.UnitId ?? "";

    public AdInfo? Info { get; private set; }

    public BannerPosition Position { get; private set; }

    /// <summary>The whole strip is one button: a press is the advertiser's click.</summary>
    public Button? Strip { get; private set; }

    public bool IsVisible => gameObject.activeSelf;

    internal static BannerStrip Create(AdNetworkService network, string unitId, BannerPosition position)
    {
        Canvas canvas = AdUi.Root("Banner " + unitId, SortingOrder, takesInputWhileSuspended: false);
        BannerStrip banner = canvas.gameObject.AddComponent<BannerStrip>();
        banner._network = network;
        // Must be set before Build, which reads it to choose the screen edge.
        banner.Position = position;
        banner.Build(canvas.transform);
        // Keeps the banner across scene loads.
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        canvas.gameObject.SetActive(false);
        return banner;
    }

    /// <summary>Puts a newly loaded advert in the strip.</summary>
    internal void Fill(AdInfo info, bool testMode)
    {
        Info = info;
        if (_headline is not null)
        {
            _headline.text = (testMode ? "Test ad · " : "") + info.NetworkName + ": play Starfall Tycoon free";
        }
    }

    internal void SetVisible(bool visible) => gameObject.SetActive(visible);

    private void Build(Transform root)
    {
        bool top = Position == BannerPosition.TopCenter;
        // The strip is anchored to its edge and moved inwards by half its height: with 110 that is
        // 55 up from the bottom or 55 down from the top.
        RectTransform strip = AdUi.Child(root, "Strip", new Vector2(0.5f, top ? 1f : 0f), new Vector2(0, top ? -Height / 2 : Height / 2), new Vector2(720, Height));
        AdUi.Fill(strip, GameArt.White, new Color(0.96f, 0.96f, 0.93f, 1f));
        Strip = strip.gameObject.AddComponent<Button>();
        Strip.onClick += () =>
        {
            // Info is read at press time, so a press before the first Fill reports nothing and a
            // later one goes with the newest advert.
            if (Info is not null)
            {
                _network?.OnBannerClicked(this);
            }
        };
        RectTransform badge = AdUi.Child(strip.transform, "Badge", new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(64, 40));
        AdUi.Fill(badge, GameArt.White, new Color(0.95f, 0.6f, 0.1f, 1f));
        AdUi.Label(badge.transform, "Ad", "Ad", 24, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 40), Color.white);
        _headline = AdUi.Label(strip.transform, "Headline", "", 28, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(560, Height - 20), new Color(0.12f, 0.14f, 0.2f, 1f));
        // Label centres its text, so the left alignment has to be set afterwards.
        _headline.alignment = TextAnchor.MiddleLeft;
    }
}
