using System.Diagnostics;
using Xunit;

namespace Skyhaul.Game.Tests;

/// <summary>
/// The kill tests' helper process (tests/Game.StoreChild) on a fresh data folder: started with its arguments, killed
/// the moment it says "ready", and the folder removed when the test is done.
/// </summary>
internal sealed class KilledChild : IDisposable
{
    public KilledChild(string name) =>
        Folder = Path.Combine(Path.GetTempPath(), "skyhaul-" + name + "-" + Guid.NewGuid().ToString("N"));

    public string Folder { get; }

    /// <summary>Runs the helper on <see cref="Folder"/> with <paramref name="args"/> until it is ready, then kills it.</summary>
    public void RunAndKill(params string[] args)
    {
        string child = ChildPath();
        Assert.True(File.Exists(child), $"The helper is not built at {child}.");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(Folder);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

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
    }

    public void Dispose()
    {
        if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
    }

    private static string ChildPath()
    {
        // bin/<configuration>/<framework>/ of this assembly mirrors the helper's own output folder.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        DirectoryInfo tests = here.Parent!.Parent!.Parent!.Parent!;
        return Path.Combine(tests.FullName, "Game.StoreChild", "bin", here.Parent.Name, here.Name, "Skyhaul.Game.StoreChild.dll");
    }
}
