using Skyhaul.Engine.Hosting;

namespace Skyhaul.Engine.Platform;

/// <summary>The machine the game runs on.</summary>
public static class SystemInfo
{
    public static string operatingSystem => EngineRuntime.Current.Options.Device.OperatingSystem;

    public static string deviceModel => EngineRuntime.Current.Options.Device.Model;

    public static string deviceName => EngineRuntime.Current.Options.Device.Name;

    /// <summary>A unique identifier of this installation, the same on every run.</summary>
    public static string deviceUniqueIdentifier => EngineRuntime.Current.Device.UniqueId;
}
