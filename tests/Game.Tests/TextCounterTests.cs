/*
 * Checks TextCounter, which writes an amount between a prefix and a suffix and eases it towards a
 * new goal after a one-second wait. Setup creates the sound player and the counter and sets the
 * static GlobalValues.gameStarted. Amounts are mostly changed through StepWith, so the call
 * happens inside a frame's update as in the game. Most tests use frames of 0.02 seconds, so the
 * wait is 50 frames.
 */
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Presentation;
using Xunit;

namespace Skyhaul.Game.Tests;

public sealed class TextCounterTests
{
    private static (TextCounter counter, Text text) Setup(bool gameStarted = true, bool active = true)
    {
        // The flag is static and outlives a test, so it is written on each setup, before the
        // counter is activated.
        GlobalValues.gameStarted = gameStarted;
        TestGame.Create("Sound", go =>
        {
            go.AddComponent<AudioSource>();
            go.AddComponent<SoundManager>().clips =
                new[] { "Particle_Move_1", "Particle_Move_2", "Particle_Move_3" }.Select(k => new AudioClip(k, new short[10])).ToArray();
        });
        TextCounter? counter = null;
        Text? text = null;
        TestGame.Create(
            "Earnings",
            go =>
            {
                text = go.AddComponent<Text>();
                counter = go.AddComponent<TextCounter>();
                counter.startText = "+";
                counter.endText = " E";
            },
            active);
        return (counter!, text!);
    }

    [Fact]
    public void A_counter_first_shown_reads_zero_and_plays_a_money_sound()
    {
        using var game = new TestGame();
        (TextCounter counter, Text text) = Setup();
        game.Host.Step();

        Assert.Equal("+0 E", text.text);
        // The count starts from 1 although the text shows 0, so the easing steps below are
        // reckoned from 1.
        Assert.Equal(1f, counter.coins);
        Assert.StartsWith("Particle_Move_", game.Audio.History.Single().clip.name);
    }

    [Fact]
    public void Before_the_boot_scene_has_run_the_counter_stays_blank_and_silent()
    {
        using var game = new TestGame();
        (TextCounter counter, Text text) = Setup(gameStarted: false);
        game.Host.Step();

        Assert.Equal("", text.text);
        Assert.Equal(0f, counter.coins);
        Assert.Empty(game.Audio.History);
    }

    [Fact]
    public void A_new_amount_waits_a_second_then_eases_to_its_short_form()
    {
        using var game = new TestGame(frameSeconds: 0.02f);
        (TextCounter counter, Text text) = Setup();
        game.Host.Step();

        game.StepWith(() => counter.ChangeValue(1000));
        var shown = new List<string>();
        for (int i = 0; i < 80; i++)
        {
            game.Host.Step();
            shown.Add(text.text);
        }

        // The calling frame and these 49 make up the one-second wait; the 50th shows the first
        // step.
        Assert.All(shown.Take(49), s => Assert.Equal("+0 E", s));
        // At this frame length a step closes 0.3 of the gap: 1 + 999 * 0.3 = 300.7, then 510.49,
        // 657.34, 760.14 and 832.10, shown as whole numbers.
        Assert.Equal(new[] { "+301 E", "+510 E", "+657 E", "+760 E", "+832 E" }, shown.Skip(49).Take(5));
        Assert.Equal("+1.000K E", shown[^1]);
        // The value may rest just short of the goal while the text already reads the rounded
        // amount.
        Assert.InRange(counter.coins, 999.9f, 1000f);
    }

    [Fact]
    public void Counting_to_the_starting_one_ends_at_once()
    {
        using var game = new TestGame(frameSeconds: 0.02f);
        (TextCounter counter, Text text) = Setup();
        game.Host.Step();

        game.StepWith(() => counter.ChangeValue(1));
        game.Host.Step(50);

        Assert.Equal("+1 E", text.text);
        // The goal equals the starting 1, so nothing is left to ease once the wait is over, and
        // the routine must have ended.
        Assert.Equal(0, game.Host.Runtime.RunningRoutines);
    }

    [Fact]
    public void A_second_amount_while_counting_turns_the_count_without_a_new_wait()
    {
        using var game = new TestGame(frameSeconds: 0.02f);
        (TextCounter counter, Text text) = Setup();
        game.Host.Step();
        game.StepWith(() => counter.ChangeValue(1000));
        // 49 frames finish the wait and three more ease the value to 657.34.
        game.Host.Step(52);
        Assert.Equal("+657 E", text.text);

        game.StepWith(() => counter.ChangeValue(10));

        // 657.34 + (10 - 657.34) * 0.3
        Assert.Equal("+463 E", text.text);
        Assert.Equal(10f, counter.coinGoal);
    }

    [Fact]
    public void A_new_prefix_for_the_same_amount_still_shows()
    {
        using var game = new TestGame(frameSeconds: 0.02f);
        (TextCounter counter, Text text) = Setup();
        game.Host.Step();
        game.StepWith(() => counter.ChangeValue(40));
        game.Host.Step(100);
        Assert.Equal("+40 E", text.text);

        counter.startText = "x3 ";
        game.StepWith(() => counter.ChangeValue(40));

        // The prefix shows within the calling frame, without another second's wait, although the
        // amount has not changed.
        Assert.Equal("x3 40 E", text.text);
    }

    [Fact]
    public void An_inactive_counter_only_keeps_the_goal()
    {
        using var game = new TestGame();
        (TextCounter counter, Text text) = Setup(active: false);

        // The counter's object is inactive, so the call stores the goal but starts no routine.
        counter.ChangeValue(500);
        game.Host.Step(100);

        Assert.Equal(500f, counter.coinGoal);
        Assert.Equal("", text.text);
        Assert.Equal(0, game.Host.Runtime.RunningRoutines);
    }

    [Fact]
    public void A_count_started_before_the_first_frame_still_shows()
    {
        using var game = new TestGame(frameSeconds: 0.02f);
        (TextCounter counter, Text text) = Setup();

        // This call comes before any frame has run. The 60 frames after it last 1.2 seconds,
        // enough to get past the wait.
        counter.ChangeValue(1);
        game.Host.Step(60);

        Assert.Equal("+1 E", text.text);
    }

    [Fact]
    public void The_largest_amount_counts_up_without_overflowing()
    {
        using var game = new TestGame(frameSeconds: 0.02f);
        (TextCounter counter, Text text) = Setup();
        game.Host.Step();

        // As a float, int.MaxValue becomes 2147483648, one more than an int can hold, so turning
        // the value back into an int for display would overflow.
        game.StepWith(() => counter.ChangeValue(int.MaxValue));
        game.Host.Step(150);

        Assert.Equal("+2.147B E", text.text);
    }
}
