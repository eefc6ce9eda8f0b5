namespace Skyhaul.Backend.Storage;

/// <summary>Checks that a text can be stored the same in every store (PostgreSQL takes no NUL and no broken UTF-16).</summary>
internal static class StoredText
{
    /// <summary>Null when the text can be stored; otherwise what is wrong with it.</summary>
    public static string? Problem(string value)
    {
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (c == '\0')
            {
                return "holds a NUL character";
            }

            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return "holds a broken UTF-16 surrogate";
            }
        }

        return null;
    }
}
