/*
 * Checks how MainGameManager picks an item's kind, works out its value and puts items on the
 * field. PickKind and ItemValue are called directly with tables of inputs, while the other tests
 * run a real round inside a RoundWorld. By default that world clears the field and holds the spawn
 * timer back, so the items counted afterwards come from the test's own calls. Random draws come
 * from the shared Rand generator, so a test either samples many draws or reseeds it to replay a
 * known sequence.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.Rendering;
using Skyhaul.Game.Art;
using Skyhaul.Game.Round;
using Xunit;

namespace Skyhaul.Game.Tests.Round;

public sealed class SpawnerTests
{
    /// <summary>
    /// Weights 1, 1, 2 add up to 4, so the running shares are 0.25, 0.5 and 1. A draw of exactly
    /// 0.25 still belongs to kind 0, and a hair more moves on to kind 1. Weights that are empty or
    /// sum to zero give kind 0, and a draw of 0 gives kind 0 even where its own weight is 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 1f, 2f }, 0f, 0)]
    [InlineData(new[] { 1f, 1f, 2f }, 0.25f, 0)]
    [InlineData(new[] { 1f, 1f, 2f }, 0.2500001f, 1)]
    [InlineData(new[] { 1f, 1f, 2f }, 0.5000001f, 2)]
    [InlineData(new[] { 1f, 1f, 2f }, 1f, 2)]
    [InlineData(new[] { 0f, 0f, 0f }, 0.7f, 0)]
    [InlineData(new float[0], 0.7f, 0)]
    [InlineData(new[] { 0f, 3f }, 0f, 0)]
    public void The_kind_is_the_first_whose_running_share_reaches_the_draw(float[] weights, float r, int kind) =>
        Assert.Equal(kind, MainGameManager.PickKind(weights, r));

    /// <summary>
    /// The rows fit baseValue * (kind + 1) * (upgrade + 1) * (shrink + 1): 10 * 3 * 5 * 2 = 300 and
    /// 10 * 8 * 1 * 6 = 480. Kind, upgrade and level 0 therefore leave the base value unchanged.
    /// </summary>
    [Theory]
    [InlineData(10, 2, 4, 1, 300)]
    [InlineData(10, 0, 0, 0, 10)]
    [InlineData(10, 7, 0, 5, 480)]
    public void The_value_grows_with_kind_upgrade_and_shrink_level(int baseValue, int kind, int upgrade, int shrink, int value) =>
        Assert.Equal(value, MainGameManager.ItemValue(baseValue, kind, upgrade, shrink));

    [Fact]
    public void A_new_item_takes_the_sprite_and_album_place_of_its_kind_at_the_rounds_level()
    {
        using var world = new RoundWorld();
        MakeCatalogue();
        MainGameManager mgm = world.Mgm;
        mgm.itemTypes = GameArt.KindCount;
        mgm.shrinkLevelIndex = 2;
        // With the weight on index 3 alone, any draw above 0 picks kind 3, so the result does not
        // hang on the seed.
        mgm.itemSpawnChances = [0f, 0f, 0f, 1f];

        Item item = mgm.GetNewItem();

        // Album places run level by level: kind 3 at level 2 comes after two full rows of
        // KindCount.
        Assert.Equal(3 + 2 * GameArt.KindCount, item.itemID);
        Assert.Same(GameArt.Level(2, 3), item.itemSprite);
        Assert.Equal(Vector3.Zero, item.direction);
        Assert.InRange(item.speed, mgm.itemSpeed + mgm.itemSpeedRange.X, mgm.itemSpeed + mgm.itemSpeedRange.Y);
    }

    [Fact]
    public void Initial_items_number_from_the_lower_bound_to_below_the_upper_and_edge_spawns_start_on_the_spawn_lines()
    {
        // The upper bound is exclusive, so a range two wide allows just x and x + 1. Across the
        // twelve seeds both counts must turn up.
        var counts = new HashSet<int>();
        (int x, int y) range = default;
        for (int seed = 1; seed <= 12; seed++)
        {
            // Holding spawns would clear the field in the constructor and take away the initial
            // items counted here.
            using var world = new RoundWorld(holdSpawns: false, seed: seed);
            range = world.Mgm.initialItemsNumRange;
            counts.Add(world.Mgm.itemsList!.Count(go => go.activeSelf));
        }

        Assert.Equal(2, range.y - range.x);
        Assert.Equal([range.x, range.x + 1], counts.Order());

        using var edge = new RoundWorld();
        float line = edge.Mgm.spawnOffset;
        for (int i = 0; i < 40; i++)
        {
            RandomSpawnOrientation o = edge.Mgm.GetSpawnOrientation();
            // The part of the direction that leads inwards is exactly 1 or -1, so it is compared
            // without a tolerance; the position is computed and needs one.
            bool onSide = Math.Abs(Math.Abs(o.position.X) - (1 + line)) < 1e-4 && Math.Abs(o.direction.X) == 1;
            bool onEnd = Math.Abs(Math.Abs(o.position.Y) - (3 + line)) < 1e-4 && Math.Abs(o.direction.Y) == 1;
            Assert.True(onSide || onEnd, $"{o.position} {o.direction}");
            // The direction always points back into the field.
            Assert.True(Vector2.Dot(o.direction, -o.position) > 0);
        }
    }

    [Fact]
    public void A_field_crowded_everywhere_still_places_its_items()
    {
        using var world = new RoundWorld();
        var wall = new GameObject("Wall");
        // The box reaches 20 units each way from its centre, far past the spawn lines, so no
        // candidate spot is free and the search has to settle for a taken one.
        wall.AddComponent<BoxCollider2D>().size = new Vector2(40, 40);
        world.Host.Step();

        world.Mgm.SpawnInitialItems();

        (int x, int y) = world.Mgm.initialItemsNumRange;
        // InRange includes both ends, hence y - 1 for the exclusive upper bound.
        Assert.InRange(world.Mgm.itemsList!.Count(go => go.activeSelf), x, y - 1);
    }

    [Fact]
    public void On_a_field_crowded_everywhere_each_initial_item_takes_the_last_of_its_candidate_spots()
    {
        using var world = new RoundWorld();
        var wall = new GameObject("Wall");
        wall.AddComponent<BoxCollider2D>().size = new Vector2(40, 40);
        world.Host.Step();
        Camera cam = world.Mgm.cam!;

        // The draws the search makes for the first item: the count, then 500 candidate pixels.
        Rand.InitState(77);
        // The result is dropped; the call only moves the generator on by the one draw that the
        // item count takes.
        Rand.Range(world.Mgm.initialItemsNumRange.x, world.Mgm.initialItemsNumRange.y);
        Vector3 last = default;
        for (int i = 0; i < 500; i++)
        {
            // X must be drawn before Y, as both take from the same sequence and swapping them
            // would predict another spot.
            int x = Rand.Range(0, Screen.width);
            last = cam.ScreenToWorldPoint(new Vector3(x, Rand.Range(0, Screen.height), 0));
        }

        // The same seed again makes the real search repeat the draws replayed above.
        Rand.InitState(77);
        world.Mgm.SpawnInitialItems();

        // Only the first item's spot is predicted, so it is enough that one active item lies
        // there. Z is set to 0 because items lie in that plane, whatever depth the camera
        // conversion returns.
        Assert.Contains(world.Mgm.itemsList!, go => go.activeSelf && Vector3.Distance(go.transform.position, last with { Z = 0 }) < 1e-4f);
    }

    [Fact]
    public void Edge_items_come_in_along_the_lower_or_left_two_thirds_of_each_line_with_a_spread_of_four_fifths()
    {
        using var world = new RoundWorld();
        Camera cam = world.Mgm.cam!;
        float bottom = cam.ScreenToWorldPoint(Vector3.Zero).Y;
        float twoThirdsUp = cam.ScreenToWorldPoint(new Vector3(0, Screen.height / 1.5f, 0)).Y;
        float left = cam.ScreenToWorldPoint(Vector3.Zero).X;
        float twoThirdsAcross = cam.ScreenToWorldPoint(new Vector3(Screen.width / 1.5f, 0, 0)).X;
        var along = new Dictionary<int, List<float>>();
        var spread = new Dictionary<int, List<float>>();
        for (int i = 0; i < 800; i++)
        {
            RandomSpawnOrientation o = world.Mgm.GetSpawnOrientation();
            // Sides are numbered by heading: 0 right, 1 left, 2 up, 3 down. The sideways spread
            // stays within 0.8, so it cannot be mistaken for the inward 1 or -1.
            int side = o.direction.X == 1 ? 0 : o.direction.X == -1 ? 1 : o.direction.Y == 1 ? 2 : 3;
            (along.TryGetValue(side, out List<float>? a) ? a : along[side] = new()).Add(side < 2 ? o.position.Y : o.position.X);
            (spread.TryGetValue(side, out List<float>? r) ? r : spread[side] = new()).Add(side < 2 ? o.direction.Y : o.direction.X);
        }

        // Without this check, a side that never came up would simply be skipped by the loop below.
        Assert.Equal([0, 1, 2, 3], along.Keys.Order());
        foreach ((int side, List<float> positions) in along)
        {
            (float low, float high) = side < 2 ? (bottom, twoThirdsUp) : (left, twoThirdsAcross);
            // Samples must reach the outer tenth at both ends, so a range that is too narrow fails
            // as well as one that is too wide.
            float margin = (high - low) * 0.1f;
            Assert.All(positions, p => Assert.InRange(p, low - 1e-4f, high + 1e-4f));
            Assert.True(positions.Min() < low + margin && positions.Max() > high - margin, $"side {side}: {positions.Min()}..{positions.Max()}");
            Assert.All(spread[side], r => Assert.InRange(r, -0.8f, 0.8f));
            Assert.True(spread[side].Min() < -0.6f && spread[side].Max() > 0.6f, $"side {side}: spread {spread[side].Min()}..{spread[side].Max()}");
        }
    }

    /// <summary>
    /// The holder stays inactive while it is filled and is activated last, so it becomes active
    /// only once its sprites are in place.
    /// </summary>
    private static void MakeCatalogue()
    {
        var go = new GameObject("ItemSpritesHolder");
        go.SetActive(false);
        ItemSpritesHolder.CreateFromArt(go);
        go.SetActive(true);
    }
}
