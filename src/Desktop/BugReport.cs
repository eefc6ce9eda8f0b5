using System.IO.Compression;
using Skyhaul.Engine.Storage;
using Skyhaul.Engine;

namespace Skyhaul.Desktop;

/// <summary>
/// One archive a player can send: the last session's recording, the log and the save, written to the data folder's
/// "reports" folder. A developer replays it with --replay on the archive itself.
/// </summary>
public static class BugReport
{
    public const string FolderName = "reports";

    /// <summary>Writes the archive and returns its path; null (with the reason) when there is nothing to bundle.</summary>
    public static string? Create(string dataDirectory, DateTime nowUtc, out string? problem)
    {
        string? recording = SessionRecordings.Latest(dataDirectory);
        string log = Path.Combine(dataDirectory, LogFile.FileName);
        string save = Path.Combine(dataDirectory, KeyValueStore.FileName);
        if (recording is null && !File.Exists(log) && !File.Exists(save))
        {
            problem = $"there is no recording, log or save in {dataDirectory} to bundle";
            return null;
        }

        string folder = Path.Combine(dataDirectory, FolderName);
        string stem = $"skyhaul-report-{nowUtc:yyyyMMdd-HHmmss}";
        string path = Path.Combine(folder, stem + ".zip");
        try
        {
            Directory.CreateDirectory(folder);
            // A second report within the same second (the pause menu's button pressed twice) gets a name of its own
            // instead of failing on the first one's.
            for (int n = 2; File.Exists(path); n++)
            {
                path = Path.Combine(folder, $"{stem}-{n}.zip");
            }

            using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
            {
                if (recording is not null)
                {
                    Add(zip, recording, Path.GetFileName(recording));
                }

                Add(zip, log, LogFile.FileName);
                Add(zip, log + ".1", LogFile.FileName + ".1");
                Add(zip, save, KeyValueStore.FileName);
                ZipArchiveEntry readme = zip.CreateEntry("README.txt");
                using var w = new StreamWriter(readme.Open());
                w.WriteLine("A Skyhaul bug report: the last session's recording, the log and the save.");
                w.WriteLine("Replay it headless with: dotnet run --project src/Desktop -c Release -- --replay " + Path.GetFileName(path));
                w.WriteLine("or watch it in a window by adding --watch.");
            }

            problem = null;
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the archive could not be written to {path}: {e.Message}";
            return null;
        }
    }

    private static void Add(ZipArchive zip, string file, string name)
    {
        if (!File.Exists(file))
        {
            return;
        }

        // The game may be running and writing these: read what is there, sharing the file.
        using var source = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using Stream target = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
        source.CopyTo(target);
    }
}
