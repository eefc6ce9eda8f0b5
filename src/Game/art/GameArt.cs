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

    /// <summary>World pictures are drawn at this many pixels per world unit.</summary>
    public const float PixelsPerUnit = 128f;

    private static Sprite[,]? s_items;
    private static TextureAtlas? s_atlas;

    /// <summary>Draws everything into one atlas; later calls reuse the first result.</summary>
    public static void Build()
    {
        if (s_atlas != null)
        {
            return;
        }

        var builder = new TextureAtlasBuilder(2048, 2);
        for (int k = 0; k < KindCount; k++)
        {
            var cache = new ShapeCache();
            for (int l = 0; l < LevelCount; l++)
            {
                builder.Add(ItemName(l, k), ItemPainter.Draw(k, ItemPalette.Levels[l], cache), PixelsPerUnit);
            }
        }

        builder.Add("Enemy", HazardPainter.Enemy(), PixelsPerUnit);
        builder.Add("Special", HazardPainter.Special(), PixelsPerUnit);
        builder.Add("Craft", CraftPainter.Craft(), PixelsPerUnit);
        builder.Add("Beam", CraftPainter.Beam(), PixelsPerUnit);
        builder.Add("Particle", CraftPainter.Particle(), PixelsPerUnit);
        builder.Add("GoodEffect", CraftPainter.Burst(good: true), PixelsPerUnit);
        builder.Add("BadEffect", CraftPainter.Burst(good: false), PixelsPerUnit);
        builder.Add("Background", BackgroundPainter.Draw(), PixelsPerUnit);
        builder.Add("Shadow", CraftPainter.Shadow(), PixelsPerUnit);
        builder.Add("Panel", UiPainter.Panel(), PixelsPerUnit);
        var buttons = new ShapeCache();
        builder.Add("Button", UiPainter.Button(0x6BEA78, 0x2BAE41, 0x17702A, adIcon: false, buttons), PixelsPerUnit);
        builder.Add("ButtonSecondary", UiPainter.Button(0x7FA8FF, 0x3D62D0, 0x263F8C, adIcon: false, buttons), PixelsPerUnit);
        builder.Add("ButtonAd", UiPainter.Button(0xFFC84A, 0xF2801C, 0xA84A08, adIcon: true, buttons), PixelsPerUnit);
        builder.Add("EnergyIcon", IconPainter.Energy(), PixelsPerUnit);
        builder.Add("StorageIcon", IconPainter.Storage(), PixelsPerUnit);
        builder.Add("Multiplier", UiPainter.Multiplier(), PixelsPerUnit);
        builder.Add("TapHint", UiPainter.TapHint(), PixelsPerUnit);
        builder.Add("IconCargo", IconPainter.Cargo(), PixelsPerUnit);
        builder.Add("IconShrink", IconPainter.Shrink(), PixelsPerUnit);
        builder.Add("IconOffline", IconPainter.Offline(), PixelsPerUnit);
        builder.Add("ButtonDisabled", UiPainter.Button(0xB9C0CC, 0x7D8696, 0x4E5564, adIcon: false, buttons), PixelsPerUnit);
        builder.Add("Card", MenuPainter.Card(), PixelsPerUnit);
        builder.Add("BadgeSlot", MenuPainter.BadgeSlot(), PixelsPerUnit);
        builder.Add("IconAlbum", MenuPainter.Album(), PixelsPerUnit);
        builder.Add("ArrowLeft", MenuPainter.Arrow(left: true), PixelsPerUnit);
        builder.Add("ArrowRight", MenuPainter.Arrow(left: false), PixelsPerUnit);
        builder.Add("CloseButton", MenuPainter.Close(), PixelsPerUnit);
        builder.Add("TitlePlate", MenuPainter.TitlePlate(), PixelsPerUnit);
        builder.Add("White", WhiteSquare(), PixelsPerUnit);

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
        s_atlas = atlas;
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
        : sprite == ButtonAd ? ButtonAdBorder
        : Vector4.Zero;

    /// <summary>Writes the whole atlas as a PNG, for looking at the art while working on it.</summary>
    public static void SavePreview(string path) => PngEncoder.Save(Atlas.Texture.Image, path);

    /// <summary>The ordinary item of <paramref name="kind"/> (0..7) at <paramref name="level"/> (0..5).</summary>
    public static Sprite Level(int level, int kind) => Items[level, kind];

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

    public static Sprite EnergyIcon => Named("EnergyIcon");

    public static Sprite StorageIcon => Named("StorageIcon");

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
