/*
 * Runs adverts from start-up to close. Initialize checks the key, seeds the generator and, after a
 * wait, sets IsInitialized, without which loads and shows are refused. Load settles its outcome at
 * once, but a coroutine delivers it later, filling _loaded and, for banners, placing a strip.
 * ShowFullScreen takes an advert out of _loaded and opens an overlay, which is handed this object;
 * the On methods turn what happens on it into posted callbacks. Showing and the hold on the game
 * are set together and released together in OnFullScreenClosed.
 */
using System.Collections;
using System.Globalization;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Platform;

namespace Skyhaul.Game.Platform;

/// <summary>
/// The stand-in ad network's state and behaviour behind <see cref="AdNetwork"/>: a load answers after a latency with
/// a fill or a no-fill, drawn from its own generator seeded from the engine's, so a seeded run repeats; a full-screen
/// advert holds the game under its overlay; every callback arrives on the main thread, never inside the call that
/// caused it.
/// </summary>
internal sealed class AdNetworkService
{
    private static readonly string[] s_demand = ["Northwind Exchange", "Bluefin Media", "Skyhaul House Ads"];

    /// <summary>
    /// Holds one advert per format and unit, so a second fill replaces the first. A full-screen
    /// show removes its entry; a banner's entry stays.
    /// </summary>
    private readonly Dictionary<(AdFormat, string), AdInfo> _loaded = new();
    private readonly Dictionary<string, BannerStrip> _banners = new();
    /// <summary>
    /// Remembers the wish to show a banner apart from its strip, so ShowBanner works before the
    /// load has answered; PlaceBanner reads it.
    /// </summary>
    private readonly HashSet<string> _bannersWanted = new();
    private readonly List<string> _testDevices = new();
    private string _sdkKey = "";
    private Random? _random;
    private AdNetworkRunner? _runner;
    /// <summary>
    /// Covers the wait between Initialize and IsInitialized, so that a second call in that gap does
    /// not start a second coroutine.
    /// </summary>
    private bool _initializing;
    private int _serial;

    public AdFormatCallbacks Banner { get; } = new();

    public AdFormatCallbacks Interstitial { get; } = new();

    public AdFormatCallbacks Rewarded { get; } = new();

    public AdScript Script { get; } = new();

    public AdNetworkOptions? Options { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>Why the last initialisation was refused, in words a player can read; null when it was not.</summary>
    public string? InitializationProblem { get; private set; }

    public string UserId { get; set; } = "";

    public IReadOnlyList<string> TestDevices => _testDevices;

    public FullScreenAdOverlay? Showing { get; private set; }

    public event Action<AdNetworkConfiguration>? Initialized;

    /// <summary>
    /// The game's settings are read on first use and then kept, so later changes to them have no
    /// effect here; assigning Options does, from the next read on.
    /// </summary>
    private AdNetworkOptions Settings => Options ??= AdNetworkOptions.From(SkyhaulGame.Settings);

    private bool TestMode => _testDevices.Count > 0;

    public void SetSdkKey(string? key) => _sdkKey = key ?? "";

    public void SetTestDevices(IEnumerable<string>? ids)
    {
        _testDevices.Clear();
        // Null counts as an empty list and blank ids are dropped, so a list of blanks leaves test
        // mode off.
        _testDevices.AddRange((ids ?? []).Where(static id => !string.IsNullOrWhiteSpace(id)));
    }

    public void Initialize()
    {
        if (IsInitialized || _initializing)
        {
            Debug.LogWarning("Ad network: initialise called again; ignored.");
            return;
        }

        // A refusal leaves both flags false, so Initialize can be called again once a valid key is
        // set.
        if (!SdkKeyCheck.IsWellFormed(_sdkKey))
        {
            // The key is a secret: say what is wrong with it, never what it is.
            string what = _sdkKey.Length == 0 ? "no key is set" : $"the key set has {_sdkKey.Length} characters"
                + (SdkKeyCheck.HasOnlyKeyCharacters(_sdkKey) ? "" : ", some outside that set");
            Debug.LogError($"Ad network: not initialised: the SDK key must be exactly {SdkKeyCheck.Length} letters, digits, '-' or '_', but {what}. Check the MediationSdkKey setting.");
            InitializationProblem = "The advert service did not start: the MediationSdkKey setting is not a valid key.";
            return;
        }

        InitializationProblem = null;
        _initializing = true;
        // Drawn only after the key is accepted: a refused call takes nothing from the engine's
        // generator.
        _random = new Random(Rand.Range(int.MinValue, int.MaxValue));
        Runner.StartCoroutine(InitializeAfter(Settings.InitSeconds));
    }

    public void Load(AdFormat format, string unitId, BannerPosition position = BannerPosition.BottomCenter)
    {
        unitId ??= "";
        AdFormatCallbacks callbacks = CallbacksOf(format);
        // Returns before any draw, so a refused load shifts neither the random sequence nor the
        // serial.
        if (!IsInitialized || _random is null)
        {
            var error = new AdError(AdError.NotInitializedCode, "The ad network is not initialised");
            MainThread.Post(() => callbacks.RaiseLoadFailed(unitId, error));
            return;
        }

        // Every load draws the same numbers, scripted or not, so a script does not shift later outcomes.
        bool fill = _random.NextDouble() < Settings.FillRate;
        // The factor runs from 0.8 up to just under 1.2: a setting of 1 s with a draw of 0.25
        // gives 0.9 s.
        double latency = Settings.LoadLatencySeconds * (0.8 + 0.4 * _random.NextDouble());
        double revenue = RevenueOf(format, _random.NextDouble());
        int network = _random.Next(s_demand.Length);
        fill = Script.NextLoad() ?? fill;
        // What a real network would decide is an answer from outside: a recording keeps it, a replay hands it back.
        (fill, latency, revenue, network) = LoadDecision.Parse(Outside.Text(LoadDecision.Channel, LoadDecision.Format(fill, latency, revenue, network)), (fill, latency, revenue, network));
        // The index has been through Parse, so it is clamped to the table before use. The serial
        // goes up for loads that will not fill too.
        var info = new AdInfo(unitId, format, s_demand[Math.Clamp(network, 0, s_demand.Length - 1)], "cr-" + (++_serial).ToString(CultureInfo.InvariantCulture), revenue);
        // Loads in flight wait separately, so a later one with a shorter latency can answer first.
        Runner.StartCoroutine(AnswerLoad(info, fill, latency, position));
    }

    public bool IsReady(AdFormat format, string unitId) => IsInitialized && _loaded.ContainsKey((format, unitId ?? ""));

    public void ShowFullScreen(AdFormat format, string unitId)
    {
        unitId ??= "";
        AdFormatCallbacks callbacks = CallbacksOf(format);
        AdInfo? info = _loaded.GetValueOrDefault((format, unitId));
        // A refused show still has to pass an AdInfo to its handlers, so a blank one with zero
        // revenue stands in.
        AdInfo shownInfo = info ?? new AdInfo(unitId, format, "", "", 0);
        // The first reason that applies wins. A show refused because another advert is up leaves
        // the loaded one in place for later.
        AdError? refusal = !IsInitialized || _random is null ? new AdError(AdError.NotInitializedCode, "The ad network is not initialised")
            : Showing is not null ? new AdError(AdError.AlreadyShowingCode, "Another full-screen advert is on screen")
            : info is null ? new AdError(AdError.NotReadyCode, "No advert is loaded for this unit")
            : null;
        if (refusal is not null)
        {
            MainThread.Post(() => callbacks.RaiseDisplayFailed(unitId, refusal, shownInfo));
            return;
        }

        // Taken out before the outcome is known: a show that fails to display also uses up the
        // advert, and the unit needs a new load.
        _loaded.Remove((format, unitId));
        // Both draws come before the script is asked, so a scripted show uses as many numbers as
        // an unscripted one.
        bool fails = _random!.NextDouble() < Settings.DisplayFailureRate;
        int headline = _random.Next(1000);
        // A scripted outcome overrides the draw. Without one, a draw of 0.03 against a rate of
        // 0.05 fails, while 0.5 goes on to play out or wait for a viewer.
        AdShowOutcome outcome = Script.NextShow()
            ?? (fails ? AdShowOutcome.FailToDisplay : Settings.Headless ? AdShowOutcome.PlayOut : AdShowOutcome.WaitForViewer);
        (outcome, headline) = ShowDecision.Parse(Outside.Text(ShowDecision.Channel, ShowDecision.Format(outcome, headline)), (outcome, headline));
        if (outcome == AdShowOutcome.FailToDisplay)
        {
            var error = new AdError(AdError.DisplayFailedCode, "The advert could not be displayed");
            MainThread.Post(() => callbacks.RaiseDisplayFailed(unitId, error, shownInfo));
            return;
        }

        double duration = format == AdFormat.Rewarded ? Settings.RewardedSeconds : Settings.InterstitialSeconds;
        Showing = FullScreenAdOverlay.Open(this, shownInfo, outcome, duration, TestMode, headline);
        Application.HoldForOverlay(true);
        MainThread.Post(() => callbacks.RaiseDisplayed(unitId, shownInfo));
    }

    public void ShowBanner(string unitId, bool visible)
    {
        unitId ??= "";
        if (visible)
        {
            _bannersWanted.Add(unitId);
        }
        else
        {
            _bannersWanted.Remove(unitId);
        }

        // With no filled strip yet, only the wish is recorded.
        if (_banners.TryGetValue(unitId, out BannerStrip? strip) && strip.Info is not null)
        {
            strip.SetVisible(visible);
        }
    }

    public BannerStrip? BannerOf(string unitId) => _banners.GetValueOrDefault(unitId);

    internal void OnRewardEarned(FullScreenAdOverlay overlay)
    {
        AdInfo info = overlay.Info!;
        var reward = new AdReward("reward", 1);
        MainThread.Post(() => Rewarded.RaiseRewardReceived(info.UnitId, reward, info));
    }

    internal void OnFullScreenClicked(FullScreenAdOverlay overlay)
    {
        AdInfo info = overlay.Info!;
        AdFormatCallbacks callbacks = CallbacksOf(overlay.Format);
        MainThread.Post(() => callbacks.RaiseClicked(info.UnitId, info));
    }

    internal void OnFullScreenClosed(FullScreenAdOverlay overlay)
    {
        // Only the overlay now showing may close, so a repeated call neither releases the hold nor
        // raises hidden twice.
        if (Showing != overlay)
        {
            return;
        }

        // Cleared before hidden is posted, so a handler can show the next advert straight away.
        Showing = null;
        GameObject.Destroy(overlay.gameObject);
        Application.HoldForOverlay(false);
        AdInfo info = overlay.Info!;
        AdFormatCallbacks callbacks = CallbacksOf(overlay.Format);
        MainThread.Post(() => callbacks.RaiseHidden(info.UnitId, info));
    }

    internal void OnBannerClicked(BannerStrip strip)
    {
        AdInfo info = strip.Info!;
        MainThread.Post(() => Banner.RaiseClicked(info.UnitId, info));
    }

    public AdFormatCallbacks CallbacksOf(AdFormat format) => format switch
    {
        AdFormat.Banner => Banner,
        AdFormat.Interstitial => Interstitial,
        _ => Rewarded,
    };

    private AdNetworkRunner Runner
    {
        get
        {
            if (_runner is null || _runner.IsDestroyed)
            {
                _runner = AdNetworkRunner.Create();
            }

            return _runner;
        }
    }

    private IEnumerator InitializeAfter(double seconds)
    {
        yield return new WaitForSecondsRealtime((float)seconds);
        // Set before the handlers run, so that one of them can call Load at once. They are raised
        // directly because the wait has already left the Initialize call.
        IsInitialized = true;
        _initializing = false;
        Debug.Log(TestMode ? "Ad network: initialised (test adverts)" : "Ad network: initialised");
        var configuration = new AdNetworkConfiguration(TestMode, "US", _testDevices.ToArray());
        AdFormatCallbacks.Each(Initialized, h => h(configuration), "An ad network initialised callback");
    }

    private IEnumerator AnswerLoad(AdInfo info, bool fill, double latency, BannerPosition position)
    {
        yield return new WaitForSecondsRealtime((float)latency);
        AdFormatCallbacks callbacks = CallbacksOf(info.Format);
        if (!fill)
        {
            callbacks.RaiseLoadFailed(info.UnitId, new AdError(AdError.NoFillCode, "No fill"));
            yield break;
        }

        // Stored before Loaded is raised, so a handler finds the unit ready. A no-fill stops above
        // and keeps any advert loaded earlier.
        _loaded[(info.Format, info.UnitId)] = info;
        if (info.Format == AdFormat.Banner)
        {
            PlaceBanner(info, position);
        }

        callbacks.RaiseLoaded(info.UnitId, info);
    }

    private void PlaceBanner(AdInfo info, BannerPosition position)
    {
        // A reload at the same position refills the existing strip; a new position replaces it,
        // which keeps one strip per unit.
        if (!_banners.TryGetValue(info.UnitId, out BannerStrip? strip) || strip.IsDestroyed || strip.Position != position)
        {
            if (strip is not null && !strip.IsDestroyed)
            {
                GameObject.Destroy(strip.gameObject);
            }

            strip = BannerStrip.Create(this, info.UnitId, position);
            _banners[info.UnitId] = strip;
        }

        strip.Fill(info, TestMode);
        // Visibility follows the latest ShowBanner or hide for the unit, even one made while the
        // load was under way.
        strip.SetVisible(_bannersWanted.Contains(info.UnitId));
    }

    private static double RevenueOf(AdFormat format, double draw)
    {
        (double low, double high) = format switch
        {
            AdFormat.Banner => (0.0002, 0.0012),
            AdFormat.Interstitial => (0.004, 0.02),
            _ => (0.01, 0.04),
        };
        // Places the draw linearly within the format's range: a banner draw of 0.25 gives 0.0002 +
        // 0.001 * 0.25 = 0.00045.
        return Math.Round(low + (high - low) * draw, 6);
    }
}
