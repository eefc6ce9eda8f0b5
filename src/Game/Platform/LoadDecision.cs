using System.Globalization;

namespace Skyhaul.Game.Platform;

/// <summary>The advert stand-in's decision on one load (fill, latency, revenue, demand source) as the text a recording keeps.</summary>
internal static class LoadDecision
{
    public const string Channel = "advert.load";

    public static string Format(bool fill, double latency, double revenue, int network) =>
        string.Create(CultureInfo.InvariantCulture, $"{(fill ? 1 : 0)} {latency:R} {revenue:R} {network}");

    /// <summary>The decision in <paramref name="text"/>; <paramref name="fallback"/> when it does not read as one.</summary>
    public static (bool fill, double latency, double revenue, int network) Parse(string text, (bool, double, double, int) fallback)
    {
        string[] p = text.Split(' ');
        return p.Length == 4
            && int.TryParse(p[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int fill)
            && double.TryParse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double latency) && double.IsFinite(latency)
            && double.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double revenue) && double.IsFinite(revenue)
            && int.TryParse(p[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int network)
            ? (fill == 1, Math.Max(0, latency), revenue, network)
            : fallback;
    }
}
