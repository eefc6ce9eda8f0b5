using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyhaul.Engine.Diagnostics;

namespace Skyhaul.Engine.Raylib;

/// <summary>
/// Sends the native library's messages to our log: by default it prints to standard output, which must carry
/// only the program's exit line.
/// </summary>
internal static unsafe class NativeLog
{
    // Per thread: the native library reports on the thread that made the call, and the sound device opens on its own.
    [ThreadStatic]
    private static bool t_muted;

    public static void Install() => Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);

    /// <summary>Drops native messages while <paramref name="action"/> runs, when our own line says it better.</summary>
    public static T Quietly<T>(Func<T> action)
    {
        t_muted = true;
        try
        {
            return action();
        }
        finally
        {
            t_muted = false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        if (t_muted)
        {
            return;
        }

        try
        {
            string message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            LogLevel ours = level >= (int)TraceLogLevel.Error ? LogLevel.Error : level == (int)TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info;
            Log.Write(ours, "raylib: " + message);
        }
        catch (Exception)
        {
            // Nothing may unwind into native code; a lost log line is the lesser harm.
        }
    }
}
