/*
 * Checks when rewarded buttons become pressable, what a watched, abandoned or failed video grants,
 * and that destroyed buttons let go of the ad unit. Most cases run through Rig, which sets up a
 * finished round with 40 energy and an offline offer of 70, then makes a button and records its
 * OnRvShown reports. Amounts are written as round/offline, so 120/70 means that the round's
 * earnings were tripled. A video passes through a reward report and then a close, and the tests
 * tell the two moments apart. The waits follow the durations in AdTestHost.Options.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Platform;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Progression;
using Skyhaul.Game.Round;
using Skyhaul.Game.Sdk.Ads;
using Xunit;

namespace Skyhaul.Game.Tests.Ads;

public sealed class RewardedButtonTests
{
    /// <summary>The kinds of button under test: the plain one, or the granting one of a reward kind.</summary>
    public enum Variant
    {
        /// <summary>
        /// Reports a multiplier of 2 and leaves both amounts as they are.
        /// </summary>
        Plain,
        /// <summary>
        /// Triples the round's energy, 40 to 120.
        /// </summary>
        EndEarnings,
        /// <summary>
        /// Reports a multiplier of 3 but changes neither the amounts nor the round's state.
        /// </summary>
        Revive,
        /// <summary>
        /// Triples the offline amount, 70 to 210, after which the AdButton object is inactive.
        /// </summary>
        Offline,
    }

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Leaves mediation uninitialised, so that a test can make its button before the first load
        /// has answered, or do without mediation altogether.
        /// </summary>
        public Rig(AdNetworkOptions? options = null, bool editor = false)
        {
            W = new AdWorld(options, editor: editor);
            W.AddBootstrap(AdWorld.Config());
            GlobalValues.gameStarted = true;
            Round = TestGame.Create("MainGameManager", go => go.AddComponent<MainGameManager>()).GetComponent<MainGameManager>()!;
            // The round is over and won with energy in hand, so an end-earnings grant has
            // something to triple and a revive would be noticed if it changed gameOver.
            Round.gameOver = true;
            Round.gameWon = true;
            Round.collectedEnergy = 40;
            TestGame.Create("GameManager", go => go.AddComponent<GameManager>());
            Offline = TestGame.Create("Offline Title Text", go => go.AddComponent<TextCounter>()).GetComponent<TextCounter>()!;
            Offline.coinGoal = 70;
            OfflineAdButton = new GameObject("AdButton");
        }

        public AdWorld W { get; }

        public MainGameManager Round { get; }

        public TextCounter Offline { get; }

        public GameObject OfflineAdButton { get; }

        /// <summary>The round's earnings and the offline amount offered, as they stand.</summary>
        public string Amounts => Round.collectedEnergy + "/" + Offline.coinGoal;

        /// <summary>
        /// One entry per OnRvShown, with the amounts as they stood at that moment; "True x3 at
        /// 120/70" therefore shows that the grant came before the report.
        /// </summary>
        public List<string> Shown { get; } = new();

        public ZunoRewarded Rv => W.Manager.RewardedVideo!;

        /// <summary>
        /// Builds the button, subscribes to its report and steps one frame, in which its Start runs
        /// and sets whether it can be pressed.
        /// </summary>
        public ZunoRvButton Make(Variant variant)
        {
            GameObject go = TestGame.Create("RvButton", o =>
            {
                o.AddComponent<Button>();
                if (variant == Variant.Plain)
                {
                    o.AddComponent<ZunoRvButton>();
                }
                else
                {
                    o.AddComponent<ZunoRvButton2>().buttonType = variant switch
                    {
                        Variant.Revive => RewardedButton.Revive,
                        Variant.Offline => RewardedButton.OfflineEarnings,
                        _ => RewardedButton.EndEarnings,
                    };
                }
            });
            // Finds the granting button as well, since ZunoRvButton2 is a ZunoRvButton.
            ZunoRvButton button = go.GetComponent<ZunoRvButton>()!;
            button.OnRvShown += (reward, multiplier) => Shown.Add($"{reward} x{multiplier} at {Amounts}");
            W.T.Host.Step();
            return button;
        }

        public bool Enabled(ZunoRvButton b) => b.gameObject.GetComponent<Button>()!.interactable;

        public void Dispose() => W.Dispose();
    }

    [Theory]
    [InlineData(Variant.Plain)]
    [InlineData(Variant.EndEarnings)]
    public void A_button_is_enabled_exactly_when_a_video_is_ready_and_comes_alive_at_the_next_ready_report(Variant variant)
    {
        using var r = new Rig();
        r.W.Manager.InitMediation(AdWorld.Config());
        r.W.T.Host.RunUntil(() => AdNetwork.IsInitialized, 200);
        // Made after initialisation but before the 0.5 s load has answered, so it has to start
        // disabled and wait for the ready report.
        ZunoRvButton early = r.Make(variant);
        Assert.False(r.Enabled(early));

        r.W.T.Seconds(0.7);
        ZunoRvButton late = r.Make(variant);

        Assert.True(r.Rv.IsReady());
        Assert.True(r.Enabled(early));
        Assert.True(r.Enabled(late));
        // Just one ready line appears: the early button heard the report, while the late one found
        // the unit ready when it started.
        Assert.Equal(["ZunoRvButton Start()", "ZunoRvButton OnAdReadyEvent", "ZunoRvButton Start()"], r.W.ButtonLog);
    }

    [Theory]
    [InlineData(Variant.Plain, "40/70 then True x2 at 40/70")]
    [InlineData(Variant.EndEarnings, "120/70 then True x3 at 120/70")]
    [InlineData(Variant.Revive, "40/70 then True x3 at 40/70")]
    [InlineData(Variant.Offline, "40/210 then True x3 at 40/210")]
    public void A_watched_video_grants_at_the_reward_report_only_on_the_granting_button_and_reports_on_close(Variant variant, string expected)
    {
        using var r = new Rig();
        r.W.Start();
        ZunoRvButton button = r.Make(variant);
        // Keeps the advert on screen after its 2 s, so that at 2.2 s the reward has been reported
        // and the close has not.
        AdNetwork.Script.Shows(AdShowOutcome.WaitForViewer);

        button.ShowRv();
        r.W.T.Seconds(2.2);
        string atReward = r.Amounts;
        // The amounts may have changed by now, but OnRvShown waits for the advert to close.
        Assert.Empty(r.Shown);
        AdNetwork.ShowingFullScreen!.Close();
        r.W.T.Seconds(0.1);

        Assert.Equal(expected, atReward + " then " + string.Join(", ", r.Shown));
        // A revive button leaves the lost or won round where it was; the offline button is gone once it has paid.
        Assert.True(r.Round.gameOver);
        Assert.Equal(variant != Variant.Offline, r.OfflineAdButton.activeSelf);
        Assert.Equal(
            ["ZunoRvButton Start()", "ZunoRvButton ShowRv()", "ZunoRvButton OnRewardedReceived",
             "ZunoRvButton OnAdClosedEvent() _shouldGiveReward True RvMultiplier " + button.RvMultiplier],
            r.W.ButtonLog);
    }

    [Theory]
    [InlineData(Variant.Plain, new[] { AdShowOutcome.PlayOut, AdShowOutcome.CloseEarly, AdShowOutcome.FailToDisplay, AdShowOutcome.PlayOut },
        "True x2 at 40/70|False x2 at 40/70|False x2 at 40/70|True x2 at 40/70")]
    [InlineData(Variant.EndEarnings, new[] { AdShowOutcome.CloseEarly, AdShowOutcome.PlayOut, AdShowOutcome.CloseEarly },
        "False x3 at 40/70|True x3 at 120/70|False x3 at 120/70")]
    public void Each_video_starts_unrewarded_and_one_closed_early_or_failed_grants_nothing(Variant variant, AdShowOutcome[] outcomes, string expected)
    {
        using var r = new Rig();
        r.W.Start();
        ZunoRvButton button = r.Make(variant);
        AdNetwork.Script.Shows(outcomes);

        foreach (AdShowOutcome _ in outcomes)
        {
            button.ShowRv();
            // Covers the 2 s video and the 0.5 s reload, so the next press finds a video ready.
            r.W.T.Seconds(3);
        }

        // For the end-earnings button the amounts run 40, 120, 120: the early close after the paid
        // video neither grants again nor takes anything back.
        Assert.Equal(expected, string.Join("|", r.Shown));
    }

    [Theory]
    [InlineData(Variant.Plain, "True x2 at 40/70")]
    [InlineData(Variant.EndEarnings, "True x3 at 120/70")]
    [InlineData(Variant.Offline, "True x3 at 40/210")]
    public void Presses_while_no_video_is_ready_still_grant_one_reward_for_the_one_video_watched(Variant variant, string expected)
    {
        // With a 2 s load the first two presses come while the unit is still idle.
        using var r = new Rig(AdTestHost.Options() with { LoadLatencySeconds = 2 });
        r.W.Manager.InitMediation(AdWorld.Config());
        r.W.T.Host.RunUntil(() => AdNetwork.IsInitialized, 200);
        ZunoRvButton button = r.Make(variant);
        button.ShowRv();
        button.ShowRv();
        r.W.T.Seconds(3);
        Assert.True(r.Rv.IsReady());

        button.ShowRv();
        r.W.T.Seconds(3);

        Assert.Equal([expected], r.Shown);
        // Three presses must not stack three handlers; with more than one, 40 would be tripled
        // repeatedly instead of ending at 120.
        Assert.Equal(1, r.W.ButtonLog.Count(l => l == "ZunoRvButton OnRewardedReceived"));
        Assert.Equal(["SHOW_RV_CALLED -1 Idle", "SHOW_RV_CALLED -1 Idle", "SHOW_RV_CALLED -1 Ready"], r.W.Trace.Where(e => e.StartsWith("SHOW_RV", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(Variant.Plain)]
    [InlineData(Variant.EndEarnings)]
    public void A_destroyed_button_leaves_nothing_on_the_unit_and_hears_no_later_video(Variant variant)
    {
        using var r = new Rig();
        r.W.Start();
        ZunoRvButton button = r.Make(variant);
        // The video shown next was loaded by Start already, so the scripted failure hits the
        // reload that follows it.
        AdNetwork.Script.Loads(false);
        button.ShowRv();
        r.W.T.Seconds(3);
        // The video closed; the next load failed, so a second press leaves the handlers waiting.
        button.ShowRv();
        GameObject.Destroy(button.gameObject);
        // Gives the unit time to load again after the failure, so that a later video can play with
        // the button gone.
        r.W.T.Seconds(5);
        // Drops the report of the first video, so that anything found below would have come from
        // the destroyed button.
        r.Shown.Clear();

        r.W.Manager.ShowRv();
        r.W.T.Seconds(3);

        // A delegate field is null when it has no subscribers, so these three checks show that the
        // button removed its handlers.
        Assert.Null(r.Rv.OnAdReadyEvent);
        Assert.Null(r.Rv.OnRewardedReceived);
        Assert.Null(r.Rv.OnAdClosedEvent);
        Assert.Empty(r.Shown);
        // The 120 comes from the first video; a handler still attached would have tripled it to
        // 360.
        Assert.Equal(variant == Variant.Plain ? "40/70" : "120/70", r.Amounts);
    }

    [Fact]
    public void Inside_the_editor_the_granting_button_is_always_enabled_and_grants_at_once_with_no_advert()
    {
        using var r = new Rig(editor: true);
        ZunoRvButton button = r.Make(Variant.EndEarnings);
        // Enabled although mediation was never initialised, so there is no unit that could have
        // reported ready.
        Assert.True(r.Enabled(button));

        button.ShowRv();
        r.W.T.Seconds(0.1);

        Assert.Equal(120, r.Round.collectedEnergy);
        Assert.Null(AdNetwork.ShowingFullScreen);
        Assert.DoesNotContain(r.W.Trace, e => e.StartsWith("SHOW_RV", StringComparison.Ordinal));
        // The editor path grants directly and does not raise OnRvShown.
        Assert.Empty(r.Shown);
    }

    [Fact]
    public void The_demo_buttons_enable_themselves_at_their_units_ready_report_and_let_go_when_destroyed()
    {
        using var w = new AdWorld();
        GameObject inter = TestGame.Create("InterDemo", o =>
        {
            // Starts disabled and is made before mediation, so the ready report has to be what
            // enables it.
            o.AddComponent<Button>().interactable = false;
            o.AddComponent<InterButtonDemo>();
        });
        GameObject rv = TestGame.Create("RvDemo", o =>
        {
            o.AddComponent<Button>().interactable = false;
            o.AddComponent<RvButtonDemo>();
        });
        w.T.Host.Step();

        w.Start();
        // Read before the buttons are destroyed and asserted afterwards.
        bool[] enabled = [inter.GetComponent<Button>()!.interactable, rv.GetComponent<Button>()!.interactable];
        GameObject.Destroy(inter);
        GameObject.Destroy(rv);
        w.T.Host.Step();

        Assert.Equal([true, true], enabled);
        // Sorted, because the order in which the two units become ready is not part of the check.
        Assert.Equal(["InterButtonDemo OnInterReady", "RvButtonDemo OnRvReady"], w.ButtonLog.Order(StringComparer.Ordinal));
        Assert.Null(w.Manager.Inter!.OnAdReadyEvent);
        Assert.Null(w.Manager.RewardedVideo!.OnAdReadyEvent);
    }
}
