using System.Diagnostics;
using Skyhaul.Engine.Storage;
using Xunit;

namespace Skyhaul.Game.Tests.Progression;

public sealed class PurchaseKillTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "skyhaul-purchase-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private static string ChildPath()
    {
        // bin/<configuration>/<framework>/ of this assembly mirrors the helper's own output folder.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        DirectoryInfo tests = here.Parent!.Parent!.Parent!.Parent!;
        return Path.Combine(tests.FullName, "Game.StoreChild", "bin", here.Parent.Name, here.Name, "Skyhaul.Game.StoreChild.dll");
    }

    [Theory]
    [InlineData("during", false, 500)]
    [InlineData("after", true, 300)]
    public void A_killed_process_keeps_both_the_level_and_the_payment_or_neither(string killed, bool levelKept, int energy)
    {
        string child = ChildPath();
        Assert.True(File.Exists(child), $"The helper is not built at {child}.");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(_folder);
        start.ArgumentList.Add(killed);
        using Process process = Process.Start(start)!;
        try
        {
            Assert.Equal("ready", process.StandardOutput.ReadLine());
        }
        finally
        {
            process.Kill();
            process.WaitForExit();
        }

        var store = new KeyValueStore(_folder);
        Assert.Equal(levelKept, store.HasKey("Cargo"));
        Assert.Equal(levelKept ? 2 : 1, store.GetInt("Cargo", 1));
        Assert.Equal(energy, store.GetInt("Energy"));
    }
}
