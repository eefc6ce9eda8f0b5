using Skyhaul.Engine.UI;

namespace Skyhaul.Engine.Rendering;

/// <summary>
/// One UI element to draw, in screen pixels with a bottom-left origin: an image (sprite or plain fill) or a text.
/// A text with a <c>MinFontSize</c> above 0 is drawn smaller, down to it, when it would not fit its rectangle.
/// </summary>
public readonly record struct UiCommand(
    bool IsText,
    Vector2 Min,
    Vector2 Size,
    Color Color,
    Sprite? Sprite,
    Vector4 Border,
    float BorderScale,
    string? Text,
    float FontSize,
    TextAnchor Alignment,
    bool Wrap,
    bool Outline,
    float MinFontSize = 0,
    bool Shadow = false);
