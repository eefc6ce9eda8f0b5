using Skyhaul.Engine;

namespace Skyhaul.Game;

/// <summary>
/// Every picture of the game, drawn by our own code once at start-up into one atlas.
/// Item kinds 0..7, levels 0..5.
/// </summary>
public static class GameArt
{
    public const int KindCount = 8;
    public const int LevelCount = 6;

    private static Sprite[,]? s_items;
    private static Dictionary<string, Sprite>? s_named;

    /// <summary>Draws everything; later calls reuse the first result.</summary>
    public static void Build()
    {
        if (s_items != null)
        {
            return;
        }

        // Placeholder shapes until the real drawing lands.
        s_items = new Sprite[LevelCount, KindCount];
        for (int l = 0; l < LevelCount; l++)
        {
            for (int k = 0; k < KindCount; k++)
            {
                s_items[l, k] = Disc($"item_{l}_{k}", new Color(0.3f + 0.1f * l, 0.2f + 0.08f * k, 0.6f, 1f), 96);
            }
        }

        s_named = new Dictionary<string, Sprite>
        {
            ["Enemy"] = Disc("Enemy", new Color(0.9f, 0.1f, 0.1f, 1f), 96),
            ["Special"] = Disc("Special", new Color(1f, 0.85f, 0.2f, 1f), 96),
            ["Craft"] = Disc("Craft", new Color(0.7f, 0.8f, 0.9f, 1f), 128),
            ["Beam"] = Disc("Beam", new Color(0.4f, 1f, 0.9f, 0.5f), 64),
            ["Particle"] = Disc("Particle", new Color(0.6f, 1f, 1f, 1f), 16),
            ["GoodEffect"] = Disc("GoodEffect", new Color(0.4f, 1f, 0.4f, 0.6f), 96),
            ["BadEffect"] = Disc("BadEffect", new Color(1f, 0.3f, 0.2f, 0.6f), 96),
            ["Background"] = Disc("Background", new Color(0.08f, 0.1f, 0.2f, 1f), 64),
            ["Shadow"] = Disc("Shadow", new Color(0f, 0f, 0f, 0.3f), 96),
            ["Panel"] = Disc("Panel", new Color(0.1f, 0.12f, 0.25f, 0.9f), 64),
            ["Button"] = Disc("Button", new Color(0.2f, 0.7f, 0.3f, 1f), 64),
            ["ButtonSecondary"] = Disc("ButtonSecondary", new Color(0.3f, 0.4f, 0.6f, 1f), 64),
            ["ButtonAd"] = Disc("ButtonAd", new Color(0.9f, 0.6f, 0.1f, 1f), 64),
            ["EnergyIcon"] = Disc("EnergyIcon", new Color(1f, 0.9f, 0.2f, 1f), 48),
            ["StorageIcon"] = Disc("StorageIcon", new Color(0.6f, 0.6f, 0.7f, 1f), 48),
            ["Multiplier"] = Disc("Multiplier", new Color(1f, 0.5f, 0.1f, 1f), 96),
            ["TapHint"] = Disc("TapHint", new Color(1f, 1f, 1f, 0.8f), 64),
            ["IconCargo"] = Disc("IconCargo", new Color(0.5f, 0.7f, 1f, 1f), 64),
            ["IconShrink"] = Disc("IconShrink", new Color(0.8f, 0.5f, 1f, 1f), 64),
            ["IconOffline"] = Disc("IconOffline", new Color(0.5f, 1f, 0.7f, 1f), 64),
            ["White"] = Disc("White", Color.white, 8),
        };
    }

    /// <summary>The ordinary item of <paramref name="kind"/> (0..7) at <paramref name="level"/> (0..5).</summary>
    public static Sprite Level(int level, int kind) => Items[level, kind];

    public static Sprite Enemy => Named("Enemy");

    public static Sprite Special => Named("Special");

    public static Sprite Craft => Named("Craft");

    public static Sprite Beam => Named("Beam");

    public static Sprite Particle => Named("Particle");

    public static Sprite GoodEffect => Named("GoodEffect");

    public static Sprite BadEffect => Named("BadEffect");

    public static Sprite Background => Named("Background");

    public static Sprite Shadow => Named("Shadow");

    /// <summary>A rounded panel, for UI backgrounds.</summary>
    public static Sprite Panel => Named("Panel");

    public static Sprite Button => Named("Button");

    public static Sprite ButtonSecondary => Named("ButtonSecondary");

    public static Sprite ButtonAd => Named("ButtonAd");

    public static Sprite EnergyIcon => Named("EnergyIcon");

    public static Sprite StorageIcon => Named("StorageIcon");

    public static Sprite Multiplier => Named("Multiplier");

    public static Sprite TapHint => Named("TapHint");

    public static Sprite IconCargo => Named("IconCargo");

    public static Sprite IconShrink => Named("IconShrink");

    public static Sprite IconOffline => Named("IconOffline");

    /// <summary>A plain white square, tinted by its renderer.</summary>
    public static Sprite White => Named("White");

    private static Sprite[,] Items
    {
        get
        {
            Build();
            return s_items!;
        }
    }

    private static Sprite Named(string name)
    {
        Build();
        return s_named![name];
    }

    private static Sprite Disc(string name, Color c, int size)
    {
        var img = new ImageData(size, size);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                if (dx * dx + dy * dy <= r * r)
                {
                    img.SetPixel(x, y, c);
                }
            }
        }

        return Sprite.FromImage(name, img, 128f);
    }
}
