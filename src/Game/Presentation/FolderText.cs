namespace Skyhaul.Game.Presentation;

/// <summary>
/// A file's folder as a player reads it on a narrow screen: the home folder written "~", and a long folder cut in the
/// middle, so that where it starts (the home or the drive) and the folders it ends in both stay readable.
/// </summary>
public static class FolderText
{
    public const string Ellipsis = "…";

    /// <summary>
    /// The folder of <paramref name="file"/>, with <paramref name="home"/> written "~", in at most
    /// <paramref name="maxChars"/> characters: a longer one keeps its first folder and as many of its last ones as fit
    /// around "…"; a single folder name too long for that is cut in the middle itself.
    /// </summary>
    public static string Of(string file, string home, int maxChars)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxChars, 5);
        string folder = Path.GetDirectoryName(file) is { Length: > 0 } parent ? parent : file;
        folder = WithHome(folder, home.TrimEnd('/', '\\'));
        if (folder.Length <= maxChars)
        {
            return folder;
        }

        // The first folder, with the root or drive it hangs from ("~", "/home", "C:").
        int headEnd = folder.IndexOfAny(['/', '\\'], 1);
        int tailStart = folder.Length;
        if (headEnd > 0)
        {
            string head = folder[..(headEnd + 1)] + Ellipsis;
            for (int i = folder.LastIndexOfAny(['/', '\\']); i > headEnd; i = folder.LastIndexOfAny(['/', '\\'], i - 1))
            {
                if (head.Length + folder.Length - i > maxChars)
                {
                    break;
                }

                tailStart = i;
            }

            if (tailStart < folder.Length)
            {
                return head + folder[tailStart..];
            }
        }

        int keep = maxChars - Ellipsis.Length;
        return folder[..(keep / 2)] + Ellipsis + folder[^(keep - keep / 2)..];
    }

    private static string WithHome(string folder, string home)
    {
        if (home.Length == 0)
        {
            return folder;
        }

        // Windows folders match whatever their letters' case.
        StringComparison comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (folder.Equals(home, comparison))
        {
            return "~";
        }

        bool inside = folder.Length > home.Length && folder.StartsWith(home, comparison) && folder[home.Length] is '/' or '\\';
        return inside ? "~" + folder[home.Length..] : folder;
    }
}
