using Skyhaul.Engine.Hosting;

namespace Skyhaul.Engine.Diagnostics;

/// <summary>The game's log calls: info and error lines, in plain text.</summary>
public static class Debug
{
    public static void Log(object? message) => Skyhaul.Engine.Diagnostics.Log.Write(LogLevel.Info, message?.ToString() ?? "Null");

    public static void LogWarning(object? message) => Skyhaul.Engine.Diagnostics.Log.Write(LogLevel.Warning, message?.ToString() ?? "Null");

    public static void LogError(object? message) => Skyhaul.Engine.Diagnostics.Log.Write(LogLevel.Error, message?.ToString() ?? "Null");

    /// <summary>Whether this is a development build (the --dev flag).</summary>
    public static bool isDebugBuild => EngineRuntime.CurrentOrNull?.Options.IsDevelopmentBuild ?? false;
}
