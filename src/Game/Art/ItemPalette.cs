using Skyhaul.Engine.Rendering;

namespace Skyhaul.Game.Art;

/// <summary>The colours of one item level: a material that every kind at that level is made of.</summary>
internal sealed record ItemPalette(Color Light, Color Base, Color Dark, Color Accent, Color Outline, Color Aura, float AuraStrength)
{
    /// <summary>The materials' names, level by level.</summary>
    public static readonly string[] Names = ["Bronze", "Silver", "Golden", "Emerald", "Sapphire", "Royal"];

    /// <summary>Bronze, silver, gold, emerald, sapphire, amethyst: rarer-looking as the level rises.</summary>
    public static readonly ItemPalette[] Levels =
    {
        new(Color.FromHex(0xF3B57C), Color.FromHex(0xC27A3F), Color.FromHex(0x7C4421), Color.FromHex(0xFFE1BD), Color.FromHex(0x3A1C0C), Color.FromHex(0xFF9A50), 0f),
        new(Color.FromHex(0xF4F8FC), Color.FromHex(0xAEB9C7), Color.FromHex(0x5F6A7C), Color.FromHex(0xFFFFFF), Color.FromHex(0x232935), Color.FromHex(0xD8E6FF), 0.18f),
        new(Color.FromHex(0xFFEC8F), Color.FromHex(0xF2B81E), Color.FromHex(0xA5650A), Color.FromHex(0xFFF8D2), Color.FromHex(0x472700), Color.FromHex(0xFFD23C), 0.3f),
        new(Color.FromHex(0x95F7C4), Color.FromHex(0x27C07A), Color.FromHex(0x0E7446), Color.FromHex(0xDDFFEC), Color.FromHex(0x04301C), Color.FromHex(0x40FFA0), 0.42f),
        new(Color.FromHex(0xA3C6FF), Color.FromHex(0x3B7CFF), Color.FromHex(0x1B3DA6), Color.FromHex(0xE3EEFF), Color.FromHex(0x0A1547), Color.FromHex(0x5AA0FF), 0.52f),
        new(Color.FromHex(0xE6ACFF), Color.FromHex(0xA94DEB), Color.FromHex(0x5D1B94), Color.FromHex(0xF8E6FF), Color.FromHex(0x280843), Color.FromHex(0xD070FF), 0.62f),
    };
}
