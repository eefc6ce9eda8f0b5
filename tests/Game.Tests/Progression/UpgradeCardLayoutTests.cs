using Skyhaul.Engine.Core;
using Skyhaul.Engine.Raylib;
using Skyhaul.Engine.Storage;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Progression;
using Xunit;

namespace Skyhaul.Game.Tests.Progression;

public sealed class UpgradeCardLayoutTests
{
    // Advances of DejaVu Sans Bold, the font the window draws with on Linux and the widest of those it may find, for
    // every character a refusal can hold; as a share of the size the window asks for, which is the font's height from
    // ascent to descent (2384 of its 2048 units a square).
    private static readonly Dictionary<char, float> s_advance = new()
    {
        [' '] = 0.299f, ['.'] = 0.326f, [','] = 0.326f,
        ['N'] = 0.719f, ['e'] = 0.582f, ['d'] = 0.615f, ['m'] = 0.895f, ['o'] = 0.590f, ['r'] = 0.424f,
        ['K'] = 0.666f, ['M'] = 0.855f, ['B'] = 0.655f, ['T'] = 0.586f, ['Q'] = 0.730f, ['a'] = 0.580f, ['b'] = 0.615f,
        ['c'] = 0.509f, ['f'] = 0.374f, ['g'] = 0.615f, ['h'] = 0.612f, ['i'] = 0.295f, ['j'] = 0.295f,
        ['F'] = 0.587f, ['u'] = 0.612f, ['l'] = 0.294f, ['y'] = 0.560f, ['p'] = 0.615f,
    };

    private static float Measure(string s, float size) =>
        s.Sum(c => char.IsAsciiDigit(c) ? 0.598f : s_advance.TryGetValue(c, out float a) ? a : throw new ArgumentException($"No advance for '{c}'"))
        * size;

    // The widest amount a refusal can show: a price is at most the largest float, and a count that rounds up to the
    // next thousand keeps its suffix ("1000.000M").
    private static double WidestAmount() =>
        Enumerable.Range(0, 13)
            .SelectMany(static k => new[] { Math.Ceiling(999.9999 * Math.Pow(1000, k)), Math.Ceiling(888.888 * Math.Pow(1000, k)) })
            .Append(float.MaxValue)
            .MaxBy(static a => Measure(TextConverter.NumToText(a, 3), 1f));

    // An upgrade at its last level has an endless price.
    public static TheoryData<double> Missing => [300, 4964, WidestAmount(), double.PositiveInfinity];

    [Theory]
    [MemberData(nameof(Missing))]
    public void A_refusal_fits_its_card_and_covers_nothing_else_on_it_for_as_long_as_it_shows(double missing)
    {
        using var world = new MenuWorld(static () =>
        {
            PlayerPrefs.SetInt("FirstTime", 1);
            PlayerPrefs.SetInt("Energy", 100);
        });
        world.Host.Step(120);
        int shrink = Array.IndexOf(world.Um.upgradeName, "Shrink");
        world.Um.upgradePrices[shrink] = world.Gm.totalEnergy + missing;
        GameObject card = GameObject.Find("Shrink")!;
        Text reason = card.GetComponent<UpgradeCardFeedback>()!.reasonText!;

        world.Press("Shrink");
        Assert.Equal(double.IsFinite(missing) ? "Need " + TextConverter.NumToText(missing, 3) + " more" : "Fully upgraded", reason.text);
        int frames = 0;
        for (; reason.gameObject.activeInHierarchy; frames++)
        {
            (Vector2 min, Vector2 max) text = DrawnText(reason);
            (Vector2 min, Vector2 max) cardRect = Bounds(card);
            Assert.True(Vector2.Min(text.min, cardRect.min) == cardRect.min && Vector2.Max(text.max, cardRect.max) == cardRect.max, $"\"{reason.text}\" runs out of its card");
            foreach ((string name, (Vector2 min, Vector2 max) other) in DrawnOnCard(card.transform, reason.gameObject))
            {
                Assert.False(Overlap(text, other), $"\"{reason.text}\" covers {name} at frame {frames}: {text} {other}");
            }

            world.Host.Step();
        }

        Assert.InRange(frames, 2, 200);
        Assert.True(GameObject.Find("ShrinkValue") is not null && GameObject.Find("ShrinkNext") is not null, "the value and its next line come back");
    }

    // The block of lines the window draws, centred in the text's box at the size it shrinks to.
    private static (Vector2 min, Vector2 max) DrawnText(Text t)
    {
        RectTransform rt = t.GetComponent<RectTransform>()!;
        (Vector2 min, Vector2 size) = rt.GetScreenRect();
        float perUnit = size.Y / rt.sizeDelta.Y;
        float px = TextLayout.FitSize(t.text, t.wrap, size.X, size.Y, t.fontSize * perUnit, t.minFontSize * perUnit, Measure);
        var lines = new List<string>();
        TextLayout.Lines(t.text, t.wrap, size.X, s => Measure(s, px), lines);
        var block = new Vector2(lines.Max(l => Measure(l, px)), lines.Count * px * TextLayout.LineHeightPerSize);
        Vector2 corner = min + (size - block) * 0.5f;
        return (corner, corner + block);
    }

    private static (Vector2 min, Vector2 max) Bounds(GameObject go)
    {
        (Vector2 min, Vector2 size) = go.GetComponent<RectTransform>()!.GetScreenRect();
        return (min, min + size);
    }

    // Every picture and text drawn on the card now, the card's own background apart.
    private static IEnumerable<(string, (Vector2, Vector2))> DrawnOnCard(Transform t, GameObject except)
    {
        for (int c = 0; c < t.childCount; c++)
        {
            GameObject child = t.GetChild(c).gameObject;
            if (child == except || !child.activeInHierarchy)
            {
                continue;
            }

            if (child.GetComponent<Image>() is not null || child.GetComponent<Text>() is { text.Length: > 0 })
            {
                yield return (child.name, Bounds(child));
            }

            foreach ((string, (Vector2, Vector2)) inner in DrawnOnCard(child.transform, except))
            {
                yield return inner;
            }
        }
    }

    private static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;
}
