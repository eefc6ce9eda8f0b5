using System.ComponentModel;
using System.Diagnostics;

namespace Skyhaul.Engine.Raylib;

/// <summary>Finds a system TrueType font through fontconfig where it exists; null where it does not.</summary>
public static class FontLocator
{
    /// <summary>Font files the text rasteriser can read.</summary>
    private static readonly string[] s_readable = [".ttf", ".otf"];

    /// <summary>The file of the first pattern fontconfig resolves to a readable font, or null.</summary>
    public static string? Find(params string[] patterns)
    {
        foreach (string pattern in patterns)
        {
            string? file = Match(pattern);
            if (file is not null && File.Exists(file) && s_readable.Contains(Path.GetExtension(file).ToLowerInvariant()))
            {
                return file;
            }
        }

        return null;
    }

    private static string? Match(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using Process? p = Process.Start(psi);
            if (p is null)
            {
                return null;
            }

            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }

            return p.ExitCode == 0 && output.Trim().Length > 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig here (Windows, macOS, a minimal image): the built-in font serves.
            return null;
        }
    }
}
