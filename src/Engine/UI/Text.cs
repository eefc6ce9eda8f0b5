namespace Skyhaul.Engine.UI;

/// <summary>A UI text; lines break at "\n" and, when <see cref="wrap"/> is set, at the rectangle's width.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>Glyph height in reference units.</summary>
    public float fontSize = 32;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wrap;
    /// <summary>Draws a soft dark outline for legibility over busy backgrounds.</summary>
    public bool outline;
    /// <summary>Draws a firm drop shadow under the outline, for texts that float over bright sprites.</summary>
    public bool shadow;
    /// <summary>Above 0: a text too long for its rectangle at <see cref="fontSize"/> is drawn smaller, down to this size.</summary>
    public float minFontSize;

    public Text()
    {
        raycastTarget = false;
    }
}
