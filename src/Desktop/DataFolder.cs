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
}
