using Skyhaul.Engine.UI;

namespace Skyhaul.Engine.Raylib;

/// <summary>Breaks a text into lines: at "\n" always, and at spaces when a line would run past the width.</summary>
public static class TextLayout
{
    /// <summary>
    /// Appends the lines of <paramref name="text"/> to <paramref name="lines"/>; <paramref name="measure"/> gives a
    /// string's width. A single word wider than the width stays whole on its own line.
    /// </summary>
    public static void Lines(string text, bool wrap, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        foreach (string raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0 || measure(raw) <= maxWidth)
            {
                lines.Add(raw);
                continue;
            }

            string current = "";
            foreach (string word in raw.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure(candidate) > maxWidth)
                {
                    lines.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }

            lines.Add(current);
        }
    }

    /// <summary>Height of a line of text, as a multiple of its size.</summary>
    public const float LineHeightPerSize = 1.15f;

    /// <summary>
    /// The largest size from <paramref name="size"/> down to <paramref name="minSize"/> (in whole steps) at which the
    /// text's lines fit the box in height and width; <paramref name="minSize"/> when none does. <paramref name="measure"/>
    /// gives a string's width at a size.
    /// </summary>
    public static float FitSize(string text, bool wrap, float width, float height, float size, float minSize, Func<string, float, float> measure)
    {
        var lines = new List<string>();
        for (float s = size; s > minSize; s -= 1f)
        {
            lines.Clear();
            Lines(text, wrap, width, line => measure(line, s), lines);
            if (lines.Count * s * LineHeightPerSize <= height && lines.TrueForAll(line => measure(line, s) <= width))
            {
                return s;
            }
        }

        return minSize;
    }

    /// <summary>Left edge of a line of <paramref name="lineWidth"/> in a box, for the anchor's column.</summary>
    public static float AlignX(TextAnchor anchor, float boxX, float boxWidth, float lineWidth) => anchor switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => boxX,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => boxX + boxWidth - lineWidth,
        _ => boxX + (boxWidth - lineWidth) * 0.5f,
    };

    /// <summary>Top edge (y down) of a block of <paramref name="blockHeight"/> in a box whose top is <paramref name="boxTop"/>.</summary>
    public static float AlignTop(TextAnchor anchor, float boxTop, float boxHeight, float blockHeight) => anchor switch
    {
        TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => boxTop,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => boxTop + boxHeight - blockHeight,
        _ => boxTop + (boxHeight - blockHeight) * 0.5f,
    };
}
