using System.Globalization;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Art;

namespace Skyhaul.Game.Platform;

/// <summary>
/// A full-screen advert over the game: it runs on unscaled time while the game under it is held, takes every press,
/// and tells the network when its reward is earned and when it closes. An interstitial can be closed once its time
/// is up; a rewarded video can be closed at any time but rewards only when its countdown has ended.
/// </summary>
public sealed class FullScreenAdOverlay : Behaviour
{
    public const int SortingOrder = 1000;

    private static readonly string[] s_headlines =
    [
        "Starfall Tycoon\nBuild the busiest port in the sky",
        "Puzzle Harbour\n300 levels of calm",
        "Comet Courier\nDeliver faster than light",
    ];

    private AdNetworkService? _network;
    private Text? _countdown;
    private int _shownSeconds = -1;

    public AdFormat Format { get; private set; }

    public string UnitId => Info?.UnitId ?? "";

    public AdInfo? Info { get; private set; }

    public AdShowOutcome Outcome { get; private set; }

    /// <summary>Seconds the advert runs before it can be closed (interstitial) or rewards (rewarded video).</summary>
    public double Duration { get; private set; }

    public double Elapsed { get; private set; }

    public bool RewardEarned { get; private set; }

    public bool IsClosed { get; private set; }

    /// <summary>Closes the advert; hidden until an interstitial may be closed.</summary>
    public Button? CloseButton { get; private set; }

    /// <summary>Opens the advertiser's page (reported as a click).</summary>
    public Button? LearnMoreButton { get; private set; }

    public bool CanClose => !IsClosed && (Format == AdFormat.Rewarded || Elapsed >= Duration);

    public override bool runsWhileSuspended => true;

    internal static FullScreenAdOverlay Open(AdNetworkService network, AdInfo info, AdShowOutcome outcome, double duration, bool testMode, int headline)
    {
        Canvas canvas = AdUi.Root("FullScreenAd", SortingOrder, takesInputWhileSuspended: true);
        FullScreenAdOverlay overlay = canvas.gameObject.AddComponent<FullScreenAdOverlay>();
        overlay._network = network;
        overlay.Info = info;
        overlay.Format = info.Format;
        overlay.Outcome = outcome;
        overlay.Duration = duration;
        overlay.Build(canvas.transform, testMode, s_headlines[Math.Abs(headline) % s_headlines.Length]);
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        return overlay;
    }

    /// <summary>What a viewer's close does: ends the advert when it may be closed; otherwise nothing.</summary>
    public void Close()
    {
        if (!CanClose)
        {
            return;
        }

        IsClosed = true;
        _network?.OnFullScreenClosed(this);
    }

    // Torn down from outside (not closed by the viewer): end it as a close, or the game would stay held.
    protected override void OnDestroy()
    {
        if (!IsClosed)
        {
            IsClosed = true;
            _network?.OnFullScreenClosed(this);
        }
    }

    protected override void Update()
    {
        if (IsClosed)
        {
            return;
        }

        Elapsed += Time.unscaledDeltaTime;
        bool timeUp = Elapsed >= Duration - 1e-6;
        if (Format == AdFormat.Rewarded && timeUp && !RewardEarned)
        {
            RewardEarned = true;
            _network?.OnRewardEarned(this);
        }

        RefreshTexts(timeUp);
        bool closeNow = Outcome switch
        {
            AdShowOutcome.PlayOut => timeUp,
            AdShowOutcome.CloseEarly => Format == AdFormat.Rewarded ? Elapsed >= Duration / 2 : timeUp,
            _ => false,
        };
        if (closeNow)
        {
            Close();
        }
    }

    private void RefreshTexts(bool timeUp)
    {
        int left = timeUp ? 0 : (int)Math.Ceiling(Duration - Elapsed);
        if (left == _shownSeconds || _countdown is null || CloseButton is null)
        {
            return;
        }

        _shownSeconds = left;
        string seconds = left.ToString(CultureInfo.CurrentCulture);
        if (Format == AdFormat.Rewarded)
        {
            _countdown.text = timeUp ? "Reward earned!" : $"Reward in {seconds} s";
            AdUi.SetLabel(CloseButton, timeUp ? "Close" : "Skip");
        }
        else
        {
            _countdown.text = timeUp ? "" : $"You can close this in {seconds} s";
            CloseButton.gameObject.SetActive(timeUp);
        }
    }

    private void Build(Transform root, bool testMode, string headline)
    {
        Vector2 centre = new(0.5f, 0.5f);
        AdUi.Fill(AdUi.Stretched(root, "Backdrop"), GameArt.White, new Color(0.02f, 0.03f, 0.08f, 0.97f));
        RectTransform card = AdUi.Child(root, "Card", centre, new Vector2(0, 20), new Vector2(620, 940));
        AdUi.Fill(card, GameArt.Panel, Color.white);
        Color soft = new(0.8f, 0.85f, 1f, 0.9f);
        string sponsor = testMode ? "Test advertisement" : "Advertisement";
        AdUi.Label(card.transform, "Sponsor", sponsor, 26, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(560, 40), soft);
        AdUi.Fill(AdUi.Child(card.transform, "Art", centre, new Vector2(0, 170), new Vector2(280, 280)), GameArt.Special, Color.white);
        Text title = AdUi.Label(card.transform, "Headline", headline, 40, centre, new Vector2(0, -70), new Vector2(560, 150), Color.white);
        title.outline = true;
        _countdown = AdUi.Label(card.transform, "Countdown", "", 30, centre, new Vector2(0, -190), new Vector2(560, 50), soft);
        LearnMoreButton = AdUi.Button(card.transform, "LearnMore", GameArt.Button, "Learn more", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(360, 96));
        LearnMoreButton.onClick += () => _network?.OnFullScreenClicked(this);
        CloseButton = AdUi.Button(root, "Close", GameArt.ButtonSecondary, "Close", new Vector2(1f, 1f), new Vector2(-110, -70), new Vector2(170, 72));
        CloseButton.onClick += Close;
        RefreshTexts(Elapsed >= Duration - 1e-6);
    }
}
