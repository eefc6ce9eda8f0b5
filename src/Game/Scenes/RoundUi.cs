/*
 * Builds the round's interface pieces in code, each as a GameObject with its components, and hands
 * back the piece the caller goes on to configure. Node and Stretched create a parented object with
 * a RectTransform, while Panel and FillLabel add a graphic to an object that already exists.
 * Label, Button, Shade and Shield combine these steps. Nothing is remembered between calls, so the
 * order in which a caller builds siblings decides which one lies on top.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Art;
using Skyhaul.Game.Audio;
using Skyhaul.Game.Presentation;

namespace Skyhaul.Game.Scenes;

/// <summary>Small builders for the round's interface: panels, labels and buttons laid out in reference units.</summary>
internal static class RoundUi
{
    public static readonly Color Ink = Color.FromHex(0xFFFFFF);
    public static readonly Color Gold = Color.FromHex(0xFFD54A);
    /// <summary>
    /// At 0.72 alpha, 28% of the field still shows through the shade.
    /// </summary>
    public static readonly Color Dim = new(0.02f, 0.03f, 0.08f, 0.72f);
    public static readonly Color PanelTint = Color.FromHex(0x233A6B);

    public static GameObject Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return go;
    }

    /// <summary>
    /// The anchor is a fraction of the parent and the position an offset from it: anchor (0.5, 1)
    /// with position (0, -70) lies 70 units below the middle of the top edge.
    /// </summary>
    public static GameObject Node(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().Set(anchor, position, size);
        return go;
    }

    public static GameObject Stretched(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>
    /// A see-through, full-screen <see cref="PressShield"/>, hidden until held; whatever is made after it stays
    /// above it.
    /// </summary>
    public static PressShield Shield(GameObject parent)
    {
        GameObject cover = Stretched(parent, "PressShield");
        Image clear = cover.AddComponent<Image>();
        clear.sprite = GameArt.White;
        clear.color = Color.clear;
        PressShield shield = cover.AddComponent<PressShield>();
        cover.SetActive(false);
        return shield;
    }

    /// <summary>A full-screen shade that also keeps presses from reaching the field beneath.</summary>
    public static GameObject Shade(GameObject parent, string name)
    {
        GameObject go = Stretched(parent, name);
        // Added directly because Panel turns raycastTarget off by default, which would let presses
        // through.
        Image img = go.AddComponent<Image>();
        img.sprite = GameArt.White;
        img.color = Dim;
        return go;
    }

    /// <summary>
    /// Decoration ignores presses unless asked, so an icon or backdrop does not take them from what
    /// lies beneath.
    /// </summary>
    public static Image Panel(GameObject go, Sprite sprite, Color tint, bool blocksPresses = false)
    {
        Image img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.color = tint;
        img.border = GameArt.BorderOf(sprite);
        img.raycastTarget = blocksPresses;
        return img;
    }

    public static Text Label(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color) =>
        FillLabel(Node(parent, name, anchor, position, size), text, fontSize, color);

    public static Text FillLabel(GameObject go, string text, float fontSize, Color color)
    {
        Text t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.outline = true;
        // Callers with one-line text turn wrapping off on the returned Text.
        t.wrap = true;
        return t;
    }

    public static (GameObject button, Text caption) Button(GameObject parent, string name, string caption, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        GameObject go = Node(parent, name, anchor, position, size);
        Panel(go, sprite, Color.white, blocksPresses: true);
        Button b = go.AddComponent<Button>();
        b.onClick += onClick;
        // Handlers run in the order added, so the caller's action comes before the click sound.
        // Without a SoundManager the press is silent but still acts.
        b.onClick += static () => SoundManager.sm?.PlaySound(SoundKeys.Button);
        GameObject label = Stretched(go, name + "Caption");
        // The caption scales with the button's height: 110 units give a font size of 46.2, 64 give
        // 26.88.
        Text t = FillLabel(label, caption, size.Y * 0.42f, Ink);
        return (go, t);
    }
}
