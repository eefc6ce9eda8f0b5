/*
 * Runs the install script as a user would and then reads the menu entry back. The test lays out a
 * small release folder, starts the script with sh and points XDG_DATA_HOME at a temporary folder,
 * so the user's own menu is left alone. Two decoders then undo the entry's two layers of escaping,
 * StringValue first and QuotedArgument second, and the result must equal the program's path.
 */
using System.Diagnostics;
using System.Text;
using Xunit;

namespace Skyhaul.Desktop.Tests;

/// <summary>
/// The release's install-desktop-entry.sh, run from a folder whose name holds every character a desktop entry or a
/// shell tool treats specially: the menu entry's Exec line, read back by a desktop entry's own rules, names the
/// program in that folder.
/// </summary>
public sealed class DesktopEntryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhaul-desktop-entry-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task The_entry_names_the_program_whatever_its_folder_is_called()
    {
        // On other systems the test returns early and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // On disk the name has plain double quotes and a single backslash between c and d; the
        // doubled forms are C# escapes.
        var release = Path.Combine(_dir, "Sky haul $HOME \"q\" 'a' 100% a&b|c\\d `x` ;#");
        Directory.CreateDirectory(Path.Combine(release, "icons"));
        var tools = Path.Combine(RepositoryRoot(), "tools", "release");
        foreach (var file in new[] { "install-desktop-entry.sh", "skyhaul.desktop" })
        {
            File.Copy(Path.Combine(tools, file), Path.Combine(release, file));
        }

        // One byte is enough, because the icon is checked for being in place and not for its
        // content.
        await File.WriteAllBytesAsync(Path.Combine(release, "icons", "skyhaul-64.png"), [1]);
        var data = Path.Combine(_dir, "data");

        var (exitCode, output) = await RunAsync(Path.Combine(release, "install-desktop-entry.sh"), data);

        // The script's own output is the failure message, and this check comes first so that a
        // failed script is not reported as a missing file.
        Assert.True(exitCode == 0, output);
        var entry = await File.ReadAllLinesAsync(Path.Combine(data, "applications", "skyhaul.desktop"));
        var exec = Assert.Single(entry, line => line.StartsWith("Exec=", StringComparison.Ordinal));
        // The order matters. The folder's c\d needs four backslashes in the file: StringValue
        // turns them into two, and QuotedArgument turns those into one. The program itself is not
        // in the folder, so the paths are compared as text.
        Assert.Equal(Path.Combine(release, "Skyhaul"), QuotedArgument(StringValue(exec["Exec=".Length..])));
        Assert.Contains("Icon=skyhaul", entry);
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "64x64", "apps", "skyhaul.png")));
    }

    // A desktop entry's string value: \\ stands for one backslash (and \s, \n, \t, \r for their characters).
    private static string StringValue(string value)
    {
        var text = new StringBuilder();
        for (var i = 0; i < value.Length; i++)
        {
            // A lone backslash at the very end has nothing to escape and is kept as it is.
            if (value[i] == '\\' && i + 1 < value.Length)
            {
                i++;
                text.Append(value[i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', var other => other });
            }
            else
            {
                text.Append(value[i]);
            }
        }

        return text.ToString();
    }

    // Exec's one quoted argument: inside the quotes a backslash escapes ", `, $ and itself; %% is a literal %.
    private static string QuotedArgument(string exec)
    {
        // The length check keeps a single quote character from counting as both the opening and
        // the closing one.
        Assert.True(exec.Length >= 2 && exec[0] == '"' && exec[^1] == '"', exec);
        var text = new StringBuilder();
        for (var i = 1; i < exec.Length - 1; i++)
        {
            var c = exec[i];
            if (c == '\\')
            {
                i++;
                Assert.Contains(exec[i], "\"`$\\");
                text.Append(exec[i]);
            }
            else if (c == '%')
            {
                // "100%%" gives "100%". A percent sign followed by anything else fails here, since
                // a launcher would read it as a field code and not as part of the path.
                i++;
                Assert.Equal('%', exec[i]);
                text.Append('%');
            }
            else
            {
                // A special character without its backslash fails the test instead of being let
                // through, as the entry would then be badly quoted.
                Assert.DoesNotContain(c, "\"`$");
                text.Append(c);
            }
        }

        return text.ToString();
    }

    private static async Task<(int ExitCode, string Output)> RunAsync(string script, string dataHome)
    {
        var start = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList hands the path over as one argument, so the spaces and quotes in it need no
        // escaping here.
        start.ArgumentList.Add(script);
        start.Environment["XDG_DATA_HOME"] = dataHome;
        using var process = Process.Start(start)!;
        // Both reads start before the wait: a script that filled one unread pipe would block, and
        // the wait would not end.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, await output + await error);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder towards the drive's root, where Parent becomes null
        // and the loop gives up.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Skyhaul.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the repository's root was not found above " + AppContext.BaseDirectory);
    }
}
