/*
 * Checks when a declined end-of-round offer leads to an interstitial. Panel starts an AdWorld,
 * builds the panel object inside it and steps one frame; Decline then plays a string of declines
 * and returns the positions at which an advert appeared. The tests compare those positions with
 * worked ones, or read the log, the counters and the callbacks left after destruction.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Platform;
using Skyhaul.Game.Sdk.Ads;
using Skyhaul.Game.Sdk.Core;
using Xunit;

namespace Skyhaul.Game.Tests.Ads;

public sealed class RoundEndInterHandlerTests
{
    private sealed class Panel : IDisposable
    {
        public Panel(int frequency)
        {
            W = new AdWorld();
            Conf = AdWorld.Config();
            Conf.show_inter_freq = frequency;
            W.AddBootstrap(Conf);
            W.Start();
            GameObject go = TestGame.Create("EndOfRoundPanel", o =>
            {
                o.AddComponent<Button>();
                ZunoRvButton rv = o.AddComponent<ZunoRvButton>();
                o.AddComponent<RoundEndInterHandler>().rvButton = rv;
            });
            Handler = go.GetComponent<RoundEndInterHandler>()!;
            Button = go.GetComponent<ZunoRvButton>()!;
            W.T.Host.Step();
        }

        public AdWorld W { get; }

        public ZunoConfigJson Conf { get; }

        public RoundEndInterHandler Handler { get; }

        public ZunoRvButton Button { get; }

        /// <summary>Declines once per letter: 'R' with the interstitial ready, 'L' while it loads after another trigger showed one. Returns the declines that showed one.</summary>
        public string Decline(string readiness)
        {
            var shown = new List<int>();
            for (int i = 0; i < readiness.Length; i++)
            {
                if (readiness[i] == 'L')
                {
                    W.Manager.ShowInter();
                    // Long enough for that interstitial to close, too short for the next to load;
                    // the two asserts that follow check both halves.
                    W.T.Seconds(1.1);
                    Assert.False(W.Manager.Inter!.IsReady());
                }

                Assert.Null(AdNetwork.ShowingFullScreen);
                Handler.NoThanksPressed();
                // Nothing was on screen just before the press, so an advert showing now came from
                // this decline.
                if (AdNetwork.ShowingFullScreen is not null)
                {
                    shown.Add(i + 1);
                }

                // The interstitial plays out and the next one loads before the player declines again.
                W.T.Seconds(2);
            }

            return string.Join(",", shown);
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// A due decline that finds the interstitial loading stays due, and the count restarts at the
    /// decline that shows one. With frequency 3, "RRLRRRR" misses at 3, shows at 4 and again at 4 +
    /// 3 = 7. Zero or less makes each decline due.
    /// </summary>
    [Theory]
    [InlineData(3, "RRRRRRR", "3,6")]
    [InlineData(3, "RRLRRRR", "4,7")]
    [InlineData(3, "RRLLRR", "5")]
    [InlineData(1, "RRR", "1,2,3")]
    [InlineData(0, "RLR", "1,3")]
    [InlineData(-2, "RR", "1,2")]
    public void Declines_show_an_interstitial_at_the_frequency_and_a_missed_one_at_the_next_ready_decline(int frequency, string readiness, string shownAt)
    {
        using var p = new Panel(frequency);

        Assert.Equal(shownAt, p.Decline(readiness));
    }

    /// <summary>
    /// The first show waits for the larger of the two frequencies; after it the new one alone sets
    /// the gap. Created with 3 and changed to 1 gives 3, 4, 5.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "3,4,5")]
    [InlineData(1, 3, "3")]
    [InlineData(2, 0, "2,3,4,5")]
    public void A_frequency_changed_later_moves_the_threshold_at_once_but_not_the_declines_before_the_first(int atCreation, int later, string shownAt)
    {
        using var p = new Panel(atCreation);
        p.Conf.show_inter_freq = later;

        Assert.Equal(shownAt, p.Decline("RRRRR"));
    }

    [Fact]
    public void A_decline_logs_the_two_counter_tests_but_not_readiness_and_the_panels_video_is_logged_on_close()
    {
        using var p = new Panel(2);
        p.Decline("RL");
        p.Button.ShowRv();
        p.W.T.Seconds(3);

        Assert.Equal(
            ["ZunoRvButton Start()",
             "EndOfRoundPanel NoThanksPressed Should show inter: False    False",
             "EndOfRoundPanel NoThanksPressed Should show inter: True    True",
             "ZunoRvButton ShowRv()", "ZunoRvButton OnRewardedReceived", "ZunoRvButton OnAdClosedEvent() _shouldGiveReward True RvMultiplier 2",
             "EndRoundPanel OnRvShown shouldGiveReward = True rewardMultiplier = 2"],
            p.W.ButtonLog.Where(l => !l.EndsWith("OnAdReadyEvent", StringComparison.Ordinal)));
        // The second decline was due but missed, and the panel's own video changed neither
        // counter.
        Assert.Equal((2, 2), (p.Handler.DismissCount, p.Handler.DeclineCount));
    }

    [Fact]
    public void A_destroyed_policy_lets_go_of_its_button_and_the_interstitial()
    {
        using var p = new Panel(1);
        GameObject.Destroy(p.Handler.gameObject);
        p.W.T.Host.Step();

        // The interstitial belongs to the manager and outlives the panel, so a callback left on it
        // would still reach the destroyed handler.
        Assert.Null(p.Button.OnRvShown);
        Assert.Null(p.W.Manager.Inter!.OnAdClosedEvent);
    }
}
