using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Storage;

namespace Skyhaul.Engine.StoreChild;

/// <summary>
/// Helper process for the store tests: saves through two frames, makes one more change without ending a frame,
/// says "ready" and waits to be killed.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Skyhaul.Engine.StoreChild <data folder>");
            return 2;
        }

        var host = new HeadlessHost(new EngineOptions { DataDirectory = args[0], Seed = 1 });
        PlayerPrefs.SetInt("Energy", 1);
        host.Step();
        PlayerPrefs.SetInt("Energy", 1234);
        PlayerPrefs.SetString("LogOffTime", "1700000000");
        host.Step();
        PlayerPrefs.SetInt("Unsaved", 5);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        GC.KeepAlive(host);
        return 0;
    }
}
