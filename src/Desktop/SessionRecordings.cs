using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Recording;
using Skyhaul.Engine;

namespace Skyhaul.Desktop;

/// <summary>
/// The data folder's "recordings" folder: every windowed session is recorded there, the last few kept, each bounded
/// in size. Names sort by start time.
/// </summary>
public static class SessionRecordings
{
    public const string FolderName = "recordings";
    public const string Extension = ".skyrec";

    /// <summary>Sessions kept, the one starting included.</summary>
    public const int Kept = 5;

    /// <summary>A session's recording stops here: several hours of play (an hour is about a megabyte or two).</summary>
    public const long MaxBytesPerSession = 64L * 1024 * 1024;

    public static string Folder(string dataDirectory) => Path.Combine(dataDirectory, FolderName);

    /// <summary>Makes room (older recordings beyond the last few go) and opens a new one; null when none can be made.</summary>
    public static SessionRecorder? Start(string dataDirectory, DateTime nowUtc)
    {
        string folder = Folder(dataDirectory);
        try
        {
            Directory.CreateDirectory(folder);
            foreach (string old in All(dataDirectory).SkipLast(Kept - 1))
            {
                File.Delete(old);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write(LogLevel.Warning, $"Old recordings in {folder} could not be cleared: {e.Message}");
        }

        string name = $"session-{nowUtc:yyyyMMdd-HHmmss-fff}{Extension}";
        return SessionRecorder.TryCreate(Path.Combine(folder, name), MaxBytesPerSession);
    }

    /// <summary>The newest recording, or null.</summary>
    public static string? Latest(string dataDirectory) => All(dataDirectory).LastOrDefault();

    private static IEnumerable<string> All(string dataDirectory)
    {
        string folder = Folder(dataDirectory);
        return Directory.Exists(folder)
            ? Directory.GetFiles(folder, "session-*" + Extension).Order(StringComparer.Ordinal).ToArray()
            : [];
    }
}
