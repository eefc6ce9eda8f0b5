using System.Globalization;
using Microsoft.Extensions.Primitives;

namespace Skyhaul.Backend.Hosting;

/// <summary>Reads the "limit" of a list request.</summary>
internal static class ListLimit
{
    public const int Default = 100;
    public const int Max = 1000;

    /// <summary>Accepts no limit (the default) or one whole number from 1 to <see cref="Max"/>; otherwise gives a reason.</summary>
    public static bool TryParse(StringValues values, out int limit, out string? error)
    {
        error = null;
        limit = Default;
        if (values.Count == 0)
        {
            return true;
        }

        // Plain ASCII digits only: the number parser alone would also take a trailing NUL ("5%00").
        if (values.Count == 1
            && values[0] is { Length: > 0 and <= 4 } text
            && text.All(char.IsAsciiDigit)
            && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out limit)
            && limit is >= 1 and <= Max)
        {
            return true;
        }

        error = $"limit must be a whole number from 1 to {Max}";
        return false;
    }
}
