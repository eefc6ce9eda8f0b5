using Skyhaul.Engine.Core;
using Skyhaul.Game.Platform;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Sdk.Core;
using Xunit;

namespace Skyhaul.Game.Tests.Ads;

/// <summary>One full-screen advert at a time: a show asked for while one is on screen neither reports a ready unit nor counts as shown.</summary>
public sealed class OneAdvertAtATimeTests
{
    private static string[] Shows(AdWorld w) => w.Trace.Where(static t => t.StartsWith("SHOW_", StringComparison.Ordinal)).ToArray();

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void A_show_asked_for_while_an_advert_is_on_screen_reads_showing_and_the_one_on_screen_stays(AdFormat first)
    {
        using var w = new AdWorld();
        w.Start();
        if (first == AdFormat.Interstitial)
        {
            w.Manager.ShowInter();
        }
        else
        {
            w.Manager.ShowRv();
        }

        w.T.Host.Step(2);
        FullScreenAdOverlay shown = AdNetwork.ShowingFullScreen!;
        Assert.NotNull(shown);
        w.Trace.Clear();

        w.Manager.ShowInter();
        w.Manager.ShowRv();
        w.T.Host.Step(2);

        Assert.Equal(["SHOW_INTER_CALLED -1 Showing", "SHOW_RV_CALLED -1 Showing"], Shows(w));
        Assert.Same(shown, AdNetwork.ShowingFullScreen);
        Assert.DoesNotContain(w.Trace, static t => t.StartsWith("AD_CLOSED", StringComparison.Ordinal));

        // Closed, the unit shown reloads; the other one, ready all along, shows on the next request.
        Assert.True(w.T.Host.RunUntil(() => AdNetwork.ShowingFullScreen is null, 300));
        w.T.Host.Step(2);
        w.Trace.Clear();
        (first == AdFormat.Interstitial ? (Action)w.Manager.ShowRv : w.Manager.ShowInter)();
        w.T.Host.Step(2);
        Assert.Equal([first == AdFormat.Interstitial ? "SHOW_RV_CALLED -1 Ready" : "SHOW_INTER_CALLED -1 Ready"], Shows(w));
        Assert.NotSame(shown, AdNetwork.ShowingFullScreen);
        Assert.NotNull(AdNetwork.ShowingFullScreen);
    }

    // The round's decline put an interstitial on screen and the menu came up under it: the countdown's request shows
    // nothing and stays due for the next menu entry.
    [Fact]
    public void The_menu_countdown_that_meets_an_advert_on_screen_is_not_used_up()
    {
        using var w = new AdWorld();
        w.Start();
        GlobalValues.gameStarted = true;
        ZunoConfigJson conf = AdWorld.Config();
        conf.show_inter_freq = 3;
        ZunoManager zuno = TestGame.Create("Sdk", go => go.AddComponent<ZunoManager>(), active: false).GetComponent<ZunoManager>()!;
        zuno.AdManager = w.Manager;
        zuno.AppConf = conf;
        ZunoManager.zuno = zuno;
        w.Manager.ShowInter();
        w.T.Host.Step(2);
        Assert.NotNull(AdNetwork.ShowingFullScreen);
        GlobalValues.counterToInterstitial = 1;
        w.Trace.Clear();

        GameObject menu = TestGame.Create("PreGameStartManager", go => go.AddComponent<PreGameStartManager>());
        w.T.Host.Step(2);
        Assert.Equal(["SHOW_INTER_CALLED -1 Showing"], Shows(w));
        Assert.Equal(0, GlobalValues.counterToInterstitial);

        Assert.True(w.T.Host.RunUntil(() => AdNetwork.ShowingFullScreen is null, 300));
        GameObject.Destroy(menu);
        Assert.True(w.T.Host.RunUntil(() => w.Manager.Inter!.IsReady(), 200));
        w.Trace.Clear();
        TestGame.Create("PreGameStartManager", go => go.AddComponent<PreGameStartManager>());
        w.T.Host.Step(2);

        Assert.Equal(["SHOW_INTER_CALLED -1 Ready"], Shows(w));
        Assert.NotNull(AdNetwork.ShowingFullScreen);
        Assert.Equal(3, GlobalValues.counterToInterstitial);
    }
}
