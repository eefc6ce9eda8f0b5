/*
 * Checks the packed sprite atlas at three levels: the layout of the finished game atlas, the
 * catalogue that hands out its sprites, and the builder that packs pictures into a page. The
 * builder test packs random pictures into a small page of its own, while the others read the
 * shared GameArt atlas. The last test paints some pictures again and compares them with the
 * atlas's copies through AssertInAtlas.
 */
using Skyhaul.Engine.Rendering;
using Skyhaul.Game.Art;
using Xunit;

namespace Skyhaul.Game.Tests;

public class ArtAtlasTests
{
    [Fact]
    public void Every_sprite_lies_inside_the_one_atlas_without_overlap()
    {
        TextureAtlas atlas = GameArt.Atlas;
        var sprites = atlas.Sprites.Values.ToList();
        Assert.All(sprites, s =>
        {
            Assert.Same(atlas.Texture, s.texture);
            Assert.InRange(s.rect.x, 0, atlas.Texture.Width - s.rect.width);
            Assert.InRange(s.rect.y, 0, atlas.Texture.Height - s.rect.height);
        });
        for (int i = 0; i < sprites.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a sprite with itself.
            for (int j = i + 1; j < sprites.Count; j++)
            {
                RectInt a = sprites[i].rect, b = sprites[j].rect;
                // Strict comparisons let sprites touch: one at x 0 with width 10 and another at x
                // 10 do not overlap.
                bool overlap = a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;
                Assert.False(overlap, $"{sprites[i].name} overlaps {sprites[j].name}");
            }
        }
    }

    [Fact]
    public void Catalogue_serves_every_level_and_kind_and_the_named_pictures()
    {
        // Add returns false for a sprite already in the set, so one set proves that the level
        // items and the named pictures are all different sprites.
        var seen = new HashSet<Sprite>();
        for (int l = 0; l < GameArt.LevelCount; l++)
        {
            for (int k = 0; k < GameArt.KindCount; k++)
            {
                Assert.True(seen.Add(GameArt.Level(l, k)));
            }
        }

        Sprite[] named =
        {
            GameArt.Enemy, GameArt.Special, GameArt.Craft, GameArt.Beam, GameArt.Particle, GameArt.GoodEffect,
            GameArt.BadEffect, GameArt.Background, GameArt.Shadow, GameArt.Panel, GameArt.Button,
            GameArt.ButtonSecondary, GameArt.ButtonAd, GameArt.EnergyIcon, GameArt.StorageIcon, GameArt.Multiplier,
            GameArt.TapHint, GameArt.IconCargo, GameArt.IconShrink, GameArt.IconOffline, GameArt.White,
        };
        Assert.All(named, s => Assert.True(seen.Add(s), $"{s.name} is shared"));
        Assert.Equal(new Vector2(720f / 128f, 10f), GameArt.Background.worldSize);
        Assert.All(seen, s => Assert.True(ArtPixels.Coverage(s) > 0.01f, $"{s.name} is empty"));
    }

    [Fact]
    public void Out_of_range_level_or_kind_fails_loudly()
    {
        Assert.Throws<IndexOutOfRangeException>(() => GameArt.Level(GameArt.LevelCount, 0));
        Assert.Throws<IndexOutOfRangeException>(() => GameArt.Level(0, -1));
    }

    [Fact]
    public void Builder_copies_pictures_exactly_and_fills_the_gutter_with_edge_pixels()
    {
        var builder = new TextureAtlasBuilder(64, 2);
        // The fixed seed gives the same sizes and pixels on each run, so a failure can be
        // repeated.
        var rnd = new Random(5);
        var images = new List<ImageData>();
        for (int i = 0; i < 12; i++)
        {
            var img = new ImageData(3 + rnd.Next(14), 3 + rnd.Next(20));
            rnd.NextBytes(img.Pixels);
            images.Add(img);
            builder.Add("p" + i, img);
        }

        TextureAtlas atlas = builder.Build("test");
        ImageData page = atlas.Texture.Image;
        for (int i = 0; i < images.Count; i++)
        {
            ImageData img = images[i];
            RectInt r = atlas["p" + i].rect;
            // Runs two pixels past each side, the width of the gutter. There the clamp picks the
            // nearest edge pixel: x = -2 expects column 0, and x = Width + 1 expects column Width
            // - 1.
            for (int y = -2; y < img.Height + 2; y++)
            {
                for (int x = -2; x < img.Width + 2; x++)
                {
                    Color want = img.GetPixel(Math.Clamp(x, 0, img.Width - 1), Math.Clamp(y, 0, img.Height - 1));
                    Assert.Equal(want, page.GetPixel(r.x + x, r.y + y));
                }
            }
        }

        // The name "p0" is taken, and a width of 61 with a 2-pixel gutter on both sides needs 65
        // of the page's 64 pixels.
        Assert.Throws<ArgumentException>(() => builder.Add("p0", new ImageData(2, 2)));
        Assert.Throws<ArgumentException>(() => builder.Add("wide", new ImageData(61, 2)));
    }

    [Fact]
    public void Pictures_painted_side_by_side_and_on_reused_buffers_match_ones_painted_alone_in_order()
    {
        // The atlas is painted on several threads, and canvases share rented buffers: pictures painted again here,
        // after other pictures dirtied this thread's buffers, must match the atlas's copies pixel for pixel.
        _ = UiPainter.Panel();
        AssertInAtlas(CraftPainter.Craft(), GameArt.Craft);
        foreach ((int level, int kind) in new[] { (0, 0), (5, 7), (3, 2) })
        {
            var cache = new ShapeCache();
            // Level 0 is painted first with the same cache, even when a higher level is wanted:
            // (5, 7) paints kind 7 at level 0 and then at level 5, so the second painting runs on
            // a cache already in use.
            ImageData fresh = ItemPainter.Draw(kind, ItemPalette.Levels[0], 0, cache);
            if (level > 0)
            {
                fresh = ItemPainter.Draw(kind, ItemPalette.Levels[level], level, cache);
            }

            AssertInAtlas(fresh, GameArt.Level(level, kind));
        }
    }

    private static void AssertInAtlas(ImageData fresh, Sprite sprite)
    {
        ImageData page = GameArt.Atlas.Texture.Image;
        RectInt r = sprite.rect;
        // Sizes are compared first, so that the loops below cover the whole sprite and stay inside
        // it.
        Assert.Equal((fresh.Width, fresh.Height), (r.width, r.height));
        for (int y = 0; y < fresh.Height; y++)
        {
            for (int x = 0; x < fresh.Width; x++)
            {
                Assert.Equal(fresh.GetPixel(x, y), page.GetPixel(r.x + x, r.y + y));
            }
        }
    }
}
