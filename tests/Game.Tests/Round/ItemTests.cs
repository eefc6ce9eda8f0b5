/*
 * Drives single items through a simulated round and checks how they are rolled, pulled, refused,
 * dropped and despawned. A test builds its own RoundWorld, spawns items at chosen world positions,
 * starts a pull directly or through simulated input, then steps the host before asserting. A
 * default frame lasts 0.02 s, so Step(100) is two seconds, and the step counts rely on that. The
 * pull flag sits on the item while the list of pulls sits on the player, and the two can disagree
 * until the player's next sweep.
 */
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;
using Skyhaul.Game.Art;
using Skyhaul.Game.Audio;
using Skyhaul.Game.Round;
using Xunit;

namespace Skyhaul.Game.Tests.Round;

public sealed class ItemTests
{
    /// <summary>
    /// The rows pin the edges of the draw. An enemy needs r strictly below enemyChance, so 0.1
    /// against 0.1 is ordinary, and special starts at 0.98 inclusive. The last row has r below an
    /// enemyChance of 0.99 yet yields a special, so the special range wins over the enemy range.
    /// From a base value of 20, an enemy is worth -20 and a special 100.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.1f, -20, "enemy")]
    [InlineData(0.5f, 0.1f, 20, "ordinary")]
    [InlineData(0.1f, 0.1f, 20, "ordinary")]
    [InlineData(0.97f, 0.1f, 20, "ordinary")]
    [InlineData(0.98f, 0.1f, 100, "special")]
    [InlineData(0.985f, 0.99f, 100, "special")]
    public void One_draw_decides_between_enemy_ordinary_and_special(float r, float enemyChance, int value, string kind)
    {
        using var world = new RoundWorld();
        ItemObject item = world.Spawn(Vector2.Zero);
        item.enemyChance = enemyChance;
        Sprite ordinary = GameArt.Level(0, 1);

        item.AssignItem(new Item { itemValue = 20, itemSprite = ordinary, direction = new Vector3(3, 4, 0), speed = 1.5f }, r);

        Assert.Equal(kind == "enemy", item.isEnemy);
        Assert.Equal(kind == "special", item.isSpecial);
        Assert.Equal(value, item.value);
        Assert.Equal(kind == "enemy", item.badParticles!.activeSelf);
        Assert.Equal(kind == "special", item.goodParticles!.activeSelf);
        Assert.Equal(kind == "ordinary", item.sr!.sprite == ordinary);
        // The direction (3, 4) has length 5 and comes out divided by it, so speed alone decides
        // how fast the item moves.
        Assert.Equal(new Vector2(0.6f, 0.8f), item.movementDirection);
        Assert.Equal(1.5f, item.speedGoal);
    }

    [Fact]
    public void An_item_given_no_direction_stays_put_instead_of_vanishing_into_nowhere()
    {
        using var world = new RoundWorld();
        ItemObject item = world.Spawn(new Vector2(1, 1));

        // With no direction set the vector is zero, and dividing it by its own length would give
        // NaN, which would then spread into the position. The direction must stay exactly zero.
        item.AssignItem(new Item { itemValue = 10, speed = 1f }, 0.5f);
        world.Host.Step(50);

        Assert.Equal(Vector2.Zero, item.movementDirection);
        Assert.Equal(new Vector3(1, 1, 0), item.transform.position);
    }

    [Fact]
    public void The_beam_takes_no_more_items_than_free_slots_and_a_refused_tap_only_blips()
    {
        using var world = new RoundWorld();
        ItemObject[] items = Enumerable.Range(0, 4).Select(i => world.Spawn(new Vector2(-2 + i * 1.3f, -3.5f))).ToArray();
        for (int i = 0; i < 3; i++)
        {
            items[i].StartPulling();
        }

        // Clearing the history after the three accepted pulls leaves just the refused tap's sound
        // for Assert.Single to find.
        world.Game.Audio.History.Clear();
        items[3].StartPulling();

        Assert.All(items[..3], i => Assert.True(i.isBeingPulled));
        Assert.False(items[3].isBeingPulled);
        Assert.False(items[3].tractorBeam!.activeSelf);
        (AudioSource source, AudioClip clip) = Assert.Single(world.Game.Audio.History);
        Assert.Same(items[3].GetComponent<AudioSource>(), source);
        Assert.Equal(SoundKeys.ItemBlip, clip.name);
    }

    [Fact]
    public void Ended_pulls_count_against_the_beam_until_the_next_sweep_removes_them_together()
    {
        using var world = new RoundWorld();
        ItemObject[] items = Enumerable.Range(0, 3).Select(i => world.Spawn(new Vector2(-2 + i * 1.5f, -3.5f))).ToArray();
        foreach (ItemObject i in items)
        {
            i.StartPulling();
        }

        // Sets the sweep 0.5 s away. The first ten frames cover 0.2 s, so both stopped items still
        // occupy slots; twenty more bring the total to 0.6 s, past the sweep, and one pass removes
        // both.
        world.Player.timer = 0.5f;
        items[0].StopPulling();
        items[1].StopPulling();
        world.Host.Step(10);
        Assert.Equal(3, world.Player.itemsBeingPulled.Count);
        Assert.False(world.Player.CanPullItem());

        world.Host.Step(20);
        Assert.Equal([items[2]], world.Player.itemsBeingPulled);
        Assert.True(world.Player.CanPullItem());
    }

    [Fact]
    public void A_pulled_item_reaches_the_craft_and_is_taken_in_while_a_drifting_one_is_not()
    {
        using var world = new RoundWorld();
        Vector3 craft = world.Player.transform.position;
        ItemObject pulled = world.Spawn(new Vector2(craft.X + 2.5f, craft.Y - 2f));
        // This item lies right on the craft, so being near is shown not to be enough: without a
        // pull it is not collected.
        ItemObject drifting = world.Spawn(new Vector2(craft.X, craft.Y));
        pulled.StartPulling();

        bool taken = world.Host.RunUntil(() => !pulled.gameObject.activeSelf, 200);

        Assert.True(taken, "the pull did not bring the item in within 4 s");
        Assert.True(drifting.gameObject.activeSelf);
        Assert.Equal("2/3", world.Mgm.storageText!.text);
    }

    [Fact]
    public void An_enemy_taken_in_kills_the_craft_and_drops_every_pull()
    {
        using var world = new RoundWorld();
        ItemObject a = world.Spawn(new Vector2(-2, -4));
        a.StartPulling();
        world.Collect(value: -10, enemy: true);

        Assert.False(world.Player.canMove);
        Assert.False(a.isBeingPulled);
        Assert.False(a.tractorBeam!.activeSelf);
        // Dropping a pull clears the item's flag and beam but leaves its list entry for the sweep,
        // so code reading the list must also look at isBeingPulled.
        Assert.Contains(a, world.Player.itemsBeingPulled);
    }

    [Theory]
    [InlineData(0.49f, true)]
    [InlineData(0.5f, false)]
    public void A_touch_starts_a_pull_only_within_half_a_unit(float distance, bool pulls)
    {
        using var world = new RoundWorld();
        ItemObject item = world.Spawn(new Vector2(1, -2));
        // A pointer press needs canMove, so switching it off leaves the touch path as the one that
        // can start this pull. The limit is exclusive: 0.49 pulls and 0.5 does not.
        world.Player.canMove = false;
        Vector3 at = world.Mgm.cam!.WorldToScreenPoint(new Vector3(1 + distance, -2, 0));

        world.Input.Touch(new Vector2(at.X, at.Y));
        world.Host.Step();

        Assert.Equal(pulls, item.isBeingPulled);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_pointer_press_on_an_item_pulls_only_while_the_craft_can_move(bool canMove, bool pulls)
    {
        using var world = new RoundWorld();
        ItemObject item = world.Spawn(new Vector2(1, -2));
        world.Player.canMove = canMove;
        Vector3 at = world.Mgm.cam!.WorldToScreenPoint(new Vector3(1.1f, -2.1f, 0));

        world.Input.Press(new Vector2(at.X, at.Y));
        world.Host.Step();

        Assert.Equal(pulls, item.isBeingPulled);
    }

    [Fact]
    public void A_beam_particle_passing_over_an_item_does_not_take_its_tap()
    {
        using var world = new RoundWorld();
        ItemObject pulled = world.Spawn(new Vector2(-1, 3));
        pulled.StartPulling();
        world.Host.Step(10);
        ItemObject target = world.Spawn(new Vector2(1, -2));
        GameObject particle = Pool.pool!.pools.Keys.Single(t => t.name == "BeamParticle") is { } template
            ? Pool.pool.GetObject(template)
            : throw new InvalidOperationException();
        particle.transform.position = target.transform.position;
        // Full scale puts the particle squarely over the target, so a hit test that counted
        // particles would find it at the pressed point.
        particle.transform.localScale = Vector3.One;
        Vector3 at = world.Mgm.cam!.WorldToScreenPoint(target.transform.position);

        world.Input.Press(new Vector2(at.X, at.Y));
        world.Host.Step();

        Assert.True(target.isBeingPulled);
    }

    [Fact]
    public void Time_outside_the_field_adds_up_and_is_not_given_back_on_return()
    {
        using var world = new RoundWorld();
        ItemObject item = world.Spawn(new Vector2(0, 0));
        float outsideX = item.cameraBounds.X + 2f;

        item.transform.position = new Vector3(outsideX, 0, 0);
        world.Host.Step(100);
        item.transform.position = Vector3.Zero;
        world.Host.Step(100);
        // A fresh item has 3 s, and 100 frames outside use up 2 s of it. The 100 frames inside
        // give nothing back, so the second trip has 1 s left: 45 frames (0.9 s) keep the item, and
        // 10 more (1.1 s) end it.
        Assert.Equal(1f, item.timeToDespawn, 3);

        item.transform.position = new Vector3(outsideX, 0, 0);
        world.Host.Step(45);
        Assert.True(item.gameObject.activeSelf);
        world.Host.Step(10);
        Assert.False(item.gameObject.activeSelf);
    }

    [Fact]
    public void A_pulled_item_is_never_despawned_and_a_reused_copy_starts_afresh()
    {
        using var world = new RoundWorld();
        ItemObject item = world.Spawn(new Vector2(0, 0));
        item.StartPulling();
        // Held in place so that the pull cannot bring it back into the field.
        item.rb!.isKinematic = true;
        item.transform.position = new Vector3(item.cameraBounds.X + 6f, 0, 0);
        world.Host.Step(200);
        Assert.True(item.gameObject.activeSelf);

        item.StopPulling();
        // Two frames are 0.04 s, far less than the 3 s a fresh copy gets, so ending the pull does
        // not grant the item a new allowance.
        world.Host.Step(2);
        Assert.False(item.gameObject.activeSelf);

        // Leaves a stale velocity on the inactive copy, so the zero asserted below must come from
        // enabling it again.
        item.rb.velocity = new Vector2(3, 3);
        item.gameObject.SetActive(true);
        Assert.Equal(3f, item.timeToDespawn);
        Assert.Equal(0f, item.speed);
        Assert.Equal(Vector2.Zero, item.rb!.velocity);
    }

    [Fact]
    public void A_fresh_item_eases_to_about_63_percent_of_its_speed_in_two_seconds()
    {
        using var world = new RoundWorld();
        ItemObject item = world.Spawn(new Vector2(0, 0));
        item.speedGoal = 1f;

        world.Host.Step(100);

        // 0.634 is 1 - 0.99^100: each of the 100 frames closes a hundredth of the gap to
        // speedGoal. Smooth easing would give 1 - 1/e, about 0.632, hence the tolerance of two
        // decimals.
        Assert.Equal(0.634f, item.speed, 2);
    }
}
