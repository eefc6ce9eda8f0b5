using Skyhaul.Engine;
using Skyhaul.Game;
using Xunit;

namespace Skyhaul.Game.Tests;

public sealed class SpawnerTests
{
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
        mgm.itemSpawnChances = [0f, 0f, 0f, 1f];

        Item item = mgm.GetNewItem();

        Assert.Equal(3 + 2 * GameArt.KindCount, item.itemID);
        Assert.Same(GameArt.Level(2, 3), item.itemSprite);
        Assert.Equal(Vector3.Zero, item.direction);
        Assert.InRange(item.speed, mgm.itemSpeed + mgm.itemSpeedRange.X, mgm.itemSpeed + mgm.itemSpeedRange.Y);
    }

    [Fact]
    public void Initial_items_number_three_or_four_and_edge_spawns_start_on_the_spawn_lines()
    {
        var counts = new HashSet<int>();
        for (int seed = 1; seed <= 12; seed++)
        {
            using var world = new RoundWorld(holdSpawns: false, seed: seed);
            counts.Add(world.Mgm.itemsList!.Count(go => go.activeSelf));
        }

        Assert.Equal([3, 4], counts.Order());

        using var edge = new RoundWorld();
        float line = edge.Mgm.spawnOffset;
        for (int i = 0; i < 40; i++)
        {
            RandomSpawnOrientation o = edge.Mgm.GetSpawnOrientation();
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
        wall.AddComponent<BoxCollider2D>().size = new Vector2(40, 40);
        world.Host.Step();

        world.Mgm.SpawnInitialItems();

        Assert.InRange(world.Mgm.itemsList!.Count(go => go.activeSelf), 3, 4);
    }

    private static void MakeCatalogue()
    {
        var go = new GameObject("ItemSpritesHolder");
        go.SetActive(false);
        ItemSpritesHolder.CreateFromArt(go);
        go.SetActive(true);
    }
}
