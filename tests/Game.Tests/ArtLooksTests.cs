using Skyhaul.Engine.Rendering;
using Skyhaul.Game.Art;
using Xunit;

namespace Skyhaul.Game.Tests;

public class ArtLooksTests
{
    /// <summary>
    /// The levels are listed by hand, so a new level needs an entry here to have its silhouettes
    /// tested.
    /// </summary>
    public static TheoryData<int> Levels => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Kinds_at_one_level_have_their_own_silhouettes(int level)
    {
        var masks = Enumerable.Range(0, GameArt.KindCount).Select(k => ArtPixels.Mask(GameArt.Level(level, k))).ToArray();
        for (int a = 0; a < masks.Length; a++)
        {
            for (int b = a + 1; b < masks.Length; b++)
            {
                Assert.True(ArtPixels.Overlap(masks[a], masks[b]) < 0.93f, $"kinds {a} and {b} share a silhouette at level {level}");
            }
        }
    }

    [Fact]
    public void Enemy_reads_as_spiked_by_outline_alone_and_no_item_does()
    {
        // The enemy must be told apart without colour: a ring of spikes no ordinary item has.
        Assert.True(ArtPixels.Tips(GameArt.Enemy) >= 10, $"enemy has {ArtPixels.Tips(GameArt.Enemy)} tips");
        bool[] enemy = ArtPixels.Mask(GameArt.Enemy), special = ArtPixels.Mask(GameArt.Special);
        Assert.True(ArtPixels.Overlap(enemy, special) < 0.8f);
        for (int l = 0; l < GameArt.LevelCount; l++)
        {
            for (int k = 0; k < GameArt.KindCount; k++)
            {
                Sprite item = GameArt.Level(l, k);
                Assert.Equal((GameArt.Enemy.rect.width, GameArt.Enemy.rect.height), (item.rect.width, item.rect.height));
                bool[] mask = ArtPixels.Mask(item);
                Assert.True(ArtPixels.Tips(item) <= 6, $"item {l}/{k} has {ArtPixels.Tips(item)} tips");
                Assert.True(ArtPixels.Overlap(enemy, mask) < 0.8f, $"enemy looks like item {l}/{k}");
                Assert.True(ArtPixels.Overlap(special, mask) < 0.8f, $"special looks like item {l}/{k}");
            }
        }
    }

    [Fact]
    public void Levels_of_one_kind_differ_in_colour_but_keep_their_shape()
    {
        for (int k = 0; k < GameArt.KindCount; k++)
        {
            var colours = Enumerable.Range(0, GameArt.LevelCount).Select(l => ArtPixels.MeanColour(GameArt.Level(l, k))).ToArray();
            for (int a = 0; a < colours.Length; a++)
            {
                for (int b = a + 1; b < colours.Length; b++)
                {
                    Assert.True(Vector3.Distance(colours[a], colours[b]) > 0.08f, $"kind {k}: levels {a} and {b} look alike");
                }
            }

            // Higher levels may glow, but the body keeps the kind's outline.
            Assert.True(ArtPixels.Overlap(ArtPixels.Mask(GameArt.Level(0, k)), ArtPixels.Mask(GameArt.Level(5, k))) > 0.85f);
        }
    }

    // A page of the album must differ from the last by more than a tint: with the colours taken out (each picture's
    // brightness scaled to the same mean), a level's mark still changes the picture of every kind.
    [Fact]
    public void Every_level_marks_its_items_with_more_than_a_colour()
    {
        for (int k = 0; k < GameArt.KindCount; k++)
        {
            float[][] shades = Enumerable.Range(0, GameArt.LevelCount).Select(l => ArtPixels.NormalisedBrightness(GameArt.Level(l, k))).ToArray();
            for (int a = 0; a < shades.Length; a++)
            {
                for (int b = a + 1; b < shades.Length; b++)
                {
                    float diff = shades[a].Zip(shades[b], static (x, y) => MathF.Abs(x - y)).Average();
                    // Colour and glow alone leave some pairs under 0.03; the marks put every pair above 0.08.
                    Assert.True(diff > 0.06f, $"kind {k}: levels {a} and {b} differ by {diff:0.000} in pattern");
                }
            }
        }
    }
}
