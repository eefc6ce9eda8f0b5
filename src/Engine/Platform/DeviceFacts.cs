using System.Runtime.InteropServices;

namespace Skyhaul.Engine.Platform;

/// <summary>What the game may read about the machine: its system, model and name. A replay brings the recorded machine's.</summary>
public sealed record DeviceFacts(string OperatingSystem, string Model, string Name)
{
    public static DeviceFacts ThisMachine { get; } = new(RuntimeInformation.OSDescription, $"Desktop {RuntimeInformation.OSArchitecture}", Environment.MachineName);
}
