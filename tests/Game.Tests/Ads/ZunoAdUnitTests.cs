/*
 * Tests the banner, interstitial and rewarded adapters below the level of the manager: loading and
 * retrying, showing and closing, and their subscriptions to the network's callbacks. Most tests
 * create one adapter through NewUnit, while the close test takes the units of a started manager.
 * Outcomes are steered by scripting the network's next loads or shows, or by raising its callbacks
 * directly. The order of entries in the trace and the log is part of what is checked, because
 * listeners depend on the state they find when they run.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Game.Platform;
using Skyhaul.Game.Sdk.Ads;
using Xunit;

namespace Skyhaul.Game.Tests.Ads;

public sealed class ZunoAdUnitTests
{
    /// <summary>
    /// Adds the adapter to a fresh object and runs init before any frame passes. The caller
    /// supplies init as a lambda so that Init is called on the concrete adapter type.
    /// </summary>
    private static T NewUnit<T>(string unitId, Action<T> init)
        where T : ZunoAdBase, new()
    {
        T unit = new GameObject("unit").AddComponent<T>();
        init(unit);
        return unit;
    }

    [Fact]
    public void Failed_loads_retry_after_4_8_and_12_seconds_and_a_success_resets_the_delay()
    {
        // Without load latency, the time between two answers is the retry delay itself, give or
        // take a frame.
        using var w = new AdWorld(AdTestHost.Options() with { LoadLatencySeconds = 0 });
        w.T.StartNetwork();
        AppLovinInter unit = NewUnit<AppLovinInter>("i-1", u => u.Init("i-1"));
        var answeredAt = new List<float>();
        AdNetwork.InterstitialCallbacks.Loaded += (_, _) => answeredAt.Add(Time.time);
        AdNetwork.InterstitialCallbacks.LoadFailed += (_, _) => answeredAt.Add(Time.time);
        // Three failures, a success, then one more failure. The sixth load lies past the end of
        // the script and is expected to succeed.
        AdNetwork.Script.Loads(false, false, false, true, false);
        unit.LoadAd();
        // The three delays add up to 4 + 8 + 12 = 24 seconds, so the fourth load has been answered
        // by 25.
        w.T.Seconds(25);
        Assert.True(unit.IsReady());
        Assert.Equal(0, unit.FailureCount);

        // Asks again after the success: this load fails, and its retry must come after 4 seconds
        // and not 16, which 5 seconds are enough to show.
        unit.LoadAd();
        w.T.Seconds(5);

        float[] gaps = answeredAt.Zip(answeredAt.Skip(1), (a, b) => b - a).ToArray();
        // Six answers leave five gaps between them.
        Assert.Equal(5, gaps.Length);
        // Each answer comes one frame after its load was asked for; the fourth gap is the test's own wait.
        Assert.All(new[] { 4f, 8f, 12f, gaps[3], 4f }.Zip(gaps), p => Assert.InRange(p.Second - p.First, 0f, 0.03f));
        Assert.Equal(
            ["AD_FAILED_INTER 1 error message: No fill", "AD_FAILED_INTER 2 error message: No fill", "AD_FAILED_INTER 3 error message: No fill",
             "AD_LOADED_INTER -1", "AD_FAILED_INTER 1 error message: No fill", "AD_LOADED_INTER -1"],
            w.Trace);
        Assert.Equal(6, w.AdLog.Count(l => l == "Inter LoadAd()"));
        Assert.True(unit.IsReady());
    }

    [Theory]
    [InlineData(AdFormat.Banner, "Banner LoadAd()", "AppLovinBanner OnAdFailed arg1 u-1 error: No fill", "BANNER")]
    [InlineData(AdFormat.Interstitial, "Inter LoadAd()", "AppLovinInter OnAdFailed arg1 u-1 error: No fill", "INTER")]
    [InlineData(AdFormat.Rewarded, "RV LoadAd()", "AppLovinRv OnAdFailed arg1 u-1 error: No fill", "RV")]
    public void Each_adapter_reports_its_loads_and_runs_ready_listeners_before_the_loaded_event(AdFormat format, string loadLine, string failLine, string type)
    {
        using var w = new AdWorld();
        w.T.StartNetwork();
        ZunoAdBase unit = format switch
        {
            AdFormat.Banner => NewUnit<AppLovinBanner>("u-1", u => u.Init("u-1")),
            AdFormat.Interstitial => NewUnit<AppLovinInter>("u-1", u => u.Init("u-1")),
            _ => NewUnit<AppLovinRv>("u-1", u => u.Init("u-1")),
        };
        Assert.Equal(type, unit.UnitType);
        // Records the status seen by the listener: it must already be Ready, and the entry must
        // come before AD_LOADED in the trace.
        unit.OnAdReadyEvent += () => w.Trace.Add("ready listener " + unit.CurrentStatus);
        AdNetwork.Script.Loads(false, true);
        unit.LoadAd();
        // Long enough for the scripted failure to arrive, but well short of the 4-second retry.
        w.T.Seconds(0.7);
        Assert.Equal(AdStatus.Idle, unit.CurrentStatus);
        // Covers the 4-second retry delay plus the 0.7 seconds allowed for the load.
        w.T.Seconds(4.7);

        Assert.Equal([loadLine, failLine, "OnAdFailed " + type, loadLine, "OnAdLoaded " + type], w.AdLog);
        Assert.Equal(["AD_FAILED_" + type + " 1 error message: No fill", "ready listener Ready", "AD_LOADED_" + type + " -1"], w.Trace);
    }

    /// <summary>
    /// The last two columns count shown and reward events. A rewarded unit raises no shown event
    /// even when it plays out, and it grants the reward only then: closing early or failing to
    /// display gives none.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, AdShowOutcome.PlayOut, "AppLovinInter OnInterstitialHiddenEvent i-1", 1, 0)]
    [InlineData(AdFormat.Interstitial, AdShowOutcome.FailToDisplay, "AppLovinInter OnInterstitialAdFailedToDisplayEvent i-1", 0, 0)]
    [InlineData(AdFormat.Rewarded, AdShowOutcome.PlayOut, "AppLovinRv OnRVHiddenEvent r-1", 0, 1)]
    [InlineData(AdFormat.Rewarded, AdShowOutcome.CloseEarly, "AppLovinRv OnRVHiddenEvent r-1", 0, 0)]
    [InlineData(AdFormat.Rewarded, AdShowOutcome.FailToDisplay, "AppLovinRv OnInterstitialAdFailedToDisplayEvent r-1", 0, 0)]
    public void A_close_or_failed_display_reloads_before_the_closed_listeners_run(AdFormat format, AdShowOutcome outcome, string closeLine, int shown, int rewards)
    {
        using var w = new AdWorld();
        w.Start();
        ZunoAdBase unit = format == AdFormat.Rewarded ? w.Manager.RewardedVideo! : w.Manager.Inter!;
        string type = unit.UnitType!;
        int shownCount = 0, rewardCount = 0;
        unit.OnAdShownEvent += () => shownCount++;
        unit.OnRewardedReceived += () => rewardCount++;
        // Writes the load count into the trace at the moment the listener runs. One more than
        // loadsBefore proves that the reload was requested first, and ready=False that it has not
        // finished yet.
        unit.OnAdClosedEvent += () => w.Trace.Add($"closed listener ready={unit.IsReady()} reloads={w.AdLog.Count(l => l.EndsWith("LoadAd()", StringComparison.Ordinal))}");
        int loadsBefore = w.AdLog.Count(l => l.EndsWith("LoadAd()", StringComparison.Ordinal));
        // The outcome has to be scripted before Show, which uses it up.
        AdNetwork.Script.Shows(outcome);
        w.Trace.Clear();
        Assert.True(unit.Show());
        w.T.Seconds(0.1);
        // An advert on screen leaves its unit ready until it closes.
        Assert.Equal(outcome != AdShowOutcome.FailToDisplay, unit.IsReady());
        w.T.Seconds(3);

        // Only the first two entries are compared, because the reload goes on to trace its own
        // events during the 3 seconds.
        Assert.Equal(["AD_CLOSED_" + type + " -1", $"closed listener ready=False reloads={loadsBefore + 1}"], w.Trace.Take(2));
        Assert.Contains(closeLine, w.AdLog);
        Assert.Equal(shown, shownCount);
        Assert.Equal(rewards, rewardCount);
        Assert.Equal(outcome == AdShowOutcome.FailToDisplay ? 0 : 1, w.AdLog.Count(l => l.Contains("OnAdDisplayedEvent", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_show_the_network_does_not_have_ready_returns_false_and_changes_nothing()
    {
        using var w = new AdWorld();
        w.T.StartNetwork();
        // LoadAd is never called, so the network has nothing ready under this id.
        AppLovinInter unit = NewUnit<AppLovinInter>("i-1", u => u.Init("i-1"));
        int calls = 0;
        unit.OnAdClosedEvent += () => calls++;
        unit.OnAdShownEvent += () => calls++;

        Assert.False(unit.Show());
        w.T.Seconds(0.5);

        Assert.Null(AdNetwork.ShowingFullScreen);
        Assert.Equal(AdStatus.Idle, unit.CurrentStatus);
        Assert.Equal(0, calls);
        Assert.Empty(w.Trace);
    }

    /// <summary>
    /// The advert carries the id "other", not the unit's own, and is still handled. Without ad
    /// information no revenue line is logged, yet the interstitial raises its shown event all the
    /// same; the rewarded unit raises none in either case.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, true, "AppLovinInter OnAdDisplayedEvent other  ", 1)]
    [InlineData(AdFormat.Interstitial, false, null, 1)]
    [InlineData(AdFormat.Rewarded, true, "AppLovinRv OnAdDisplayedEvent other  ", 0)]
    [InlineData(AdFormat.Rewarded, false, null, 0)]
    public void A_displayed_callback_logs_the_revenue_when_it_has_ad_information(AdFormat format, bool withInfo, string? line, int shownRaised)
    {
        using var w = new AdWorld();
        ZunoAdBase unit = format == AdFormat.Rewarded ? NewUnit<AppLovinRv>("r-1", u => u.Init("r-1")) : NewUnit<AppLovinInter>("i-1", u => u.Init("i-1"));
        int shown = 0;
        unit.OnAdShownEvent += () => shown++;
        var info = new AdInfo("other", format, "n", "c", 0.0125);

        AdNetwork.Service.CallbacksOf(format).RaiseDisplayed("other", withInfo ? info : null);

        // The expected text ends in the revenue, as in "AppLovinInter OnAdDisplayedEvent other
        // 0.0125".
        Assert.Equal(line is null ? [] : [line + 0.0125], w.AdLog.Where(l => l.Contains("Displayed", StringComparison.Ordinal)));
        Assert.Equal(shownRaised, shown);
    }

    [Theory]
    [InlineData(AdFormat.Banner, "AppLovinBanner onAdClicked other")]
    [InlineData(AdFormat.Interstitial, "AppLovinInter onAdClicked other")]
    [InlineData(AdFormat.Rewarded, "AppLovinRv onAdClicked other")]
    public void Callbacks_for_any_unit_of_the_format_reach_the_adapter_until_it_is_destroyed(AdFormat format, string clickLine)
    {
        using var w = new AdWorld();
        ZunoAdBase unit = format switch
        {
            AdFormat.Banner => NewUnit<AppLovinBanner>("u", u => u.Init("u")),
            AdFormat.Interstitial => NewUnit<AppLovinInter>("u", u => u.Init("u")),
            _ => NewUnit<AppLovinRv>("u", u => u.Init("u")),
        };
        AdFormatCallbacks sdk = AdNetwork.Service.CallbacksOf(format);
        // Read while the adapter is alive, since destroying it brings the count to 0.
        int handlers = sdk.HandlerCount;
        var info = new AdInfo("other", format, "n", "c", 0);

        sdk.RaiseClicked("other", info);
        sdk.RaiseLoaded("other", info);
        Assert.Equal([clickLine, "OnAdLoaded " + unit.UnitType], w.AdLog);
        // The unit never asked for a load: the callback raised for "other" alone made it ready.
        Assert.True(unit.IsReady());

        GameObject.Destroy(unit.gameObject);
        // The destruction takes effect in this frame; only then may the next click be raised.
        w.T.Host.Step();
        sdk.RaiseClicked("other", info);
        Assert.Equal(0, sdk.HandlerCount);
        Assert.Equal(format == AdFormat.Banner ? 3 : format == AdFormat.Interstitial ? 6 : 7, handlers);
        // Exactly one click line means that the click raised after the destruction was not logged.
        Assert.Single(w.AdLog, clickLine);
    }
}
