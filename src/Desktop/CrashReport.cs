using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Storage;

namespace Skyhaul.Desktop;

/// <summary>
/// What a crash leaves for the next start: the exception's type and the method it came from, nothing else. The
/// message and file names are left out on purpose: they can hold the player's paths or other personal text.
/// </summary>
public sealed record CrashReport(string ExceptionType, string Place)
{
    /// <summary>The file in the data folder that holds a crash not yet reported.</summary>
    public const string FileName = "crash-report.json";

    private static readonly JsonSerializerOptions s_json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>The comment of the analytics event that reports it, such as "System.InvalidOperationException at Skyhaul.Game.Pool.Get".</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string EventComment => $"{ExceptionType} at {Place}";

    /// <summary>The report of <paramref name="e"/>: wrappers are looked through, and the place is our own code's innermost frame.</summary>
    public static CrashReport From(Exception e)
    {
        Exception inner = e;
        while (inner is AggregateException { InnerExceptions.Count: 1 } or TargetInvocationException && inner.InnerException is not null)
        {
            inner = inner.InnerException!;
        }

        return new CrashReport(Clean(inner.GetType().FullName ?? inner.GetType().Name), PlaceOf(inner));
    }

    private static string PlaceOf(Exception e)
    {
        StackFrame[] frames = new StackTrace(e, fNeedFileInfo: false).GetFrames();
        MethodBase? first = null;
        foreach (StackFrame frame in frames)
        {
            MethodBase? method = frame.GetMethod();
            if (method?.DeclaringType is not { } type)
            {
                continue;
            }

            first ??= method;
            // The runtime's own frames say less than the first of ours that called them.
            if (type.FullName?.StartsWith("Skyhaul.", StringComparison.Ordinal) == true)
            {
                return Name(method);
            }
        }

        return first is null ? "unknown" : Name(first);
    }

    // A lambda's or an async method's code lives in types and methods the compiler names "<Method>…": the place is
    // the method written in the source that holds it.
    private static string Name(MethodBase method)
    {
        Type type = method.DeclaringType!;
        string name = method.Name;
        while (type.Name.StartsWith('<'))
        {
            if (SourceName(type.Name) is { } holder)
            {
                name = holder;
            }

            if (type.DeclaringType is not { } outer)
            {
                break;
            }

            type = outer;
        }

        return Clean($"{type.FullName}.{SourceName(name) ?? name}");
    }

    private static string? SourceName(string generated)
    {
        int close = generated.IndexOf('>', StringComparison.Ordinal);
        return generated.StartsWith('<') && close > 1 ? generated[1..close] : null;
    }

    // Nested types are written with '+', which a query string would read as a space.
    private static string Clean(string name) => name.Replace('+', '.');

    /// <summary>
    /// Writes the crash to the log with its stack, saves the game's <paramref name="store"/> once more (when the
    /// engine still has one) and leaves the report for the next start. Never throws: it runs while the process is failing.
    /// </summary>
    public static void Record(Exception e, string dataDir, KeyValueStore? store)
    {
        CrashReport report = From(e);
        Log.Write(LogLevel.Error, $"Skyhaul crashed: {e}");
        try
        {
            store?.Flush(force: true);
        }
        catch (Exception saveError)
        {
            Log.Write(LogLevel.Error, $"The game could not be saved after the crash: {saveError.Message}");
        }

        try
        {
            File.WriteAllText(Path.Combine(dataDir, FileName), JsonSerializer.Serialize(report, s_json));
            Log.Write(LogLevel.Error, $"Crash report kept for the next start: {report.EventComment}");
        }
        catch (Exception writeError) when (writeError is IOException or UnauthorizedAccessException)
        {
            Log.Write(LogLevel.Error, $"The crash report could not be kept: {writeError.Message}");
        }
    }

    /// <summary>Reads and removes the report a crash left in <paramref name="dataDir"/>; null when there is none or it is unreadable.</summary>
    public static CrashReport? TakePending(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path))
        {
            return null;
        }

        CrashReport? report = null;
        try
        {
            report = JsonSerializer.Deserialize<CrashReport>(File.ReadAllText(path), s_json);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Write(LogLevel.Warning, $"An unreadable crash report was dropped: {e.Message}");
        }

        try
        {
            // Reported once: a report that could not be removed would be sent again at every start.
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write(LogLevel.Warning, $"The crash report could not be removed, so it is not sent: {e.Message}");
            return null;
        }

        return report is { ExceptionType.Length: > 0, Place.Length: > 0 } ? report : null;
    }
}
