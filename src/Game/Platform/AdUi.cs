/*
 * Builds the pieces from which the ad screens are put together: a root canvas, rectangles under
 * it, and the images, texts and buttons they carry. A screen starts with Root, hangs rectangles
 * below it with Child or Stretched, then adds graphics with Fill, Label and Button. Nothing is
 * kept here, so callers hold on to the returned components they want to change later.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Art;

namespace Skyhaul.Game.Platform;

/// <summary>Small builders for the ad network's own screens, laid out on a 720 x 1280 reference canvas.</summary>
internal static class AdUi
{
    public static Canvas Root(string name, int sortingOrder, bool takesInputWhileSuspended)
    {
        // Callers read sprites such as GameArt.White only after Root returns, so the art is built
        // first.
        GameArt.Build();
        var go = new GameObject(name);
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.receivesInputWhileSuspended = takesInputWhileSuspended;
        return canvas;
    }

    public static RectTransform Child(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.Set(anchor, position, size);
        return rt;
    }

    public static RectTransform Stretched(Transform parent, string name, float inset = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.Stretch(inset);
        return rt;
    }

    /// <summary>
    /// Adds the image to the rectangle's own object, so a Button added to that same object, as
    /// below, shares it.
    /// </summary>
    public static Image Fill(RectTransform rt, Sprite sprite, Color color)
    {
        Image image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.border = GameArt.BorderOf(sprite);
        return image;
    }

    public static Text Label(Transform parent, string name, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        RectTransform rt = Child(parent, name, anchor, position, size);
        Text t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.wrap = true;
        t.alignment = TextAnchor.MiddleCenter;
        return t;
    }

    /// <summary>
    /// The label's font follows the button's height: 96 high gives 96 * 0.42 = 40.32. The label is
    /// a child object, which is where SetLabel looks for it later.
    /// </summary>
    public static Button Button(Transform parent, string name, Sprite sprite, string label, Vector2 anchor, Vector2 position, Vector2 size)
    {
        RectTransform rt = Child(parent, name, anchor, position, size);
        Fill(rt, sprite, Color.white);
        Button button = rt.gameObject.AddComponent<Button>();
        Text t = Label(rt.transform, "Label", label, size.Y * 0.42f, new Vector2(0.5f, 0.5f), Vector2.Zero, size, Color.white);
        t.outline = true;
        return button;
    }

    public static void SetLabel(Button button, string text)
    {
        // A button without a text below it is left as it is.
        if (button.gameObject.GetComponentInChildren<Text>() is { } t)
        {
            t.text = text;
        }
    }
}
