/*
 * Plays the screens around a round frame by frame and checks when things show. The first four
 * tests drive an EndManager on an object of their own: it hides its listed objects, then shows
 * them one after another, each delay counted from the reveal before. The last three use a whole
 * RoundWorld, where the round's own end screen and intro banner go through the same kind of
 * timing. Each test advances the game only through the host's Step, so game time moves by a fixed
 * amount per frame and the expected moments can be worked out from the delays.
 */
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Core;
using Skyhaul.Game.Audio;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Scenes;
using Skyhaul.Game.Tests.Round;
using Xunit;

namespace Skyhaul.Game.Tests.Presentation;

public sealed class RoundOutroTests
{
    /// <summary>
    /// Seconds of game time per frame. The frame counts and the tolerances of two frames below are
    /// worked out from it, so a change here moves them all.
    /// </summary>
    private const float Step = 0.02f;

    [Fact]
    public void Four_objects_appear_after_their_delays_with_a_cheer_at_the_third_wait_and_money_at_the_fourth()
    {
        using var game = new TestGame(Step);
        TestGame.Create("SoundManager", go =>
        {
            go.AddComponent<AudioSource>();
            go.AddComponent<AudioSource>();
            go.AddComponent<SoundManager>().clips = GameSounds.Build();
        });
        // New objects start out active, so the check after the first frame proves that the
        // EndManager hid them.
        GameObject[] objects = Enumerable.Range(0, 4).Select(i => new GameObject("Shown" + i)).ToArray();
        TestGame.Create("EndScreen", go =>
        {
            EndManager end = go.AddComponent<EndManager>();
            end.objectsToActivate = objects;
            // Each delay starts when the one before has run out, so the objects are due at 0.5,
            // 1.0, 2.0 and 3.0 seconds.
            end.delays = [0.5f, 0.5f, 1.0f, 1.0f];
            end.wonderfulSounds = [SoundKeys.Wonderful1, SoundKeys.Wonderful2];
            end.moneySound = SoundKeys.Money;
        });

        float opened = Time.time;
        var shownAt = new float?[4];
        var sounds = new List<(float at, string name)>();
        // 200 frames of 0.02 are 4 seconds, one second more than the last object needs.
        for (int frame = 0; frame < 200; frame++)
        {
            game.Host.Step();
            if (frame == 0)
            {
                Assert.All(objects, o => Assert.False(o.activeSelf));
            }

            for (int i = 0; i < 4; i++)
            {
                // Only the first frame that finds the object active sets its time; until then the
                // value stays null and is tried again.
                shownAt[i] ??= objects[i].activeSelf ? Time.time - opened : null;
            }

            // Skipping the entries already taken leaves the sounds new in this frame, so each is
            // stamped with the time at which it was first seen.
            sounds.AddRange(game.Audio.History.Skip(sounds.Count).Select(h => (Time.time - opened, h.clip.name)));
        }

        float[] expected = [0.5f, 1.0f, 2.0f, 3.0f];
        for (int i = 0; i < 4; i++)
        {
            // The small slack below is for float rounding; the two frames above allow for a wait
            // that can only end on a frame.
            Assert.InRange(shownAt[i]!.Value, expected[i] - 0.001f, expected[i] + 2 * Step);
        }

        Assert.Equal(2, sounds.Count);
        Assert.Contains(sounds[0].name, new[] { SoundKeys.Wonderful1, SoundKeys.Wonderful2 });
        // The cheer belongs to the start of the third wait, the moment the second object appears,
        // not to its end at 2.0.
        Assert.InRange(sounds[0].at, 1.0f - 0.001f, 1.0f + 2 * Step);
        Assert.Equal(SoundKeys.Money, sounds[1].name);
        // The money sound likewise comes as the fourth wait starts, together with the third
        // object.
        Assert.InRange(sounds[1].at, 2.0f - 0.001f, 2.0f + 2 * Step);
    }

    [Fact]
    public void Stopping_the_reveal_leaves_the_objects_not_yet_shown_hidden()
    {
        using var game = new TestGame(Step);
        GameObject[] objects = Enumerable.Range(0, 3).Select(i => new GameObject("Shown" + i)).ToArray();
        EndManager end = TestGame.Create("EndScreen", go =>
        {
            EndManager e = go.AddComponent<EndManager>();
            e.objectsToActivate = objects;
            e.delays = [0.2f, 0.2f, 0.2f];
        }).GetComponent<EndManager>()!;

        // 15 frames are 0.3 seconds: past the first reveal at 0.2 and short of the second at 0.4.
        game.Host.Step(15);
        end.StopActivating();
        // One more second would be ample for the two reveals left, so objects still hidden show
        // that the stop held.
        game.Host.Step(50);

        Assert.Equal([true, false, false], objects.Select(o => o.activeSelf));
    }

    [Fact]
    public void An_end_screen_hidden_during_its_reveal_goes_on_where_it_stopped_when_shown_again()
    {
        using var game = new TestGame(Step);
        GameObject[] objects = Enumerable.Range(0, 3).Select(i => new GameObject("Shown" + i)).ToArray();
        GameObject screen = TestGame.Create("EndScreen", go =>
        {
            EndManager e = go.AddComponent<EndManager>();
            e.objectsToActivate = objects;
            e.delays = [0.2f, 0.2f, 0.2f];
        });

        game.Host.Step(15);
        screen.SetActive(false);
        // The screen stays inactive for a whole second, longer than all three delays together, so
        // a reveal that ran on while hidden would show up in whileHidden.
        game.Host.Step(50);
        bool[] whileHidden = objects.Select(o => o.activeSelf).ToArray();
        screen.SetActive(true);
        game.Host.Step(5);
        bool[] soonAfter = objects.Select(o => o.activeSelf).ToArray();
        // With the 5 frames before, this makes 0.5 seconds since the screen came back. The two
        // waits left need 0.4 at most, while a reveal begun anew would need 0.6 and leave the last
        // object hidden.
        game.Host.Step(20);

        Assert.Equal([true, false, false], whileHidden);
        Assert.Equal([true, false, false], soonAfter);
        Assert.All(objects, o => Assert.True(o.activeSelf));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void An_end_screen_without_objects_or_delays_leaves_everything_as_it_is(bool noObjects, bool noDelays)
    {
        using var game = new TestGame(Step);
        var shown = new GameObject("Shown");
        TestGame.Create("EndScreen", go =>
        {
            EndManager e = go.AddComponent<EndManager>();
            e.objectsToActivate = noObjects ? [] : [shown];
            // With an object but no delay nothing would ever show the object again, so it must not
            // be hidden in the first place.
            e.delays = noDelays ? [] : [0.1f];
        });

        game.Host.Step(20);

        Assert.True(shown.activeSelf);
    }

    [Fact]
    public void The_round_end_screen_reveals_its_icon_glow_video_offer_and_claim_button_in_turn()
    {
        using var world = new RoundWorld(frameSeconds: Step);
        GameObject end = world.Mgm.endScreen!;
        string[] order = ["EnergyIcon", "EndSparkle", RoundScene.RewardedSlotName, "ClaimButton"];
        GameObject[] revealed = end.GetComponent<EndManager>()!.objectsToActivate;
        Assert.Equal(order, revealed.Select(o => o.name));

        for (int i = 0; i < 3; i++)
        {
            // Three items of 20 make up the 60 that the earnings counter must show at the end, and
            // the reveal is timed from the last of them.
            world.Collect(value: 20);
        }

        float ended = Time.time;
        var shownAt = new float?[4];
        for (int frame = 0; frame < 200; frame++)
        {
            world.Host.Step();
            for (int i = 0; i < 4; i++)
            {
                // The objects lie under the end screen, so one that is active itself counts as
                // shown only once its parents are active too.
                shownAt[i] ??= revealed[i].activeInHierarchy ? Time.time - ended : null;
            }
        }

        float sum = 0;
        for (int i = 0; i < 4; i++)
        {
            // The delays run one after another, so each object is due at the sum of its own and
            // all earlier ones.
            sum += RoundScene.EndRevealDelays[i];
            Assert.InRange(shownAt[i]!.Value, sum - 0.001f, sum + 2 * Step);
        }

        // The counter was never hidden, so it counted the earnings up; the win shows the tripling badge.
        Assert.Equal(60, world.Mgm.endGameEarningsCounter!.coins, 0.5f);
        Assert.True(world.Mgm.multiplierImg!.activeInHierarchy);
    }

    [Fact]
    public void A_lost_round_reveals_the_video_offer_without_the_tripling_badge()
    {
        using var world = new RoundWorld(frameSeconds: Step);
        world.Collect(value: -30, enemy: true);
        world.Host.Step(200);

        Assert.True(world.Mgm.winAdButton!.activeInHierarchy);
        Assert.False(world.Mgm.multiplierImg!.activeInHierarchy);
    }

    [Fact]
    public void The_intro_banner_stays_a_moment_after_the_start_then_rises_away_and_is_hidden()
    {
        using var world = new RoundWorld(frameSeconds: Step);
        GameObject banner = world.Mgm.preScreenAnim!.gameObject;
        float home = banner.transform.localPosition.Y;
        Assert.True(world.Mgm.gameStarted);

        // Five frames, or 0.1 seconds, before the hold ends the banner must not have moved at all.
        world.Host.Step((int)(RoundScene.IntroHoldSeconds / Step) - 5);
        Assert.True(banner.activeSelf);
        Assert.Equal(home, banner.transform.localPosition.Y);

        // This lands about 0.3 seconds after the hold, in the middle of the rise; the 30 frames
        // after it reach 0.9 seconds, when the banner must be gone.
        world.Host.Step(20);
        Assert.True(banner.transform.localPosition.Y > home);
        world.Host.Step(30);
        Assert.False(banner.activeSelf);
    }
}
