namespace Skyhaul.Desktop;

/// <summary>
/// Keeps one copy of the game per data folder: an operating-system lock on "skyhaul.lock" in it, held for the whole
/// run. The system lets go of it when the process ends, however it ends, so a killed copy never leaves it locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "skyhaul.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the folder's lock; null when another process holds it.</summary>
    public static DataFolderLock? TryTake(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, FileName);
        try
        {
            // FileShare.None is an exclusive lock on every platform (flock on Unix, a share mode on Windows).
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
