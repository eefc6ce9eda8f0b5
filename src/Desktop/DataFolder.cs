namespace Skyhaul.Desktop;

/// <summary>Where the saved game, logs and local services live when --data-dir does not say.</summary>
public static class DataFolder
{
    /// <summary>$XDG_DATA_HOME/Skyhaul, else ~/.local/share/Skyhaul (on Windows %LOCALAPPDATA%\Skyhaul).</summary>
    public static string Default()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "Skyhaul");
        }

        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(local))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            local = string.IsNullOrEmpty(home) ? Path.Combine(Environment.CurrentDirectory, "data") : Path.Combine(home, ".local", "share");
        }

        return Path.Combine(local, "Skyhaul");
    }

    /// <summary>Removes a scratch folder; one that is still in use stays behind in the temp folder.</summary>
    public static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"skyhaul: the scratch folder {folder} was left behind: {e.Message}");
        }
    }
}
