namespace Skyhaul.Desktop;

/// <summary>The crash a development build asks for with --crash-at-frame: thrown by the frame loop itself, as a fault of the program would be.</summary>
public static class ForcedCrash
{
    /// <summary>Throws once <paramref name="frame"/> reaches <paramref name="crashAtFrame"/>; returns false otherwise.</summary>
    // Not inlined, so the crash report names this place rather than its caller.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static bool ThrowIfDue(int? crashAtFrame, int frame) =>
        crashAtFrame is { } due && frame >= due
            ? throw new InvalidOperationException($"Crash forced with --crash-at-frame {due} (development build).")
            : false;
}
