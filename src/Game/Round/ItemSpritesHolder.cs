using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Rendering;
using Skyhaul.Game.Art;

namespace Skyhaul.Game.Round;

/// <summary>The item looks of every shrink level, plus the enemy and special looks; lives for the whole run.</summary>
public sealed class ItemSpritesHolder : Behaviour
{
    private static ItemSpritesHolder? s_ish;

    public Sprite[] level1Sprites = [];
    public Sprite[] level2Sprites = [];
    public Sprite[] level3Sprites = [];
    public Sprite[] level4Sprites = [];
    public Sprite[] level5Sprites = [];
    public Sprite[] level6Sprites = [];
    public List<Sprite[]> itemSprites = new();
    public Sprite? enemySprite;
    public Sprite? specialSprite;
    public int itemVarietyCount;
    public int itemLevels;

    static ItemSpritesHolder() => EngineRuntime.RegisterStaticReset(static () => s_ish = null);

    public static ItemSpritesHolder? ish => s_ish;

    /// <summary>A holder filled with the game's own drawings, six levels of eight kinds.</summary>
    public static ItemSpritesHolder CreateFromArt(GameObject host)
    {
        var holder = host.AddComponent<ItemSpritesHolder>();
        Sprite[][] levels = new Sprite[GameArt.LevelCount][];
        for (int l = 0; l < GameArt.LevelCount; l++)
        {
            levels[l] = new Sprite[GameArt.KindCount];
            for (int k = 0; k < GameArt.KindCount; k++)
            {
                levels[l][k] = GameArt.Level(l, k);
            }
        }

        holder.level1Sprites = levels[0];
        holder.level2Sprites = levels[1];
        holder.level3Sprites = levels[2];
        holder.level4Sprites = levels[3];
        holder.level5Sprites = levels[4];
        holder.level6Sprites = levels[5];
        holder.enemySprite = GameArt.Enemy;
        holder.specialSprite = GameArt.Special;
        return holder;
    }

    protected override void Awake()
    {
        s_ish = this;
        GameObject.DontDestroyOnLoad(gameObject);
        // Also here, so a round made in the same frame as the holder already sees the counts.
        BuildLists();
    }

    protected override void Start() => BuildLists();

    private void BuildLists()
    {
        itemSprites = new List<Sprite[]> { level1Sprites, level2Sprites, level3Sprites, level4Sprites, level5Sprites, level6Sprites };
        itemVarietyCount = level1Sprites.Length;
        itemLevels = itemSprites.Count;
    }

    public Sprite GetItemSprite(int listIndex, int spriteIndex) => itemSprites[listIndex][spriteIndex];

    public Sprite? GetEnemySprite() => enemySprite;

    public Sprite? GetSpecialSprite() => specialSprite;
}
