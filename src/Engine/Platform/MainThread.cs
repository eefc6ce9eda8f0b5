using System.Collections.Concurrent;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;

namespace Skyhaul.Engine.Platform;

/// <summary>Hands work from other threads (or from later frames) to the main thread, run at the start of a frame.</summary>
public static class MainThread
{
    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame.</summary>
    public static void Post(Action action) => EngineRuntime.Current.Posted.Enqueue(action);

    internal static void RunPosted(ConcurrentQueue<Action> queue)
    {
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out Action? a); i++)
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                Debug.LogError($"A main-thread callback failed: {e}");
            }
        }
    }
}
