using Skyhaul.Engine.Hosting;

namespace Skyhaul.Engine.Storage;

/// <summary>The game's persistent key-value store (see <see cref="KeyValueStore"/> for when it reaches the disk).</summary>
public static class PlayerPrefs
{
    private static KeyValueStore Store => EngineRuntime.Current.Prefs;

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Writes pending changes now (they are otherwise written at the end of the frame).</summary>
    public static void Save() => Store.Flush();
}
