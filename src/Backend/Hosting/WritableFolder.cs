namespace Skyhaul.Backend.Hosting;

/// <summary>Makes the data folder and checks that it can be written, so a start fails with the real reason.</summary>
internal static class WritableFolder
{
    /// <summary>Returns the full path; throws an <see cref="IOException"/> saying which folder cannot be used and why.</summary>
    public static string Prepare(string folder)
    {
        var path = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(path);
            var probe = Path.Combine(path, $".write-check-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The data folder {path} cannot be written: {e.Message}", e);
        }
    }

    // Less than this is no room to make a database and its write-ahead log, let alone to take events.
    private const long FullBelowBytes = 1024 * 1024;

    /// <summary>An <see cref="IOException"/> that says the folder's disk is full, if it has next to no room left; else null.</summary>
    public static IOException? FullDisk(string folder)
    {
        long free;
        try
        {
            free = new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }

        return free < FullBelowBytes
            ? new IOException($"The disk holding the data folder {folder} is full ({free:N0} bytes free): make room on it and start again")
            : null;
    }
}
