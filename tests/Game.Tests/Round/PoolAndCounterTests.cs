/*
 * Checks the object pool and the counter that starts a round. The pool tests build templates by
 * hand and follow which copy GetObject returns, when the list grows and where copies are parented;
 * one of them runs a busy round to show that the default size suffices. The counter tests call
 * ChangeValue as the round's set-up does and check the shared round state, the stop button and the
 * label together.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Round;
using Skyhaul.Game.Scenes;
using Xunit;

namespace Skyhaul.Game.Tests.Round;

public sealed class PoolAndCounterTests
{
    /// <summary>
    /// The fields are filled in the callback that adds the component, so callers get a pool that
    /// already has its size and text holder.
    /// </summary>
    private static Pool MakePool(int count, Transform? textHolder = null) =>
        TestGame.Create("Pool", go =>
        {
            Pool p = go.AddComponent<Pool>();
            p.poolCount = count;
            p.textHolder = textHolder;
        }).GetComponent<Pool>()!;

    [Fact]
    public void Copies_are_made_up_front_handed_out_last_free_first_and_grown_under_the_same_parent()
    {
        using var game = new TestGame();
        Pool pool = MakePool(5);
        GameObject template = GameObject.CreateTemplate("Crate");
        var mine = new List<GameObject>();

        List<GameObject> list = pool.GeneratePool(template, mine);
        // The pool keeps using the caller's own list, so the later growth and the copies' order
        // can be watched through it.
        Assert.Same(mine, list);
        Assert.Equal(5, list.Count);
        Assert.All(list, c => Assert.False(c.activeSelf));
        Transform parent = list[0].transform.parent!;
        Assert.Same(pool.transform, parent.parent);
        Assert.Equal("Crate(Clone)s", parent.name);

        GameObject first = pool.GetObject(template);
        // The search for an inactive copy runs from the end of the list. With copies 1 and 3 freed
        // further down, 3 is therefore handed out before 1.
        Assert.Same(list[4], first);
        for (int i = 0; i < 4; i++)
        {
            pool.GetObject(template);
        }

        // All five copies are active by now, so this call has to make a new one and append it.
        GameObject sixth = pool.GetObject(template);
        Assert.Equal(6, list.Count);
        Assert.Same(parent, sixth.transform.parent);

        list[1].SetActive(false);
        list[3].SetActive(false);
        Assert.Same(list[3], pool.GetObject(template));
        Assert.Same(list[1], pool.GetObject(template));
        Assert.Equal(6, list.Count);

        // For a template already pooled, GeneratePool returns the existing list and ignores the
        // one passed in, so repeated calls do not add copies.
        Assert.Same(list, pool.GeneratePool(template, new List<GameObject>()));
        Assert.Equal(6, list.Count);
    }

    [Fact]
    public void Interface_copies_go_under_the_text_holder_an_end_popup_under_its_spawn_point_and_none_with_no_copies()
    {
        using var game = new TestGame();
        var holder = new GameObject("TextHolder");
        // This object is not passed to the pool, which has to find it in the scene by itself.
        var spawnPoint = new GameObject("EndPopupSpawnPoint");
        Pool pool = MakePool(2, holder.transform);
        GameObject label = GameObject.CreateTemplate("Label");
        label.AddComponent<RectTransform>();
        GameObject popup = GameObject.CreateTemplate("EndPopUp");

        Assert.All(pool.GeneratePool(label, new List<GameObject>()), c => Assert.Same(holder.transform, c.transform.parent));
        Assert.All(pool.GeneratePool(popup, new List<GameObject>()), c => Assert.Same(spawnPoint.transform, c.transform.parent));

        // A count of zero leaves the pool without a copy, so GetObject makes one on demand, active
        // and with no parent.
        Pool empty = MakePool(0);
        GameObject crate = GameObject.CreateTemplate("Crate");
        empty.GeneratePool(crate, new List<GameObject>());
        GameObject made = empty.GetObject(crate);
        Assert.Null(made.transform.parent);
        Assert.True(made.activeSelf);
    }

    [Fact]
    public void The_rounds_pool_is_large_enough_for_a_full_beam_so_play_makes_no_copy()
    {
        using var world = new RoundWorld(holdSpawns: false);
        // Eight slots let all eight items be pulled at once; the usual three would refuse five.
        // They sit 45 degrees apart on an ellipse, the first at (2.6, 0), and 1500 frames give 30
        // s of play.
        world.Mgm.storageCount = 8;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            world.Spawn(new Vector2(MathF.Cos(a) * 2.6f, MathF.Sin(a) * 4.6f)).StartPulling();
        }

        world.Host.Step(1500);

        Assert.Equal(3, Pool.pool!.pools.Count);
        Assert.All(Pool.pool.pools, p => Assert.Equal(RoundScene.DefaultPoolCount, p.Value.Count));
    }

    [Fact]
    public void Handing_the_counter_the_shrink_level_starts_the_round_hides_stop_and_shows_level_one()
    {
        using var world = new RoundWorld();
        StartSizeCounter counter = world.Mgm.shrinkMultiplierCounter!;
        // Puts the round back to not started, so the flag and the single gameStartAction call can
        // be credited to ChangeValue.
        world.Mgm.gameStarted = false;
        counter.stopButton!.SetActive(true);
        int starts = 0;
        world.Mgm.gameStartAction += () => starts++;

        counter.ChangeValue(4);

        Assert.True(world.Mgm.gameStarted);
        Assert.Equal(1, starts);
        Assert.False(counter.stopButton.activeSelf);
        // The counter is handed level 4 but shows 1: the label does not repeat the argument.
        Assert.Equal(counter.startText + "1" + counter.endText, counter.text!.text);
        Assert.True(world.Player.canMove);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_counter_starts_the_round_and_shows_level_one_whether_first_enabled_before_or_after_the_set_up(bool enabledFirst)
    {
        using var world = new RoundWorld();
        StartSizeCounter? counter = null;
        GameObject stop = new("Stop");
        GameObject go = TestGame.Create(
            "Counter",
            o =>
            {
                o.AddComponent<Text>().text = "before";
                counter = o.AddComponent<StartSizeCounter>();
                counter.startText = "Size x";
                counter.endText = " go";
                counter.stopButton = stop;
            },
            active: enabledFirst);
        // When the counter begins inactive, ChangeValue below reaches it before it has been
        // enabled. The text must survive the later enabling, which must not bring the stop button
        // back either.
        world.Host.Step();
        world.Mgm.gameStarted = false;

        // What the round controller's set-up does.
        counter!.ChangeValue(4);
        Assert.True(world.Mgm.gameStarted);
        Assert.False(stop.activeSelf);

        go.SetActive(true);
        world.Host.Step();

        Assert.Equal("Size x1 go", go.GetComponent<Text>()!.text);
        Assert.Same(go.GetComponent<Text>(), counter.text);
        Assert.False(stop.activeSelf);
    }
}
