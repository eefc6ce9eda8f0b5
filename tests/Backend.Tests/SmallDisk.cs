using System.Diagnostics;

namespace Skyhaul.Backend.Tests;

/// <summary>
/// A file system of a few hundred KiB of its own (a tmpfs mounted on a temporary folder), to fill up as a full disk
/// would be. Mounting needs root on Linux; <see cref="CanMount"/> says whether this machine allows it.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private SmallDisk(string folder) => Folder = folder;

    public string Folder { get; }

    public static bool CanMount { get; } = TryMountOnce();

    public static SmallDisk Mount(int kibibytes)
    {
        var folder = Directory.CreateTempSubdirectory("skyhaul-small-disk-").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kibibytes}k", "tmpfs", folder) != 0)
        {
            Directory.Delete(folder);
            throw new InvalidOperationException($"could not mount a tmpfs on {folder}");
        }

        return new SmallDisk(folder);
    }

    /// <summary>Takes all but <paramref name="leftBytes"/> of the room with a file of its own.</summary>
    public void FillLeaving(long leftBytes)
    {
        var free = new DriveInfo(Folder).AvailableFreeSpace;
        using var filler = new FileStream(Path.Combine(Folder, "filler"), FileMode.Create);
        filler.Write(new byte[Math.Max(0, free - leftBytes)]);
    }

    public void Dispose()
    {
        Run("umount", Folder);
        Directory.Delete(Folder, recursive: true);
    }

    private static bool TryMountOnce()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return false;
        }

        try
        {
            using var disk = Mount(64);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static int Run(string program, params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        process.WaitForExit();
        return process.ExitCode;
    }
}
