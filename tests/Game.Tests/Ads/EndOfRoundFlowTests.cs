/*
 * Plays rounds in the real round scene and checks what the end screen's video offer and claim
 * button do to the earnings, the round's state and the decline count. The tests build a Rounds
 * rig, which starts mediation and registers the scene; they then load a round, end it, press
 * buttons by object name and let simulated time pass. Results are read from MainGameManager, from
 * the run's figures in SkyhaulGame.RunStats and from the trace and logs of the AdWorld. Advert
 * outcomes are scripted before the press that shows the video. The waits are worked out from the
 * durations in AdTestHost.Options, so the two have to change together.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Scenes;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Platform;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Round;
using Skyhaul.Game.Scenes;
using Skyhaul.Game.Sdk.Ads;
using Skyhaul.Game.Sdk.Core;
using Xunit;

namespace Skyhaul.Game.Tests.Ads;

/// <summary>The real round scene with the SDK object: its end screen, the one panel that offers the video and declines it, pressed as a player would.</summary>
public sealed class EndOfRoundFlowTests
{
    /// <summary>
    /// Holds the world the rounds are played in. The round's objects are looked up afresh on access
    /// instead of being stored, because LoadRound can replace the scene several times within one
    /// test.
    /// </summary>
    private sealed class Rounds : IDisposable
    {
        public Rounds(int frequency = 3, bool devBuild = false, AdNetworkOptions? options = null)
        {
            W = new AdWorld(options: options, devBuild: devBuild);
            ZunoConfigJson conf = AdWorld.Config();
            // The frequency travels in the bootstrap's AppConf only. W.Start() below is given no
            // configuration and so initialises mediation with a second, default one that does not
            // carry it.
            conf.show_inter_freq = frequency;
            W.AddBootstrap(conf);
            W.Start();
            GlobalValues.gameStarted = true;
            // Registering only names the scene and its builder; LoadRound must run before Mgm can
            // be used.
            SceneManager.Register(SkyhaulGame.RoundScene, "Round", RoundScene.Build);
        }

        public AdWorld W { get; }

        public MainGameManager Mgm => MainGameManager.mgm!;

        /// <summary>
        /// Reads 0 while no reward has been recorded, so it can be compared before and after a
        /// video without checking that the figure exists.
        /// </summary>
        public long Granted => SkyhaulGame.RunStats.GetValueOrDefault(AdFigures.RewardsGranted);

        /// <summary>
        /// Adds up over the run, not per round: six claimed rounds of 50 read 300. It stays 0 until
        /// a claim has paid.
        /// </summary>
        public long Paid => SkyhaulGame.RunStats.GetValueOrDefault(RoundFigures.EnergyEarned);

        /// <summary>
        /// Its DeclineCount goes on across scene loads, which is what lets a test count declines
        /// over several rounds.
        /// </summary>
        public RoundEndInterHandler Policy => GameObject.Find(EndOfRoundPolicy.ObjectName)!.GetComponent<RoundEndInterHandler>()!;

        /// <summary>Loads a fresh round with its spawns held back.</summary>
        public void LoadRound()
        {
            SceneManager.LoadScene(SkyhaulGame.RoundScene);
            W.T.Host.Step(2);
            // Has to come after the load and its two frames, since it is set on the manager of the
            // new round.
            Mgm.timer = 1e9f;
        }

        /// <summary>Loads a fresh round and ends it at once with these earnings.</summary>
        public void PlayRound(bool won, int earnings = 50)
        {
            LoadRound();
            // Set before EndGame so that the end screen opens with these earnings and its offer is
            // based on them.
            Mgm.collectedEnergy = earnings;
            Mgm.EndGame(won);
            WaitForClaim();
        }

        public void WaitForClaim()
        {
            // The end screen hides its objects as it opens and then reveals the video offer and the claim button in turn.
            W.T.Seconds(0.1);
            // A hidden button counts as not found, so this waits for the reveal. The limit of 300
            // frames is 6 s at 0.02 s a frame.
            Assert.True(W.T.Host.RunUntil(() => GameObject.Find("ClaimButton") is not null, 300), "the claim button never showed");
        }

        /// <summary>An item on its way to the craft's beam.</summary>
        public ItemObject Pulled(int value)
        {
            GameObject go = Pool.pool!.GetObject(Mgm.itemObj!);
            go.transform.position = new Vector3(0, -3, 0);
            ItemObject item = go.GetComponent<ItemObject>()!;
            // With speed 0 the item has no movement of its own, so only the pull could bring it
            // in.
            item.AssignItem(new Item { itemValue = value, direction = new Vector3(1, 0, 0), speed = 0 }, 0.5f);
            item.value = value;
            item.isBeingPulled = true;
            // The pull is recorded twice, in the item's flag and in the player's list; the test of
            // pulls in flight later reads the flag of whatever is still listed.
            Mgm.player!.itemsBeingPulled.Add(item);
            return item;
        }

        /// <summary>
        /// Fails with the button's name unless the object is found and active together with its
        /// parents. Whether it is interactable is not asserted here. The single frame afterwards
        /// lets the press take effect while leaving an advert it opened still on screen for the
        /// caller to look at.
        /// </summary>
        public void Press(string name)
        {
            GameObject? go = GameObject.Find(name);
            Assert.True(go is { activeInHierarchy: true }, name + " is not on screen");
            go!.GetComponent<Button>()!.Press();
            W.T.Host.Step();
        }

        public void Dispose() => W.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_development_build_shows_the_demo_buttons_and_they_start_as_their_units_stand(bool devBuild)
    {
        using var r = new Rounds(devBuild: devBuild);
        r.LoadRound();

        GameObject? panel = GameObject.Find(AdButtons.DevPanelName);
        Assert.Equal(devBuild, panel is not null);
        if (panel is not null)
        {
            // The rig has already waited 0.7 s for loads that take 0.5 s, so both units are ready
            // before the scene is built and the buttons must start out pressable.
            Assert.True(GameObject.Find("DevInterButton")!.GetComponent<Button>()!.interactable);
            Assert.True(GameObject.Find("DevRvButton")!.GetComponent<Button>()!.interactable);
        }
    }

    [Fact]
    public void A_won_round_whose_video_is_watched_pays_three_times_its_earnings_and_its_collect_is_no_decline()
    {
        // At frequency 1 a single decline is enough to make an interstitial due, so the missing
        // SHOW_INTER below shows that this claim was not counted as one.
        using var r = new Rounds(frequency: 1);
        r.PlayRound(won: true);

        r.Press(RoundScene.RewardedSlotName);
        r.W.T.Seconds(3);
        // The 3 s cover the 2 s video and its close: 50 x 3 = 150, already on the manager before
        // the claim pays it out.
        Assert.Equal(150, r.Mgm.collectedEnergy);
        Assert.False(r.Mgm.winAdButton!.activeSelf);
        Assert.Equal("Claim", r.Mgm.claimText!.text);
        r.Press("ClaimButton");

        Assert.Equal(150, r.Paid);
        Assert.Equal(0, r.Policy.DeclineCount);
        // The run's policy hears the round's button once per video.
        Assert.Single(r.W.ButtonLog, static m => m.StartsWith("EndRoundPanel OnRvShown", StringComparison.Ordinal));
        Assert.DoesNotContain(r.W.Trace, e => e.StartsWith("SHOW_INTER", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(AdShowOutcome.PlayOut, false)]
    [InlineData(AdShowOutcome.CloseEarly, true)]
    public void A_lost_round_whose_video_is_watched_goes_on_and_one_closed_early_stays_lost(AdShowOutcome outcome, bool stillOver)
    {
        using var r = new Rounds();
        r.PlayRound(won: false);
        // Scripted before the press, as the outcome belongs to the next advert shown.
        AdNetwork.Script.Shows(outcome);

        r.Press(RoundScene.RewardedSlotName);
        r.W.T.Seconds(3);

        Assert.Equal(stillOver, r.Mgm.gameOver);
        Assert.Equal(stillOver, r.Mgm.endScreen!.activeSelf);
        // A revive multiplies nothing, so the earnings stay 50 in both cases, and nothing is paid
        // because the claim button is not pressed.
        Assert.Equal(50, r.Mgm.collectedEnergy);
        Assert.Equal(0, r.Paid);
    }

    // A loss with pulls still on their way (they would have filled the storage), and a press of Revive that found no
    // video ready and waits for one: the one video watched later revives once and triples nothing.
    [Fact]
    public void Pulls_in_flight_at_a_loss_change_nothing_and_the_video_a_waiting_press_gets_revives_once()
    {
        using var r = new Rounds();
        r.LoadRound();
        // Read before any pull starts, both to size the loop and to prove afterwards that none of
        // the pulled items was stored.
        int storage = r.Mgm.storageCount;
        for (int i = 0; i < storage; i++)
        {
            r.Pulled(40);
        }

        r.Mgm.collectedEnergy = 30;
        ItemObject enemy = r.Pulled(-20);
        enemy.isEnemy = true;
        // Collecting the enemy is what ends this round, without a call to EndGame. Its value of
        // -20 takes the 30 down to 10, the figure expected from here to the end of the test.
        r.Mgm.player!.CollectItem(enemy);
        r.WaitForClaim();
        r.W.T.Seconds(2);
        Assert.Equal(10, r.Mgm.collectedEnergy);
        Assert.Equal(storage, r.Mgm.storageCount);
        Assert.DoesNotContain(r.Mgm.player.itemsBeingPulled, i => i.isBeingPulled);

        // Another advert just played: the button stays pressable while the next video loads.
        r.W.Manager.ShowRv();
        // The video takes 2 s and the next load 0.5 s, so at 2.1 s the advert has closed and its
        // successor is not ready before about 2.5 s.
        r.W.T.Seconds(2.1);
        Assert.False(r.W.Manager.RewardedVideo!.IsReady());
        // Taken after the unrelated video, so that the difference counts just what the two presses
        // below bring.
        long granted = r.Granted;
        r.Press(RoundScene.RewardedSlotName);
        Assert.True(r.W.T.Host.RunUntil(() => r.W.Manager.RewardedVideo.IsReady(), 200));
        r.Press(RoundScene.RewardedSlotName);
        r.W.T.Seconds(3);

        Assert.Equal(granted + 1, r.Granted);
        Assert.False(r.Mgm.gameOver);
        Assert.False(r.Mgm.gameWon);
        Assert.Equal(10, r.Mgm.collectedEnergy);
        // The offer was used up by the revive, so a further grant is refused.
        Assert.False(r.Mgm.GrantAdReward());
    }

    // Two ends, two videos, two rewards, each the one its end offered.
    [Fact]
    public void A_revived_round_that_is_won_later_offers_its_triple_with_a_second_video()
    {
        using var r = new Rounds();
        r.PlayRound(won: false, earnings: 40);
        r.Press(RoundScene.RewardedSlotName);
        r.W.T.Seconds(3);
        Assert.False(r.Mgm.gameOver);

        // The same round is ended again without a reload, so the 40 it had collected carries over
        // to the second offer.
        r.Mgm.EndGame(true);
        Assert.True(r.W.T.Host.RunUntil(() => r.W.Manager.RewardedVideo!.IsReady(), 200));
        r.WaitForClaim();
        Assert.True(r.Mgm.OfferStands);
        Assert.Equal(r.Mgm.winTextStart + "40" + r.Mgm.winTextEnd, r.Mgm.endGameEarningsCounter!.text!.text);
        r.Press(RoundScene.RewardedSlotName);
        r.W.T.Seconds(3);
        r.Press("ClaimButton");

        Assert.Equal(2, r.Granted);
        Assert.Equal(1, SkyhaulGame.RunStats[AdFigures.RewardsRevived]);
        Assert.Equal(1, SkyhaulGame.RunStats[AdFigures.RewardsTripled]);
        // The revive paid nothing and the second video tripled the 40 once: 40 x 3 = 120.
        Assert.Equal(120, r.Paid);
    }

    // The hit is seen on the field before the panel covers it, and the panel comes up empty and fills in turn: not
    // one frame of it shows its buttons before their time.
    [Fact]
    public void A_loss_shows_the_enemys_hit_first_and_its_end_screen_opens_empty()
    {
        using var r = new Rounds();
        r.LoadRound();
        r.Mgm.EndGame(false);
        Burst hit = r.Mgm.endScreenLook!.hitBurst!;
        Assert.True(hit.gameObject.activeSelf);
        Assert.False(r.Mgm.endScreen!.activeSelf);

        // RunUntil stops as soon as the screen is active, so the checks below look at the moment
        // it opens, before anything has been revealed.
        Assert.True(r.W.T.Host.RunUntil(() => r.Mgm.endScreen.activeSelf, 100));
        Assert.False(r.Mgm.winAdButton!.activeInHierarchy);
        Assert.Null(GameObject.Find("ClaimButton"));
        Assert.Equal(r.Mgm.endScreenLook.lossPanel, r.Mgm.endScreenLook.panel!.color);
    }

    [Fact]
    public void A_round_revived_before_its_end_screen_had_shown_everything_shows_its_claim_button_when_it_ends_again()
    {
        using var r = new Rounds();
        r.LoadRound();
        // EndGame is called directly because PlayRound would wait for the claim button, and this
        // test has to act before that button appears.
        r.Mgm.EndGame(false);
        r.W.T.Seconds(0.1);
        Assert.True(r.W.T.Host.RunUntil(() => GameObject.Find(RoundScene.RewardedSlotName) is not null, 300));
        r.W.T.Host.Step();
        Assert.Null(GameObject.Find("ClaimButton"));

        // The revive cuts the reveal short between the video offer and the claim button; the
        // second end must run it from the start again.
        r.Press(RoundScene.RewardedSlotName);
        r.W.T.Seconds(3);
        Assert.False(r.Mgm.gameOver);
        r.Mgm.EndGame(false);

        Assert.True(r.W.T.Host.RunUntil(() => GameObject.Find("ClaimButton") is not null, 300), "the claim button never showed");
    }

    [Fact]
    public void Collecting_past_the_video_on_successive_rounds_is_one_tap_and_shows_an_interstitial_on_every_third()
    {
        using var r = new Rounds(frequency: 3);
        var shownAt = new List<int>();
        for (int round = 1; round <= 6; round++)
        {
            // Odd rounds are lost and even ones won, so the interstitials at 3 and 6 follow one
            // loss and one win.
            r.PlayRound(won: round % 2 == 0);
            r.Press("ClaimButton");
            if (AdNetwork.ShowingFullScreen is { Format: AdFormat.Interstitial })
            {
                shownAt.Add(round);
            }

            // Long enough for a 1 s interstitial to close and the next one to load in 0.5 s before
            // another round begins.
            r.W.T.Seconds(2);
        }

        Assert.Equal([3, 6], shownAt);
        Assert.Equal(6, r.Policy.DeclineCount);
        Assert.Equal(6 * 50, r.Paid);
    }

    [Fact]
    public void With_no_fill_the_end_screen_promises_no_video_and_its_collect_still_counts_a_decline()
    {
        // With a fill rate of 0 no load succeeds, so the offer stays without a video however long
        // the test waits.
        using var r = new Rounds(frequency: 1, options: AdTestHost.Options() with { FillRate = 0 });
        r.PlayRound(won: true);
        r.W.T.Seconds(1);

        GameObject slot = r.Mgm.winAdButton!;
        Assert.False(slot.GetComponent<Button>()!.interactable);
        Assert.Equal("No video\nright now", slot.transform.Find(AdButtons.CaptionName)!.gameObject.GetComponent<Text>()!.text);
        Assert.True(slot.transform.Find(AdButtons.LoadingMarkName)!.gameObject.activeSelf);
        Assert.False(r.Mgm.multiplierImg!.activeInHierarchy);

        r.Press("ClaimButton");
        // The decline is counted even though there was no video to take, and the earnings are paid
        // untripled.
        Assert.Equal(1, r.Policy.DeclineCount);
        Assert.Equal(50, r.Paid);
    }
}
