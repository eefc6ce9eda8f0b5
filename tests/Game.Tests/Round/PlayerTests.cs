/*
 * Checks how the craft hovers between goals and what happens when it takes in an enemy. The
 * movement tests fix the frame at 0.02 s, set a goal inside a frame through StepWith, then step on
 * and compare positions with a closed formula or count frames until the goal changes. Setting the
 * goal inside the frame matters, because that same frame already makes the first move.
 */
using Skyhaul.Game.Audio;
using Skyhaul.Game.Round;
using Xunit;

namespace Skyhaul.Game.Tests.Round;

public sealed class PlayerTests
{
    private const float Frame = 0.02f;

    /// <summary>
    /// The share is speed times 0.02, capped at 1: speed 80 would give 1.6 and overshoot, so the
    /// craft lands on the goal instead.
    /// </summary>
    [Theory]
    // speed, share of the remaining way covered each 0.02 s frame
    [InlineData(3f, 0.06f)]
    [InlineData(10f, 0.2f)]
    [InlineData(80f, 1f)]
    public void The_craft_eases_toward_its_goal_covering_speed_times_the_frame_of_the_remaining_way(float speed, float share)
    {
        using var world = new RoundWorld(frameSeconds: Frame);
        Player player = world.Player;
        player.speed = speed;
        // A ten-second rest keeps the craft from drawing a new goal during the five frames
        // measured, even when it arrives in the first.
        player.delayBetweenMoves = 10f;
        player.transform.position = new Vector3(-0.4f, 0.3f, 2f);
        var goal = new Vector3(0.8f, -0.5f, 0);
        // The craft starts at Z = 2 but the expected path runs at Z = 0, so the first step must
        // flatten the depth at once instead of easing it.
        Vector3 start = player.transform.position with { Z = 0 };

        // The first step is taken in the frame that sets the goal, then one per frame.
        world.Game.StepWith(() => player.SetMoveGoal(new Vector2(goal.X, goal.Y)));
        var seen = new List<Vector3> { player.transform.position };
        for (int i = 0; i < 4; i++)
        {
            world.Host.Step();
            seen.Add(player.transform.position);
        }

        for (int k = 0; k < seen.Count; k++)
        {
            // With a share of 0.2 the first step leaves 0.8 of the way: X is 0.8 - 1.2 * 0.8 =
            // -0.16 and Y is -0.5 + 0.8 * 0.8 = 0.14.
            Vector3 expected = goal + (start - goal) * MathF.Pow(1 - share, k + 1);
            Assert.True(Vector3.Distance(expected, seen[k]) < 1e-4f, $"step {k + 1}: expected {expected}, was {seen[k]}");
        }
    }

    [Theory]
    // the goal is the craft's own position, rest in seconds
    [InlineData(true, 0.1f)]
    [InlineData(false, 0.1f)]
    [InlineData(true, 0.3f)]
    public void At_its_goal_the_craft_rests_for_the_delay_then_draws_a_new_goal_in_the_square(bool goalIsPosition, float rest)
    {
        using var world = new RoundWorld(frameSeconds: Frame);
        Player player = world.Player;
        player.delayBetweenMoves = rest;
        // Speed 1000 covers the whole way in one frame, so in both cases the rest begins in the
        // frame that sets the goal.
        player.speed = goalIsPosition ? 3f : 1000f;
        player.transform.position = new Vector3(0.25f, -0.5f, 0);
        var goal = goalIsPosition ? new Vector2(0.25f, -0.5f) : new Vector2(-0.6f, 0.7f);

        var at = new Vector3(goal.X, goal.Y, 0);
        world.Game.StepWith(() => player.SetMoveGoal(goal));
        Assert.True(Vector3.Distance(at, player.transform.position) <= 0.001f);
        int frames = 0;
        // The cap of 100 frames ends the loop if no new goal comes; the range check then fails at
        // 2 s.
        while (frames < 100)
        {
            world.Host.Step();
            frames++;
            if (player.moveGoal != at)
            {
                break;
            }

            Assert.True(Vector3.Distance(at, player.transform.position) <= 0.001f, $"moved while resting, frame {frames}");
        }

        // The next goal comes on the first frame at or past the rest, and the craft sets off toward it at once.
        Assert.InRange(frames * Frame, rest - 1e-4f, rest + Frame + 1e-4f);
        Assert.True(Vector3.Distance(at, player.transform.position) > 0.001f);
        Assert.InRange(player.moveGoal.X, -player.floatRange, player.floatRange);
        Assert.InRange(player.moveGoal.Y, -player.floatRange, player.floatRange);
        Assert.Equal(0, player.moveGoal.Z);
    }

    [Fact]
    public void An_enemy_taken_in_plays_the_collection_sound_before_the_loss_sound_and_the_craft_hovers_on()
    {
        using var world = new RoundWorld(frameSeconds: Frame);
        world.Game.Audio.History.Clear();

        world.Collect(value: -10, enemy: true);

        string[] played = world.Game.Audio.History.Select(h => h.clip.name).ToArray();
        int collection = Array.FindIndex(played, world.Player.collectionSounds.Contains);
        int loss = Array.IndexOf(played, SoundKeys.Lose);
        // Array.IndexOf gives -1 for a missing loss sound, which also fails the comparison.
        Assert.True(collection >= 0 && loss > collection, $"played: {string.Join(", ", played)}");
        Assert.Single(played, world.Player.collectionSounds.Contains);

        Vector3 before = world.Player.transform.position;
        world.Host.Step(30);
        Assert.NotEqual(before, world.Player.transform.position);
    }
}
