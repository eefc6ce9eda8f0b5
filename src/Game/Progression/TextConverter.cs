using System.Globalization;

namespace Skyhaul.Game.Progression;

/// <summary>Short text of every amount shown to the player: 1500 reads 1.500K, amounts below 1000 in full.</summary>
public static class TextConverter
{
    /// <summary>Index = how many times the amount was divided by 1000; index 0 is never appended.</summary>
    internal static readonly string[] suffixes =
    [
        "", "K", "M", "B", "T", "Q", "a", "b", "c", "d", "e", "f", "g", "h", "i", "j",
    ];

    public static string NumToText(float n, int characters)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(characters);
        if (n >= 1000f)
        {
            if (float.IsPositiveInfinity(n))
            {
                // Dividing would never get below 1000.
                return n.ToString(CultureInfo.CurrentCulture);
            }

            int i = 0;
            do
            {
                n /= 1000f;
                i++;
            }
            while (n >= 1000f && i < suffixes.Length - 1);

            // A float carries 7 significant digits into the rounding, not its full binary expansion.
            return Fixed(n, "G7", characters) + suffixes[i];
        }

        return n.ToString("G7", CultureInfo.CurrentCulture);
    }

    public static string NumToText(double n, int characters)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(characters);
        if (n >= 1000d)
        {
            if (double.IsPositiveInfinity(n))
            {
                return n.ToString(CultureInfo.CurrentCulture);
            }

            int i = 0;
            do
            {
                n /= 1000d;
                i++;
            }
            while (n >= 1000d && i < suffixes.Length - 1);

            return Fixed(n, "G15", characters) + suffixes[i];
        }

        return n.ToString("G15", CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// Cuts <paramref name="n"/> to the significant digits of its precision, then rounds those to
    /// <paramref name="characters"/> decimals, halves away from zero.
    /// </summary>
    private static string Fixed(double n, string significantFormat, int characters)
    {
        string format = "F" + characters.ToString(CultureInfo.InvariantCulture);
        if (n >= 1e27)
        {
            // Only past the last suffix; too large for decimal, and its digits before the point say enough.
            return n.ToString(format, CultureInfo.CurrentCulture);
        }

        decimal value = decimal.Parse(n.ToString(significantFormat, CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);
        value = decimal.Round(value, Math.Min(characters, 28), MidpointRounding.AwayFromZero);
        return value.ToString(format, CultureInfo.CurrentCulture);
    }
}
