using Skyhaul.Engine.Rendering;

namespace Skyhaul.Game.Art;

/// <summary>
/// Every picture of the game, drawn by our own code once at start-up into one atlas.
/// Item kinds 0..7, levels 0..5.
/// </summary>
public static class GameArt
{
    public const int KindCount = 8;
    public const int LevelCount = 6;

    /// <summary>World pictures are drawn at this many pixels per world unit.</summary>
    public const float PixelsPerUnit = 128f;

    private static readonly object s_buildLock = new();
    private static Sprite[,]? s_items;
    private static TextureAtlas? s_atlas;

    /// <summary>
    /// Draws everything into one atlas, the pictures side by side on the machine's cores; later calls reuse the
    /// first result. Safe to call from any thread: a start-up can begin painting before the engine needs the art.
    /// </summary>
    public static void Build()
    {
        if (Volatile.Read(ref s_atlas) != null)
        {
            return;
        }

        lock (s_buildLock)
        {
            if (s_atlas == null)
            {
                BuildNow();
            }
        }
    }

    private static void BuildNow()
    {
        // Items of one kind share their shapes' coverage, so each kind is one job; every other picture is its own.
        var others = new (string Name, Func<ImageData> Paint)[]
        {
            ("Enemy", HazardPainter.Enemy),
            ("Special", HazardPainter.Special),
            ("Craft", CraftPainter.Craft),
            ("Beam", CraftPainter.Beam),
            ("Particle", CraftPainter.Particle),
            ("GoodEffect", () => CraftPainter.Burst(good: true)),
            ("BadEffect", () => CraftPainter.Burst(good: false)),
            ("Background", BackgroundPainter.Draw),
            ("Shadow", CraftPainter.Shadow),
            ("Panel", UiPainter.Panel),
            ("EnergyIcon", IconPainter.Energy),
            ("StorageIcon", IconPainter.Storage),
            ("Sparkle", IconPainter.Sparkle),
            ("Multiplier", UiPainter.Multiplier),
            ("TapHint", UiPainter.TapHint),
            ("IconCargo", IconPainter.Cargo),
            ("IconShrink", IconPainter.Shrink),
            ("IconOffline", IconPainter.Offline),
            ("LoadingTrack", LoadingPainter.Track),
            ("LoadingDot", LoadingPainter.Dot),
            ("Card", MenuPainter.Card),
            ("BadgeSlot", MenuPainter.BadgeSlot),
            ("IconAlbum", MenuPainter.Album),
            ("ArrowLeft", () => MenuPainter.Arrow(left: true)),
            ("ArrowRight", () => MenuPainter.Arrow(left: false)),
            ("CloseButton", MenuPainter.Close),
            ("TitlePlate", MenuPainter.TitlePlate),
            ("White", WhiteSquare),
        };
        var itemImages = new ImageData[KindCount, LevelCount];
        var otherImages = new ImageData[others.Length];
        var buttonImages = new ImageData[5];
        int jobs = KindCount + others.Length + 1;
        // Two cores are enough to be done before the window is open; more only add to start-up's peak memory.
        var options = new ParallelOptions { MaxDegreeOfParallelism = 2 };
        Parallel.For(0, jobs, options, job =>
        {
            if (job < KindCount)
            {
                var cache = new ShapeCache();
                for (int l = 0; l < LevelCount; l++)
                {
                    itemImages[job, l] = ItemPainter.Draw(job, ItemPalette.Levels[l], l, cache);
                }
            }
            else if (job < KindCount + others.Length)
            {
                otherImages[job - KindCount] = others[job - KindCount].Paint();
            }
            else
            {
                var buttons = new ShapeCache();
                buttonImages[0] = UiPainter.Button(0x6BEA78, 0x2BAE41, 0x17702A, adIcon: false, buttons);
                buttonImages[1] = UiPainter.Button(0x7FA8FF, 0x3D62D0, 0x263F8C, adIcon: false, buttons);
                buttonImages[2] = UiPainter.Button(0xFFC84A, 0xF2801C, 0xA84A08, adIcon: true, buttons);
                buttonImages[3] = UiPainter.Button(0xC3C8D2, 0x8A919E, 0x525864, adIcon: true, buttons);
                buttonImages[4] = UiPainter.Button(0xB9C0CC, 0x7D8696, 0x4E5564, adIcon: false, buttons);
            }
        });

        var builder = new TextureAtlasBuilder(2048, 2);
        for (int k = 0; k < KindCount; k++)
        {
            for (int l = 0; l < LevelCount; l++)
            {
                builder.Add(ItemName(l, k), itemImages[k, l], PixelsPerUnit);
            }
        }

        for (int i = 0; i < others.Length; i++)
        {
            builder.Add(others[i].Name, otherImages[i], PixelsPerUnit);
        }

        builder.Add("Button", buttonImages[0], PixelsPerUnit);
        builder.Add("ButtonSecondary", buttonImages[1], PixelsPerUnit);
        builder.Add("ButtonAd", buttonImages[2], PixelsPerUnit);
        builder.Add("ButtonAdIdle", buttonImages[3], PixelsPerUnit);
        builder.Add("ButtonDisabled", buttonImages[4], PixelsPerUnit);

        TextureAtlas atlas = builder.Build("GameArt");
        var items = new Sprite[LevelCount, KindCount];
        for (int l = 0; l < LevelCount; l++)
        {
            for (int k = 0; k < KindCount; k++)
            {
                items[l, k] = atlas[ItemName(l, k)];
            }
        }

        s_items = items;
        Volatile.Write(ref s_atlas, atlas);
    }

    /// <summary>The one texture every sprite of the game is cut from, with all sprites by name.</summary>
    public static TextureAtlas Atlas
    {
        get
        {
            Build();
            return s_atlas!;
        }
    }

    /// <summary>Nine-slice border (left, top, right, bottom, sprite pixels) that keeps <see cref="Panel"/>'s corners round.</summary>
    public static Vector4 PanelBorder => new(UiPainter.PanelCorner + 4f);

    /// <summary>Nine-slice border of <see cref="Button"/> and <see cref="ButtonSecondary"/>.</summary>
    public static Vector4 ButtonBorder => new(UiPainter.ButtonCorner + 4f);

    /// <summary>Nine-slice border of <see cref="ButtonAd"/>: its left part holds the play badge.</summary>
    public static Vector4 ButtonAdBorder => new(UiPainter.AdIconInset, UiPainter.ButtonCorner + 4f, UiPainter.ButtonCorner + 4f, UiPainter.ButtonCorner + 4f);

    /// <summary>Nine-slice border of <see cref="Card"/>, <see cref="BadgeSlot"/> and <see cref="TitlePlate"/>.</summary>
    public static Vector4 CardBorder => new(MenuPainter.CardCorner + 6f);

    /// <summary>The nine-slice border that keeps <paramref name="sprite"/>'s corners in shape; zero for pictures drawn stretched.</summary>
    public static Vector4 BorderOf(Sprite sprite) =>
        sprite == Panel ? PanelBorder
        : sprite == Button || sprite == ButtonSecondary || sprite == ButtonDisabled ? ButtonBorder
        : sprite == Card || sprite == BadgeSlot || sprite == TitlePlate ? CardBorder
        : sprite == ButtonAd || sprite == ButtonAdIdle ? ButtonAdBorder
        : Vector4.Zero;

    /// <summary>The ordinary item of <paramref name="kind"/> (0..7) at <paramref name="level"/> (0..5).</summary>
    public static Sprite Level(int level, int kind) => Items[level, kind];

    /// <summary>The name of an item, as the album writes it under its badge: the level's material and the kind.</summary>
    public static string DisplayName(int level, int kind) =>
        ItemPalette.Names[level] + " " + ItemPainter.KindNames[kind];

    public static Sprite Enemy => Named("Enemy");

    public static Sprite Special => Named("Special");

    public static Sprite Craft => Named("Craft");

    /// <summary>A soft light column, its length along the sprite's height, faded at both ends; scale y to stretch it.</summary>
    public static Sprite Beam => Named("Beam");

    /// <summary>A small soft glowing dot, good for additive drawing.</summary>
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

    /// <summary>The advert button greyed, for while its advert is not ready.</summary>
    public static Sprite ButtonAdIdle => Named("ButtonAdIdle");

    /// <summary>The faint circular track of the "loading" mark.</summary>
    public static Sprite LoadingTrack => Named("LoadingTrack");

    /// <summary>The dot that runs round <see cref="LoadingTrack"/>.</summary>
    public static Sprite LoadingDot => Named("LoadingDot");

    public static Sprite EnergyIcon => Named("EnergyIcon");

    public static Sprite StorageIcon => Named("StorageIcon");

    public static Sprite Sparkle => Named("Sparkle");

    public static Sprite Multiplier => Named("Multiplier");

    public static Sprite TapHint => Named("TapHint");

    public static Sprite IconCargo => Named("IconCargo");

    public static Sprite IconShrink => Named("IconShrink");

    public static Sprite IconOffline => Named("IconOffline");

    /// <summary>The grey pill of a button that cannot be afforded.</summary>
    public static Sprite ButtonDisabled => Named("ButtonDisabled");

    /// <summary>A raised panel for an upgrade card.</summary>
    public static Sprite Card => Named("Card");

    /// <summary>A sunken slot that an album badge sits in.</summary>
    public static Sprite BadgeSlot => Named("BadgeSlot");

    public static Sprite IconAlbum => Named("IconAlbum");

    public static Sprite ArrowLeft => Named("ArrowLeft");

    public static Sprite ArrowRight => Named("ArrowRight");

    public static Sprite CloseButton => Named("CloseButton");

    /// <summary>A glowing gold plate behind the game's title.</summary>
    public static Sprite TitlePlate => Named("TitlePlate");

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

    private static Sprite Named(string name) => Atlas[name];

    private static string ItemName(int level, int kind) => $"item_{level}_{kind}";

    private static ImageData WhiteSquare()
    {
        var img = new ImageData(8, 8);
        Array.Fill(img.Pixels, (byte)255);
        return img;
    }
}
