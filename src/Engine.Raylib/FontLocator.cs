using System.ComponentModel;
using System.Diagnostics;

namespace Skyhaul.Engine.Raylib;

/// <summary>
/// Finds a system TrueType font through fontconfig where it exists, else (Windows and macOS, which have no
/// fontconfig) among the fonts those systems ship; null when there is none.
/// </summary>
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

        return FirstReadable(SystemFonts());
    }

    /// <summary>The first of <paramref name="candidates"/> that exists and is a font the rasteriser reads.</summary>
    public static string? FirstReadable(IEnumerable<string> candidates) =>
        candidates.FirstOrDefault(static f => File.Exists(f) && s_readable.Contains(Path.GetExtension(f).ToLowerInvariant()));

    // Bold first, as the game's text is drawn bold.
    private static IEnumerable<string> SystemFonts()
    {
        if (OperatingSystem.IsWindows())
        {
            string fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            string[] files = ["segoeuib.ttf", "arialbd.ttf", "segoeui.ttf", "arial.ttf"];
            return files.Select(f => Path.Combine(fonts, f));
        }

        if (OperatingSystem.IsMacOS())
        {
            return
            [
                "/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf",
                "/System/Library/Fonts/Supplemental/Verdana Bold.ttf", "/System/Library/Fonts/Supplemental/Arial.ttf",
            ];
        }

        return [];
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
