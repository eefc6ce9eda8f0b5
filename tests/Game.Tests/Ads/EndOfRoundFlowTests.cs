using Skyhaul.Engine.Core;
using Skyhaul.Engine.Scenes;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Platform;
using Skyhaul.Game.Round;
using Skyhaul.Game.Scenes;
using Skyhaul.Game.Sdk.Ads;
using Skyhaul.Game.Sdk.Core;
using Xunit;

namespace Skyhaul.Game.Tests.Ads;

/// <summary>The real round scene with the SDK object, its end screen's video and the end-of-round offer, pressed as a player would.</summary>
public sealed class EndOfRoundFlowTests
{
    private sealed class Rounds : IDisposable
    {
        public Rounds(int frequency = 3, bool devBuild = false)
        {
            W = new AdWorld(devBuild: devBuild);
            ZunoConfigJson conf = AdWorld.Config();
            conf.show_inter_freq = frequency;
            W.AddBootstrap(conf);
            W.Start();
            GlobalValues.gameStarted = true;
            SceneManager.Register(SkyhaulGame.RoundScene, "Round", RoundScene.Build);
        }

        public AdWorld W { get; }

        public MainGameManager Mgm => MainGameManager.mgm!;

        /// <summary>Loads a fresh round and ends it at once with these earnings.</summary>
        public void PlayRound(bool won, int earnings = 50)
        {
            SceneManager.LoadScene(SkyhaulGame.RoundScene);
            W.T.Host.Step(2);
            Mgm.timer = 1e9f;
            Mgm.collectedEnergy = earnings;
            Mgm.EndGame(won);
            // The end screen hides its objects as it opens and then reveals the video offer and the claim button in turn.
            W.T.Seconds(0.1);
            Assert.True(W.T.Host.RunUntil(() => GameObject.Find("ClaimButton") is not null, 300), "the claim button never showed");
        }

        public void Press(string name)
        {
            GameObject? go = GameObject.Find(name);
            Assert.True(go is { activeInHierarchy: true }, name + " is not on screen");
            go!.GetComponent<Button>()!.Press();
            W.T.Host.Step();
        }

        public long Paid => SkyhaulGame.RunStats.GetValueOrDefault(RoundFigures.EnergyEarned);

        public void Dispose() => W.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_development_build_shows_the_demo_buttons_and_they_start_as_their_units_stand(bool devBuild)
    {
        using var r = new Rounds(devBuild: devBuild);
        SceneManager.LoadScene(SkyhaulGame.RoundScene);
        r.W.T.Host.Step(2);

        GameObject? panel = GameObject.Find(AdButtons.DevPanelName);
        Assert.Equal(devBuild, panel is not null);
        if (panel is not null)
        {
            Assert.True(GameObject.Find("DevInterButton")!.GetComponent<Button>()!.interactable);
            Assert.True(GameObject.Find("DevRvButton")!.GetComponent<Button>()!.interactable);
        }
    }

    [Fact]
    public void A_won_round_whose_video_is_watched_pays_three_times_its_earnings()
    {
        using var r = new Rounds();
        r.PlayRound(won: true);

        r.Press(RoundScene.RewardedSlotName);
        r.W.T.Seconds(3);
        Assert.Equal(150, r.Mgm.collectedEnergy);
        Assert.False(r.Mgm.winAdButton!.activeSelf);
        r.Press("ClaimButton");

        Assert.Equal(150, r.Paid);
        Assert.False(EndOfRoundOffer.Instance!.IsOffering);
    }

    [Theory]
    [InlineData(AdShowOutcome.PlayOut, false)]
    [InlineData(AdShowOutcome.CloseEarly, true)]
    public void A_lost_round_whose_video_is_watched_goes_on_and_one_closed_early_stays_lost(AdShowOutcome outcome, bool stillOver)
    {
        using var r = new Rounds();
        r.PlayRound(won: false);
        AdNetwork.Script.Shows(outcome);

        r.Press(RoundScene.RewardedSlotName);
        r.W.T.Seconds(3);

        Assert.Equal(stillOver, r.Mgm.gameOver);
        Assert.Equal(stillOver, r.Mgm.endScreen!.activeSelf);
        Assert.Equal(50, r.Mgm.collectedEnergy);
        Assert.Equal(0, r.Paid);
    }

    [Theory]
    [InlineData(true, 150)]
    [InlineData(false, 50)]
    public void A_video_watched_on_the_offer_while_the_end_screens_press_still_waits_pays_once(bool won, int expected)
    {
        using var r = new Rounds();
        r.PlayRound(won);
        long granted = SkyhaulGame.RunStats.GetValueOrDefault(AdFigures.RewardsGranted);
        // Another advert just played: the end screen's button stays on while the next video loads.
        r.W.Manager.ShowRv();
        r.W.T.Seconds(2.1);
        Assert.False(r.W.Manager.RewardedVideo!.IsReady());
        r.Press(RoundScene.RewardedSlotName);
        r.Press("ClaimButton");
        r.W.T.Seconds(1);

        r.Press(EndOfRoundPanel.VideoButtonName);
        r.W.T.Seconds(3);

        Assert.Equal(expected, r.Mgm.collectedEnergy);
        Assert.Equal(won, r.Mgm.gameOver);
        Assert.Equal(granted + 1, SkyhaulGame.RunStats.GetValueOrDefault(AdFigures.RewardsGranted));
    }

    [Fact]
    public void A_round_revived_before_its_end_screen_had_shown_everything_shows_its_claim_button_when_it_ends_again()
    {
        using var r = new Rounds();
        SceneManager.LoadScene(SkyhaulGame.RoundScene);
        r.W.T.Host.Step(2);
        r.Mgm.EndGame(false);
        r.W.T.Seconds(0.1);
        Assert.True(r.W.T.Host.RunUntil(() => GameObject.Find(RoundScene.RewardedSlotName) is not null, 300));
        r.W.T.Host.Step();
        Assert.Null(GameObject.Find("ClaimButton"));

        r.Press(RoundScene.RewardedSlotName);
        r.W.T.Seconds(3);
        Assert.False(r.Mgm.gameOver);
        r.Mgm.EndGame(false);

        Assert.True(r.W.T.Host.RunUntil(() => GameObject.Find("ClaimButton") is not null, 300), "the claim button never showed");
    }

    [Fact]
    public void Declining_the_end_of_round_video_on_successive_rounds_shows_an_interstitial_on_every_third()
    {
        using var r = new Rounds(frequency: 3);
        var shownAt = new List<int>();
        for (int round = 1; round <= 6; round++)
        {
            r.PlayRound(won: round % 2 == 0);
            r.Press("ClaimButton");
            Assert.True(EndOfRoundOffer.Instance!.IsOffering);
            r.Press(EndOfRoundPanel.DeclineButtonName);
            if (AdNetwork.ShowingFullScreen is { Format: AdFormat.Interstitial })
            {
                shownAt.Add(round);
            }

            r.W.T.Seconds(2);
        }

        Assert.Equal([3, 6], shownAt);
        Assert.Equal(6 * 50, r.Paid);
    }

    [Fact]
    public void The_offer_watched_instead_of_declined_pays_like_the_end_screens_video_and_counts_no_decline()
    {
        using var r = new Rounds(frequency: 1);
        r.PlayRound(won: true);
        r.Press("ClaimButton");

        r.Press(EndOfRoundPanel.VideoButtonName);
        r.W.T.Seconds(3);
        Assert.False(EndOfRoundOffer.Instance!.IsOffering);
        r.Press("ClaimButton");

        Assert.Equal(150, r.Paid);
        Assert.DoesNotContain(r.W.Trace, e => e.StartsWith("SHOW_INTER", StringComparison.Ordinal));
    }
}
