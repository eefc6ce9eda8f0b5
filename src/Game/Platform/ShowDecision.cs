using System.Globalization;

namespace Skyhaul.Game.Platform;

/// <summary>The advert stand-in's decision on one full-screen show (how it ends, which advert) as the text a recording keeps.</summary>
internal static class ShowDecision
{
    public const string Channel = "advert.show";

    public static string Format(AdShowOutcome outcome, int headline) =>
        string.Create(CultureInfo.InvariantCulture, $"{(int)outcome} {headline}");

    /// <summary>The decision in <paramref name="text"/>; <paramref name="fallback"/> when it does not read as one.</summary>
    public static (AdShowOutcome outcome, int headline) Parse(string text, (AdShowOutcome, int) fallback)
    {
        string[] p = text.Split(' ');
        return p.Length == 2
            && int.TryParse(p[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int outcome) && Enum.IsDefined((AdShowOutcome)outcome)
            && int.TryParse(p[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int headline)
            ? ((AdShowOutcome)outcome, headline)
            : fallback;
    }
}
