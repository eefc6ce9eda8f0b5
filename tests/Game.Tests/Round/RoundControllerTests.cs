/*
 * Follows a round from its first collection to payout: storage and earnings, winning and losing,
 * the end screen, the video reward, the return to the menu and quitting. Most tests feed results
 * in through world.Collect, which skips the flight to the craft, then read the MainGameManager's
 * fields and texts. Those that check payment first create a GameManager, whose totalEnergy
 * receives the money. Order matters in them: a round must end before a reward counts, and one end
 * can be rewarded and paid just once.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.Storage;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Progression;
using Skyhaul.Game.Round;
using Xunit;

namespace Skyhaul.Game.Tests.Round;

public sealed class RoundControllerTests
{
    [Fact]
    public void Three_collections_fill_a_storage_of_three_and_win()
    {
        using var world = new RoundWorld();
        MainGameManager mgm = world.Mgm;
        // The text is recorded before the first collection, so the list holds four entries for
        // three items.
        var shown = new List<string> { mgm.storageText!.text };
        for (int i = 0; i < 3; i++)
        {
            world.Collect(value: 20);
            shown.Add(mgm.storageText.text);
        }

        Assert.Equal(["3/3", "2/3", "1/3", "0/3"], shown);
        Assert.True(mgm.gameOver);
        Assert.True(mgm.gameWon);
        Assert.True(mgm.endScreen!.activeSelf);
        Assert.True(mgm.multiplierImg!.activeSelf);
        Assert.Equal(60, mgm.endGameEarningsCounter!.coinGoal);
        Assert.Equal(mgm.winTextStart, mgm.endGameEarningsCounter.startText);
        // The win celebrates on the panel; the enemy's hit stays for a loss.
        Assert.True(mgm.endScreenLook!.winBurst!.gameObject.activeInHierarchy);
        Assert.False(mgm.endScreenLook.hitBurst!.gameObject.activeSelf);
        Assert.Equal(mgm.endScreenLook.winPanel, mgm.endScreenLook.panel!.color);
    }

    [Fact]
    public void An_enemy_loses_the_round_without_touching_storage_and_earnings_do_not_go_below_zero()
    {
        using var world = new RoundWorld();
        MainGameManager mgm = world.Mgm;
        world.Collect(value: 10);
        // 10 - 30 would be -20, but earnings stop at 0. The storage text stays at 2/3, as an enemy
        // takes up no space.
        world.Collect(value: -30, enemy: true);

        Assert.Equal("2/3", mgm.storageText!.text);
        Assert.True(mgm.gameOver);
        Assert.False(mgm.gameWon);
        Assert.False(mgm.multiplierImg!.activeSelf);
        Assert.Equal(0, mgm.collectedEnergy);
        Assert.False(world.Player.canMove);
    }

    // Pulls still on their way, or a touch that closed an advert over the field, must not change what the end
    // screen says and pays.
    [Fact]
    public void An_ended_rounds_figures_are_final_and_a_touch_after_the_end_pulls_nothing()
    {
        using var world = new RoundWorld();
        MainGameManager mgm = world.Mgm;
        ItemObject inFlight = world.Spawn(new Vector2(-2, -4));
        inFlight.StartPulling();
        world.Collect(value: -30, enemy: true);
        // Collects after the loss, as a late arrival would. The 40 must change neither earnings
        // nor storage.
        world.Collect(value: 40);

        Assert.Equal(0, mgm.collectedEnergy);
        Assert.Equal(3, mgm.storageCount);
        Assert.Equal("3/3", mgm.storageText!.text);
        Assert.False(inFlight.isBeingPulled);

        ItemObject near = world.Spawn(new Vector2(1, -2));
        Vector3 at = mgm.cam!.WorldToScreenPoint(new Vector3(1, -2, 0));
        world.Input.Touch(new Vector2(at.X, at.Y));
        world.Host.Step();
        Assert.False(near.isBeingPulled);
    }

    /// <summary>
    /// Zero belongs with the losses: it is shown in red and without a plus sign.
    /// </summary>
    [Theory]
    [InlineData(0, "0", false)]
    [InlineData(25, "+25", true)]
    [InlineData(-30, "-30", false)]
    public void The_floating_value_text_shows_gains_in_white_and_the_rest_in_red(int value, string text, bool white)
    {
        using var world = new RoundWorld();
        world.Collect(value, enemy: value < 0);
        Text label = world.Mgm.textList!.Single(t => t.activeSelf).GetComponent<Text>()!;

        Assert.Equal(text, label.text);
        Assert.Equal(white ? Color.white : Color.red, label.color);
    }

    [Theory]
    [InlineData(-2.5f, 4f)]
    [InlineData(1.5f, -3.5f)]
    public void The_floating_value_text_appears_at_the_items_screen_position(float x, float y)
    {
        using var world = new RoundWorld();
        ItemObject item = world.Spawn(new Vector2(x, y), value: 15);
        // Flag and list entry are set by hand and CollectItem is called directly, so the item is
        // collected exactly at (x, y) instead of wherever a flight would have taken it.
        item.isBeingPulled = true;
        world.Player.itemsBeingPulled.Add(item);

        world.Player.CollectItem(item);

        Vector3 screen = world.Mgm.cam!.WorldToScreenPoint(new Vector3(x, y, 0));
        Vector3 placed = world.Mgm.textList!.Single(t => t.activeSelf).transform.position;
        // The camera's screen point carries a depth, while the label lies at Z = 0, so the depth
        // is dropped before comparing.
        Assert.True(Vector3.Distance(screen with { Z = 0 }, placed) < 1e-3f, $"expected {screen}, placed at {placed}");
    }

    [Theory]
    // The win tells the counter in the end of the round and again after the storage, so two counts ease it each
    // frame; a loss tells it once.
    [InlineData(true, 0.49f)]
    [InlineData(false, 0.7f)]
    public void The_end_screen_counter_is_told_the_earnings_twice_on_a_win_and_once_on_a_loss(bool win, float remainingAfterFirstStep)
    {
        using var world = new RoundWorld();
        MainGameManager mgm = world.Mgm;
        TextCounter counter = mgm.endGameEarningsCounter!;
        world.Collect(value: 40);
        world.Collect(value: 40);
        world.Collect(value: win ? 40 : -10, enemy: !win);
        // Three gains of 40 make 120; two of them and an enemy's -10 make 70.
        float goal = win ? 120 : 70;
        Assert.Equal(goal, counter.coinGoal);

        // The count starts after its delay from coins = 1.
        Assert.True(world.Host.RunUntil(() => counter.coins > 1f, 200));

        // One count closes 30 percent of the gap per frame and leaves 0.7; two leave 0.7 * 0.7 =
        // 0.49. Starting from 1, the win's counter stands near 61.7 after its first step and the
        // loss's at 21.7.
        Assert.Equal(remainingAfterFirstStep, (goal - counter.coins) / (goal - 1f), 3);
    }

    [Fact]
    public void The_reward_after_a_win_multiplies_the_payout()
    {
        using var world = new RoundWorld();
        var gm = MakeGameManager();
        MainGameManager mgm = world.Mgm;
        world.Collect(value: 40);
        world.Collect(value: 40);
        world.Collect(value: 40);

        mgm.OnAdWatchedEnd();

        // The reward triples the 120 earned. The total is raised in the round itself first and
        // reaches the GameManager on the return to the menu.
        Assert.Equal(360, mgm.collectedEnergy);
        Assert.Equal("Claim", mgm.claimText!.text);
        Assert.False(mgm.winAdButton!.activeSelf);
        Assert.Equal(mgm.adWatchedTextStart, mgm.endGameEarningsCounter!.startText);
        mgm.ReturnToMenu();
        Assert.Equal(360, gm.totalEnergy);
    }

    [Fact]
    public void A_revive_clears_the_enemies_beside_the_craft_resumes_after_a_moment_and_a_later_loss_ends_it_again()
    {
        using var world = new RoundWorld();
        MainGameManager mgm = world.Mgm;
        world.Collect(value: 50);
        world.Collect(value: -20, enemy: true);
        Vector3 craft = world.Player.transform.position;
        // A draw of 0 falls below the enemy chance, which makes this item an enemy. It lies 0.8
        // from the craft and the far one about 4.7, while the ordinary item at 0.8 on the other
        // side shows that a revive spares cargo.
        ItemObject beside = world.Spawn(new Vector2(craft.X + 0.8f, craft.Y), r: 0f);
        ItemObject far = world.Spawn(new Vector2(craft.X + 2.5f, craft.Y - 4f), r: 0f);
        ItemObject cargo = world.Spawn(new Vector2(craft.X - 0.8f, craft.Y));
        Assert.True(beside.isEnemy && far.isEnemy && !cargo.isEnemy);

        mgm.OnAdWatchedEnd();

        Assert.False(mgm.gameOver);
        Assert.False(mgm.endScreen!.activeSelf);
        Assert.False(beside.gameObject.activeSelf);
        Assert.True(far.gameObject.activeSelf);
        Assert.True(cargo.gameObject.activeSelf);
        // Play has resumed but taps stay off until the banner goes, so gameOver being false does
        // not mean the craft can pull yet.
        Assert.False(world.Player.canMove);
        Assert.True(mgm.endScreenLook!.revivedBanner!.activeSelf);
        Assert.True(world.Host.RunUntil(() => world.Player.canMove, 200), "the craft never took taps again");
        Assert.False(mgm.endScreenLook.revivedBanner.activeSelf);
        Assert.Equal("2/3", mgm.storageText!.text);
        // The revive keeps what the loss left, 50 - 20 = 30, and the next enemy's -100 stops at 0.
        Assert.Equal(30, mgm.collectedEnergy);

        world.Collect(value: -100, enemy: true);
        Assert.True(mgm.gameOver);
        Assert.Equal(0, mgm.collectedEnergy);
    }

    // One watched video, one reward: a second report for the same end, or one for a round already revived, grants
    // nothing.
    [Theory]
    [InlineData(true, 90)]
    [InlineData(false, 30)]
    public void A_second_reward_report_for_the_same_end_grants_nothing(bool win, int expected)
    {
        using var world = new RoundWorld();
        MainGameManager mgm = world.Mgm;
        world.Collect(value: 10);
        world.Collect(value: 10);
        world.Collect(value: 10, enemy: !win);

        Assert.True(mgm.GrantAdReward());
        Assert.False(mgm.GrantAdReward());
        mgm.OnAdWatchedEnd();

        Assert.Equal(expected, mgm.collectedEnergy);
        // A revived round is running again, while a won round stays over after its reward.
        Assert.Equal(!win, !mgm.gameOver);
    }

    [Fact]
    public void Returning_pays_the_round_once_and_never_a_negative_amount()
    {
        using var world = new RoundWorld();
        var gm = MakeGameManager();
        gm.totalEnergy = 500;
        MainGameManager mgm = world.Mgm;
        world.Collect(value: -30, enemy: true);
        // Forces a negative total that collecting would have stopped at 0, so the payment's own
        // lower limit is tested.
        mgm.collectedEnergy = -70;

        mgm.ReturnToMenu();
        mgm.ReturnToMenu();

        Assert.Equal(500, gm.totalEnergy);
        Assert.Equal(1, SkyhaulGame.RunStats["rounds"]);
    }

    [Fact]
    public void A_second_press_of_claim_does_not_pay_twice()
    {
        using var world = new RoundWorld();
        var gm = MakeGameManager();
        for (int i = 0; i < 3; i++)
        {
            world.Collect(value: 10);
        }

        world.Mgm.ReturnToMenu();
        world.Mgm.ReturnToMenu();

        Assert.Equal(30, gm.totalEnergy);
    }

    [Fact]
    public void An_overshooting_frame_shortens_the_next_spawn_pause_by_the_overshoot()
    {
        // A quarter second is the longest frame the engine passes on.
        using var world = new RoundWorld(frameSeconds: 0.25f);
        MainGameManager mgm = world.Mgm;
        // Equal minimum and maximum take the chance out of the pause.
        mgm.delayBetweenSpawnsMinMax = new Vector2(2f, 2f);
        mgm.timer = 0.1f;

        world.Host.Step();
        Assert.Equal(-0.15f, mgm.timer, 4);
        Assert.DoesNotContain(mgm.itemsList!, go => go.activeSelf);

        world.Host.Step();
        // The spawning frame adds the full pause to what is left, -0.15 + 2 = 1.85, and does not
        // subtract its own 0.25. Setting the timer to 2 instead would lose the overshoot and slow
        // the spawn rate on long frames.
        Assert.Equal(1.85f, mgm.timer, 4);
        Assert.Single(mgm.itemsList!, go => go.activeSelf);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(7, 5)]
    public void The_shrink_level_is_capped_at_the_highest_level_the_round_uses(int reached, int index)
    {
        using var world = new RoundWorld();
        GameManager gm = MakeGameManager();
        // Ten levels are on offer, so the cap at index 5 comes from the round and not from the
        // length of this array. The label counts from one: index 5 reads as 6.
        gm.shrinkLevels = Enumerable.Range(0, 10).ToArray();
        gm.shrinkUpgradeLevel = reached;

        world.Mgm.StartGame();

        Assert.Equal(index, world.Mgm.shrinkLevelIndex);
        Assert.Equal("Shrink level \n" + (index + 1), world.Mgm.shrinkLevelText!.text);
    }

    [Fact]
    public void A_quick_second_press_on_the_onboardings_button_does_not_beam_up_what_lay_under_it()
    {
        using var world = new RoundWorld();
        world.Mgm.delayToOnboarding = 0f;
        world.Mgm.ShowOnboarding();
        world.Host.Step(2);
        GameObject onboarding = world.Mgm.onboardingScreen!;
        Assert.True(onboarding.activeSelf);
        // The hand points at the item nearest the middle; the press lands on another one.
        world.Spawn(new Vector2(0.8f, 2.2f));
        var point = new Vector2(Screen.width * 0.15f, Screen.height * 0.2f);
        // Turns the screen point into a world position, so the item lies exactly under both
        // presses.
        Vector3 at = world.Mgm.cam!.ScreenToWorldPoint(new Vector3(point.X, point.Y, 0));
        ItemObject item = world.Spawn(new Vector2(at.X, at.Y));
        world.Host.Step();

        world.Input.Press(point);
        world.Host.Step();
        Assert.False(onboarding.activeSelf);
        world.Input.Press(point);
        world.Host.Step();
        Assert.False(item.isBeingPulled);

        // A press a moment later is the player's own tap.
        world.Host.Step(30);
        world.Input.Press(point);
        world.Host.Step();
        Assert.True(item.isBeingPulled);
    }

    // Closing the game (or SIGTERM) on the end screen, after the video's reward, or while the revived round runs
    // keeps the earnings of the round's last end; a round that never ended pays nothing.
    [Theory]
    [InlineData("ended", 60)]
    [InlineData("tripled", 180)]
    [InlineData("revived", 60)]
    [InlineData("running", 0)]
    public void Quitting_after_the_end_pays_the_round_once(string when, int paid)
    {
        using var world = new RoundWorld();
        GameManager gm = MakeGameManager();
        gm.totalEnergy = 500;
        MainGameManager mgm = world.Mgm;
        // Tripling needs a win, hence three collections of 20. The other cases collect 60 at once,
        // and the enemy of value 0 ends the round without changing that sum.
        if (when == "tripled")
        {
            world.Collect(value: 20);
            world.Collect(value: 20);
            world.Collect(value: 20);
        }
        else
        {
            world.Collect(value: 60);
            if (when != "running")
            {
                world.Collect(value: 0, enemy: true);
            }
        }

        if (when is "tripled" or "revived")
        {
            Assert.True(mgm.GrantAdReward());
        }

        if (when == "revived")
        {
            // Earned after the revive with no second end, so it is left out: the quit pays the 60
            // fixed at the last end.
            world.Collect(value: 500);
        }

        world.Host.Runtime.Quit(TimeSpan.Zero);

        // A running round may store nothing, in which case the default of 500 stands for the
        // unchanged balance.
        Assert.Equal(500 + paid, PlayerPrefs.GetInt("Energy", 500));
        Assert.False(UnpaidRound.IsPending);
        Assert.Equal(when == "running" ? 0 : 1, SkyhaulGame.RunStats.GetValueOrDefault(RoundFigures.Rounds));
    }

    /// <summary>
    /// The manager is not handed to the round, so creating it in the scene is enough for
    /// ReturnToMenu, StartGame and quitting to use it.
    /// </summary>
    private static GameManager MakeGameManager() =>
        TestGame.Create("GameManager", go => go.AddComponent<GameManager>()).GetComponent<GameManager>()!;
}
