using Skyhaul.Engine.Core;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.Rendering;
using Skyhaul.Game.Progression;

namespace Skyhaul.Game.Round;

// Spawning: what each new item is and where it comes from.
public sealed partial class MainGameManager
{
    private const int FreeSpotAttempts = 500;

    /// <summary>Places a few items on free spots of the visible field when the round starts.</summary>
    public void SpawnInitialItems()
    {
        if (Pool.pool is not { } pool || itemObj is null)
        {
            return;
        }

        int n = Rand.Range(initialItemsNumRange.x, initialItemsNumRange.y);
        for (int i = 0; i < n; i++)
        {
            GameObject obj = pool.GetObject(itemObj);
            Vector2 spot = FindFreeSpot();
            obj.transform.position = new Vector3(spot.X, spot.Y, 0);
            Item item = GetNewItem();
            RandomSpawnOrientation o = GetSpawnOrientation();
            item.direction = new Vector3(o.direction.X, o.direction.Y, 0);
            obj.GetComponent<ItemObject>()?.AssignItem(item);
        }
    }

    private Vector2 FindFreeSpot()
    {
        var size = new Vector2(2f, 2f);
        Vector2 candidate = Vector2.Zero;
        for (int attempt = 0; attempt < FreeSpotAttempts; attempt++)
        {
            Vector3 world = ToWorld(new Vector3(Rand.Range(0, Screen.width), Rand.Range(0, Screen.height), 0));
            candidate = new Vector2(world.X, world.Y);
            if (Physics2D.OverlapBox(candidate, size) is null)
            {
                return candidate;
            }
        }

        // A crowded field: the last candidate is used even though it overlaps.
        return candidate;
    }

    /// <summary>Brings one item in from beyond an edge of the field.</summary>
    public void SpawnItem()
    {
        if (Pool.pool is not { } pool || itemObj is null)
        {
            return;
        }

        GameObject obj = pool.GetObject(itemObj);
        RandomSpawnOrientation o = GetSpawnOrientation();
        obj.transform.position = new Vector3(o.position.X, o.position.Y, 0);
        Item item = GetNewItem();
        item.direction = new Vector3(o.direction.X, o.direction.Y, 0);
        obj.GetComponent<ItemObject>()?.AssignItem(item);
    }

    /// <summary>A new item of a weighted kind, with its value, sprite and speed; the direction is left zero.</summary>
    public Item GetNewItem()
    {
        int k = GetRandomSprite();
        int upgrade = GameManager.gm?.shrinkUpgradeLevel ?? 0;
        var item = new Item
        {
            speed = itemSpeed + Rand.Range(itemSpeedRange.X, itemSpeedRange.Y),
            itemValue = ItemValue(baseItemValue, k, upgrade, shrinkLevelIndex),
            itemID = k + shrinkLevelIndex * itemTypes,
        };
        item.itemSprite = ItemSpritesHolder.ish?.GetItemSprite(shrinkLevelIndex, k);
        return item;
    }

    /// <summary>A point on one of the four spawn lines and the way in from there.</summary>
    public RandomSpawnOrientation GetSpawnOrientation()
    {
        int side = Rand.Range(0, 4);
        float r = Rand.Range(-0.8f, 0.8f);
        var o = new RandomSpawnOrientation();
        if (side < 2)
        {
            float u = Rand.Range(0f, Screen.height / 1.5f);
            float yEdge = ToWorld(new Vector3(0, u, 0)).Y;
            o.position = side == 0 ? new Vector2(-1 - spawnOffset, yEdge) : new Vector2(1 + spawnOffset, yEdge);
            o.direction = side == 0 ? new Vector2(1, r) : new Vector2(-1, r);
        }
        else
        {
            float u = Rand.Range(0f, Screen.width / 1.5f);
            float xEdge = ToWorld(new Vector3(u, 0, 0)).X;
            o.position = side == 2 ? new Vector2(xEdge, -3 - spawnOffset) : new Vector2(xEdge, 3 + spawnOffset);
            o.direction = side == 2 ? new Vector2(r, 1) : new Vector2(r, -1);
        }

        return o;
    }

    /// <summary>A kind index drawn by the relative weights of <see cref="itemSpawnChances"/>.</summary>
    public int GetRandomSprite() => PickKind(itemSpawnChances, Rand.value);

    /// <summary>
    /// The first kind whose share of the weights, added up in order, reaches <paramref name="r"/> (0..1);
    /// kind 0 when none does (no weights, all zero, or rounding just short of 1).
    /// </summary>
    public static int PickKind(float[] weights, float r)
    {
        float sum = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            sum += weights[i];
        }

        float running = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            running += weights[i] / sum;
            if (r <= running)
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>An ordinary item's value: it grows with the kind, the shrink upgrade level and the shrink level.</summary>
    public static int ItemValue(int baseValue, int kind, int shrinkUpgradeLevel, int shrinkIndex) =>
        unchecked(baseValue * (kind + 1) * (shrinkUpgradeLevel + 1) * (shrinkIndex + 1));

    private Vector3 ToWorld(Vector3 screen) => cam?.ScreenToWorldPoint(screen) ?? screen;
}
