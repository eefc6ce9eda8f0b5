using Skyhaul.Engine.Hosting;

namespace Skyhaul.Engine.Platform;

/// <summary>The machine the game runs on.</summary>
public static class SystemInfo
{
    public static string operatingSystem => DeviceInfo.OperatingSystem;

    public static string deviceModel => DeviceInfo.Model;

    public static string deviceName => DeviceInfo.Name;

    /// <summary>A unique identifier of this installation, the same on every run.</summary>
    public static string deviceUniqueIdentifier => EngineRuntime.Current.Device.UniqueId;
}
