namespace Skyhaul.Game.Platform;

/// <summary>The form of an ad-network SDK key: exactly 86 letters, digits, hyphens and underscores.</summary>
public static class SdkKeyCheck
{
    public const int Length = 86;

    public static bool IsWellFormed(string? key) => key is { Length: Length } && HasOnlyKeyCharacters(key);

    public static bool HasOnlyKeyCharacters(string key) => key.All(static c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
