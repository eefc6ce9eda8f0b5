/*
 * Checks that TextLayout.FitSize finds the largest text size, between a smallest and a starting
 * one, at which the wrapped lines fit a box. The test compares the result with a known figure,
 * then lays the text out again with TextLayout.Lines at that size and at one more to confirm it.
 */
using Skyhaul.Engine.Raylib;
using Xunit;

namespace Skyhaul.Engine.Raylib.Tests;

public sealed class TextLayoutTests
{
    // A monospaced stand-in for the font: every glyph half as wide as the size.
    private static float Measure(string s, float size) => s.Length * size * 0.5f;

    private const string Reason =
        "The game's configuration could not be loaded: the configuration could not be read ('o' is an invalid start of a value. " +
        "Path: $.monetization.mediation | LineNumber: 0 | BytePositionInLine: 33.).\nThe game will close.";

    [Theory]
    // text, box width, box height, size, smallest size, expected size
    [InlineData("Ready", 552, 272, 36, 16, 36)]
    [InlineData(Reason, 552, 272, 36, 16, 29)]
    [InlineData(Reason, 552, 60, 36, 16, 16)]
    [InlineData("ABytePositionInLineWithoutAnySpaceInIt", 552, 272, 36, 16, 29)]
    public void A_text_shrinks_to_the_largest_size_whose_lines_fit_its_box(string text, float width, float height, float size, float minSize, float expected)
    {
        // A word without spaces is not broken, so it limits the size by its width: 38 characters
        // at 29 take 551 of the 552, and at 30 they would take 570.
        float fit = TextLayout.FitSize(text, wrap: true, width, height, size, minSize, Measure);

        Assert.Equal(expected, fit);
        // At the smallest size the text may still overflow, as in the box 60 high, so a fit is
        // only demanded above it.
        if (fit > minSize)
        {
            var lines = new List<string>();
            TextLayout.Lines(text, true, width, s => Measure(s, fit), lines);
            Assert.True(lines.Count * fit * TextLayout.LineHeightPerSize <= height);
            Assert.All(lines, l => Assert.True(Measure(l, fit) <= width));

        }

        // At the starting size nothing larger is allowed, so there is no next size to test.
        if (fit < size)
        {
            var bigger = new List<string>();
            TextLayout.Lines(text, true, width, s => Measure(s, fit + 1), bigger);
            // One size up must fail by height or by width, or the result was not the largest.
            Assert.True(bigger.Count * (fit + 1) * TextLayout.LineHeightPerSize > height || bigger.Any(l => Measure(l, fit + 1) > width));
        }
    }
}
