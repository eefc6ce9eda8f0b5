using System.Reflection;

namespace Skyhaul.Engine.Platform;

/// <summary>The version the build was made with (the Version property of the build); every assembly carries the same.</summary>
public static class BuildVersion
{
    /// <summary>The version text, such as "1.0.0"; "0.0.0" for an assembly built without one.</summary>
    public static string Current { get; } = Read(typeof(BuildVersion).Assembly);

    internal static string Read(Assembly assembly)
    {
        string? text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(text))
        {
            return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        }

        // A build metadata suffix ("+commit") is not part of the version players see.
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? text[..plus] : text;
    }
}
