/*
 * Follows the pointing hand and its caption through a player's first round. OpenOnboarding sets up
 * a paused-in-place scene with two items and the onboarding open; the tests then press, pull or
 * step time and watch the guide move from the item to the storage count and finally disappear. The
 * first pull is what drives it on, and in a first run it also starts the wait until enemies may
 * appear.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.Rendering;
using Skyhaul.Game.Round;
using Xunit;

namespace Skyhaul.Game.Tests.Round;

public sealed class FirstRoundGuideTests
{
    /// <summary>
    /// Hands the world over undisposed, so the caller must wrap it in a using.
    /// </summary>
    private static (RoundWorld world, FirstRoundGuide guide, ItemObject pointed) OpenOnboarding(bool firstRun = false)
    {
        var world = new RoundWorld(firstRun: firstRun);
        world.Mgm.delayToOnboarding = 0f;
        // Both items exist before the onboarding opens, so the guide has a real choice; the second
        // lies far off and must not be picked.
        ItemObject middle = world.Spawn(new Vector2(0.6f, 2.2f));
        world.Spawn(new Vector2(-2f, -3.5f));
        world.Mgm.ShowOnboarding();
        // A few frames let the guide choose its target and place the hand.
        world.Host.Step(3);
        FirstRoundGuide guide = GameObject.FindObjectOfType<FirstRoundGuide>()!;
        return (world, guide, middle);
    }

    /// <summary>
    /// Presses and the hand are in screen coordinates, while items live in world space.
    /// </summary>
    private static Vector2 ScreenOf(RoundWorld world, ItemObject item)
    {
        Vector3 p = world.Mgm.cam!.WorldToScreenPoint(item.transform.position);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void The_hand_points_at_the_item_in_the_middle_and_a_press_on_it_closes_the_onboarding_and_beams_it_up()
    {
        (RoundWorld world, FirstRoundGuide guide, ItemObject middle) = OpenOnboarding();
        using (world)
        {
            Assert.Same(middle, guide.Target);
            Assert.True(guide.hand!.gameObject.activeSelf);
            Vector3 hand = guide.hand.transform.position;
            Assert.True(Vector2.Distance(new Vector2(hand.X, hand.Y), ScreenOf(world, middle)) < 100f);
            Assert.Equal(FirstRoundGuide.TapLine, guide.caption!.text);

            // Slightly off the centre, as a finger would be; the press must still count as being
            // on the item.
            world.Input.Press(ScreenOf(world, middle) + new Vector2(20, -10));
            world.Host.Step(2);

            Assert.False(world.Mgm.onboardingScreen!.activeSelf);
            Assert.Equal(1f, Time.timeScale);
            Assert.True(middle.isBeingPulled);
            // Then the hand moves on to the storage count.
            Assert.Equal(FirstRoundGuide.StorageLine, guide.caption.text);
            Vector3 storage = world.Mgm.storageText!.transform.position;
            Assert.True(Vector2.Distance(new Vector2(guide.hand.transform.position.X, guide.hand.transform.position.Y), new Vector2(storage.X, storage.Y)) < 120f);
        }
    }

    [Fact]
    public void A_press_elsewhere_only_closes_the_onboarding_and_the_hand_stays_on_the_item_until_the_first_pull()
    {
        (RoundWorld world, FirstRoundGuide guide, ItemObject middle) = OpenOnboarding();
        using (world)
        {
            // Far from both items, so this press can only close the screen.
            world.Input.Press(new Vector2(Screen.width * 0.9f, Screen.height * 0.9f));
            world.Host.Step(30);

            Assert.False(world.Mgm.onboardingScreen!.activeSelf);
            Assert.False(middle.isBeingPulled);
            Assert.True(guide.hand!.gameObject.activeSelf);
            Assert.Equal(FirstRoundGuide.TapLine, guide.caption!.text);

            middle.StartPulling();
            // Turns the lengths of the two remaining captions into steps of 0.02 seconds, with two
            // spare, after which hand and bubble must be gone.
            world.Host.Step((int)((guide.storageSeconds + guide.enemyLineSeconds) / 0.02f) + 2);
            Assert.False(guide.hand.gameObject.activeSelf);
            Assert.False(guide.bubble!.gameObject.activeSelf);
        }
    }

    [Fact]
    public void A_first_round_brings_no_enemy_until_a_while_after_the_first_pull()
    {
        (RoundWorld world, FirstRoundGuide guide, ItemObject middle) = OpenOnboarding(firstRun: true);
        using (world)
        {
            Assert.True(guide.holdEnemies);
            // The draw that would make an enemy of any item with the usual chance.
            ItemObject early = world.Spawn(new Vector2(1, 1), r: 0f);
            Assert.False(early.isEnemy);

            world.Mgm.CloseOnboarding();
            middle.StartPulling();
            // The hold outlasts both captions by a further enemy-free time, all counted from the
            // first pull.
            float after = guide.storageSeconds + guide.enemyLineSeconds + guide.enemyFreeSecondsAfter;
            world.Host.Step((int)(after / 0.02f) + 5);

            // The same draw of 0 that gave a harmless item before now gives an enemy, so the hold
            // alone made the difference.
            ItemObject late = world.Spawn(new Vector2(-1, 1), r: 0f);
            Assert.True(late.isEnemy);
        }
    }
}
