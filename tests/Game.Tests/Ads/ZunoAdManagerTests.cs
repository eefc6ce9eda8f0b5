/*
 * Drives the ad manager through initialisation, show requests and bad configurations against a
 * simulated ad network. Each test builds its own AdWorld and then either calls Start or calls
 * InitMediation itself when the moment of the call matters. Results are read from three places:
 * the trace of reported events, the ad log lines, and the state of the static AdNetwork. Loading
 * takes simulated time, so tests wait between a request and the state they check.
 */
using Skyhaul.Game.Platform;
using Skyhaul.Game.Sdk.Core;
using Xunit;

namespace Skyhaul.Game.Tests.Ads;

public sealed class ZunoAdManagerTests
{
    [Fact]
    public void Initialising_mediation_gives_each_unit_its_configured_id_and_first_load_then_reports_ready()
    {
        using var w = new AdWorld();
        // The id set here must lose to the configured one: the inter unit ends up with "i-1".
        w.Manager.AndroidInterId = "from-the-scene";
        w.Manager.OnAdsInit += () => w.Trace.Add("OnAdsInit");
        w.Manager.InitMediation(AdWorld.Config());
        // Still empty because the network finishes initialising in later frames; the user id, by
        // contrast, is already set when the call returns.
        Assert.Empty(w.Trace);
        Assert.Equal(ZunoEvent.User!.Uid, AdNetwork.UserId);
        Assert.Empty(AdNetwork.TestDeviceAdvertisingIds);
        w.T.Host.RunUntil(() => AdNetwork.IsInitialized, 200);

        Assert.Equal(["MEDIATION_INITIALIZED -1", "OnAdsInit"], w.Trace);
        Assert.Equal(["ZunoAdManager OnMopubSdkInitialized", "ZunoAdManager Config Loaded", "Banner LoadAd()", "RV LoadAd()", "Inter LoadAd()"], w.AdLog);
        Assert.Equal(("b-1", "r-1", "i-1"), (w.Manager.Banner!.ADUnitId, w.Manager.RewardedVideo!.ADUnitId, w.Manager.Inter!.ADUnitId));
        Assert.Equal(("BANNER", "RV", "INTER"), (w.Manager.Banner.UnitType, w.Manager.RewardedVideo.UnitType, w.Manager.Inter.UnitType));
        Assert.DoesNotContain(w.T.Log.Errors, e => e.StartsWith("ZunoAdManager", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_network_already_initialised_the_units_start_within_the_call_and_nothing_is_set_again()
    {
        // A development build is what makes the last two asserts mean something: on the normal
        // path it would log the debug line and register a test device, so their absence shows that
        // the set-up was skipped.
        using var w = new AdWorld(devBuild: true);
        AdNetwork.SetUserId("earlier");
        w.T.StartNetwork();
        w.Manager.OnAdsInit += () => w.Trace.Add("OnAdsInit");

        w.Manager.InitMediation(AdWorld.Config());

        // No frame has run since InitMediation, so both events must have been raised inside the
        // call.
        Assert.Equal(["MEDIATION_INITIALIZED -1", "OnAdsInit"], w.Trace);
        Assert.Equal("earlier", AdNetwork.UserId);
        Assert.Empty(AdNetwork.TestDeviceAdvertisingIds);
        Assert.DoesNotContain("This is a debug build!", w.AdLog);
    }

    [Fact]
    public void A_development_build_names_this_device_a_test_device()
    {
        using var w = new AdWorld(devBuild: true);
        string idfa = ZunoEvent.User!.Idfa;
        w.Start();

        Assert.Contains("This is a debug build!", w.AdLog);
        Assert.Equal([idfa], AdNetwork.TestDeviceAdvertisingIds);
    }

    [Theory]
    [InlineData("ShowInter", false, "SHOW_INTER_CALLED -1 Idle", "ZunoAdManager ShowInter _inter.IsReady() False")]
    [InlineData("ShowInter", true, "SHOW_INTER_CALLED -1 Ready", null)]
    [InlineData("ShowRv", false, "SHOW_RV_CALLED -1 Idle", "ZunoAdManager ShowRv _rv.IsReady() False")]
    [InlineData("ShowRv", true, "SHOW_RV_CALLED -1 Ready", null)]
    [InlineData("ShowBanner", false, "SHOW_BANNER_CALLED -1 Idle", "ZunoAdManager ShowBanner _banner.IsReady() False")]
    [InlineData("ShowBanner", true, "SHOW_BANNER_CALLED -1 Ready", null)]
    public void A_show_request_reports_the_units_status_and_shows_only_a_ready_unit(string operation, bool loaded, string expectedEvent, string? notReadyLine)
    {
        // With a fill rate of 0 the loads fail and the unit stays Idle; with 1 it is Ready once
        // Start returns.
        using var w = new AdWorld(AdTestHost.Options() with { FillRate = loaded ? 1 : 0 });
        w.Start();
        w.Trace.Clear();
        // Start-up has already logged lines and traced events; the count taken here and the
        // cleared trace leave only what the show request adds.
        int logLines = w.AdLog.Count();

        switch (operation)
        {
            case "ShowInter": w.Manager.ShowInter(); break;
            case "ShowRv": w.Manager.ShowRv(); break;
            default: w.Manager.ShowBanner(); break;
        }

        Assert.Equal([expectedEvent], w.Trace.Where(e => e.StartsWith("SHOW_", StringComparison.Ordinal)));
        Assert.Equal(notReadyLine is null ? [] : [notReadyLine], w.AdLog.Skip(logLines).Where(l => l.StartsWith("ZunoAdManager", StringComparison.Ordinal)));
        // A banner never counts as a full-screen advert, so it is looked up by its unit id; a
        // banner the network does not know counts as not shown.
        bool shown = operation == "ShowBanner" ? AdNetwork.Banner("b-1")?.IsVisible == true : AdNetwork.ShowingFullScreen is not null;
        Assert.Equal(loaded, shown);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void An_auto_shown_banner_is_shown_at_every_ready_report(bool autoShow, int shows)
    {
        using var w = new AdWorld(autoShowBanner: autoShow);
        w.Start();
        // The repeated report loads the banner again, and the 0.7 seconds let that load finish.
        // One ready report from Start and one from here make the two shows expected with auto-show
        // on.
        w.Manager.OnMediationSdkInitialized();
        w.T.Seconds(0.7);

        Assert.Equal(Enumerable.Repeat("SHOW_BANNER_CALLED -1 Ready", shows), w.Trace.Where(e => e.StartsWith("SHOW_BANNER", StringComparison.Ordinal)));
        Assert.Equal(autoShow, AdNetwork.Banner("b-1")!.IsVisible);
    }

    [Fact]
    public void Mediation_reported_initialised_twice_still_grants_one_reward_per_video()
    {
        using var w = new AdWorld();
        w.Start();
        // If the second report subscribed the manager or the units again, a single video would
        // raise its reward and close twice and trace AD_CLOSED_RV twice.
        w.Manager.OnMediationSdkInitialized();
        w.T.Seconds(0.7);
        int rewards = 0, closes = 0;
        w.Manager.RewardedVideo!.OnRewardedReceived += () => rewards++;
        w.Manager.RewardedVideo.OnAdClosedEvent += () => closes++;

        w.Manager.ShowRv();
        w.T.Seconds(3);

        Assert.Equal((1, 1), (rewards, closes));
        Assert.Single(w.Trace, "AD_CLOSED_RV -1");
    }

    [Theory]
    [InlineData("banner")]
    [InlineData("inter")]
    [InlineData("rv")]
    [InlineData("all")]
    public void A_configuration_without_a_units_record_logs_it_and_starts_the_others(string missing)
    {
        using var w = new AdWorld();
        bool ready = false;
        w.Manager.OnAdsInit += () => ready = true;
        // "all" uses a configuration with no unit records; the other cases leave out one record by
        // passing a null id.
        ZunoConfigJson conf = missing == "all"
            ? new ZunoConfigJson()
            : AdWorld.Config(banner: missing == "banner" ? null : "b-1", inter: missing == "inter" ? null : "i-1", rv: missing == "rv" ? null : "r-1");

        w.Start(conf);

        Assert.True(ready);
        string[] kinds = missing == "all" ? ["banner", "inter", "rv"] : [missing];
        foreach (string kind in kinds)
        {
            Assert.Contains(w.T.Log.Errors, e => e.StartsWith($"ZunoAdManager: the configuration names no {kind} unit", StringComparison.Ordinal));
        }

        // Only configured units may load: one missing record leaves 3 - 1 = 2 load lines, and
        // three missing leave none.
        Assert.Equal(3 - kinds.Length, w.AdLog.Count(l => l.EndsWith("LoadAd()", StringComparison.Ordinal)));
        // These calls have no assert after them: the test fails if showing a unit that was never
        // configured throws.
        w.Manager.ShowInter();
        w.Manager.ShowRv();
    }

    [Fact]
    public void A_malformed_sdk_key_is_refused_with_a_clear_error_and_nothing_breaks()
    {
        // An easily recognised text, so that the search through the messages can prove the refused
        // key is not written to the log.
        const string badKey = "not-a-real-key+secret";
        using var w = new AdWorld();
        // Must be replaced before InitMediation, the call that leads to the key being checked.
        w.Manager.SdkKeySource = static () => badKey;
        bool ready = false;
        w.Manager.OnAdsInit += () => ready = true;

        w.Manager.InitMediation(AdWorld.Config());
        w.T.Seconds(2);
        w.Manager.ShowRv();

        Assert.False(ready);
        Assert.False(AdNetwork.IsInitialized);
        Assert.Contains("MediationSdkKey", AdNetwork.InitializationProblem, StringComparison.Ordinal);
        Assert.Contains(w.T.Log.Errors, e => e.Contains("SDK key must be exactly 86", StringComparison.Ordinal));
        Assert.DoesNotContain(w.T.Log.Messages, m => m.Contains(badKey, StringComparison.Ordinal));
        // After the refusal a show request still takes the ordinary not-ready path and does not
        // throw.
        Assert.Contains("ZunoAdManager ShowRv _rv.IsReady() False", w.AdLog);
    }
}
