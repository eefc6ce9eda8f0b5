namespace Skyhaul.Desktop;

/// <summary>The log file in the data folder; a large one is moved aside at start so it cannot grow without end.</summary>
public static class LogFile
{
    public const string FileName = "skyhaul.log";
    public const long MaxBytes = 4 * 1024 * 1024;

    /// <summary>Returns the log path, first moving a file over <see cref="MaxBytes"/> to "skyhaul.log.1" (replacing the older one).</summary>
    public static string Prepare(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, FileName);
        var info = new FileInfo(path);
        if (info.Exists && info.Length > MaxBytes)
        {
            File.Move(path, path + ".1", overwrite: true);
        }

        return path;
    }
}
