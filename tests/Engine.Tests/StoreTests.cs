/*
 * Checks the store that keeps integers and strings by key in a single file: what survives a killed
 * process, how damaged files are handled, and how saves behave when they fail or overlap. Each
 * test works in a temporary folder of its own, which Dispose deletes. Tests prepare a file or save
 * through one store with Flush, then usually open a second KeyValueStore on the folder, so that
 * they read what reached the disk and not what the first holds in memory. Logged errors are
 * gathered by a LogCapture attached to the shared Log just around the code under test.
 */
using System.Diagnostics;
using System.Text;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Storage;
using Xunit;

namespace Skyhaul.Engine.Tests;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests and runs apart. The folder is not created here: a test does so
    /// when it needs files in place first, and otherwise the store copes with its absence.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "skyhaul-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        EngineRuntime.Reset();
        // A test may fail before anything is written, and deleting a missing folder would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private static string ChildPath()
    {
        // bin/<configuration>/<framework>/ of this assembly mirrors the helper's own output folder.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name;
        string configuration = here.Parent!.Name;
        // Climbs from the framework folder past the configuration, bin and the project folder to
        // the one holding the test projects. With tests/Engine.Tests/bin/Debug/<framework>, that
        // is tests.
        DirectoryInfo tests = here.Parent.Parent!.Parent!.Parent!;
        return Path.Combine(tests.FullName, "Engine.StoreChild", "bin", configuration, framework, "Skyhaul.Engine.StoreChild.dll");
    }

    [Fact]
    public void What_a_finished_frame_saved_survives_a_killed_process()
    {
        string child = ChildPath();
        Assert.True(File.Exists(child), $"The helper is not built at {child}.");
        // Standard output can be redirected only when the shell is not used to start the process.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(_folder);
        using Process process = Process.Start(start)!;
        try
        {
            // Blocks until the helper reports that it is ready. If it exits without a word,
            // ReadLine gives null and the assertion fails.
            Assert.Equal("ready", process.StandardOutput.ReadLine());
        }
        finally
        {
            // Stands in the finally block so that a failed assertion leaves no helper running.
            // Waiting for the exit makes sure the process is gone before the folder is opened
            // again.
            process.Kill();
            process.WaitForExit();
        }

        var store = new KeyValueStore(_folder);
        Assert.Equal(1234, store.GetInt("Energy"));
        Assert.Equal("1700000000", store.GetString("LogOffTime"));
        Assert.False(store.HasKey("Unsaved"));
    }

    // Opens the store on a save of this content (or on the folder as it is) and returns what it logged meanwhile.
    private (KeyValueStore store, LogCapture log) Open(string? content = null)
    {
        Directory.CreateDirectory(_folder);
        if (content is not null)
        {
            File.WriteAllText(Path.Combine(_folder, KeyValueStore.FileName), content);
        }

        // The sink is attached only while the store opens, so the capture holds the errors of
        // opening and none from later calls on the store.
        var log = new LogCapture();
        Log.AddSink(log);
        try
        {
            return (new KeyValueStore(_folder), log);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    /// <summary>
    /// The last two cases are valid JSON, but the root is not an object, so the whole file is
    /// refused just as a truncated one is.
    /// </summary>
    [Theory]
    [InlineData("{ \"ints\": { \"Energy\": 5 ")]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("\"just a string\"")]
    public void A_corrupt_file_is_moved_aside_logged_and_defaults_used(string content)
    {
        string path = Path.Combine(_folder, KeyValueStore.FileName);
        (KeyValueStore store, LogCapture log) = Open(content);

        Assert.Equal(7, store.GetInt("Energy", 7));
        // The bad file is moved, not copied: no save exists under the real name until the next
        // flush.
        Assert.False(File.Exists(path));
        string aside = Assert.Single(Directory.GetFiles(_folder, KeyValueStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        string error = Assert.Single(log.Errors);
        Assert.Contains(aside, error);

        store.SetInt("Energy", 9);
        store.Flush();
        Assert.Equal(9, new KeyValueStore(_folder).GetInt("Energy"));
        // Still one file aside, so the save written after the recovery was read without complaint.
        Assert.Single(Directory.GetFiles(_folder, KeyValueStore.FileName + ".corrupt-*"));
    }

    /// <summary>
    /// Members without their braces, so that each case can splice one bad entry in beside good
    /// ones. Attribute arguments must be constants, which is why these are const.
    /// </summary>
    private const string Progress = "\"FirstTime\": 1, \"Energy\": 123456, \"Cargo\": 7, \"Shrink\": 6, \"Offline\": 5";
    private const string Player = "\"ZUNO_user_uid\": \"0f8c5e2a-3b1d-4c7e-9a6f-2d4b8e1c7a90\"";

    /// <summary>
    /// Six cases spoil an integer and two a string. 2.5 has a fraction, and 5000000000 and 1e30
    /// exceed the largest int, 2147483647. The last argument is the wording the log must use for
    /// the value.
    /// </summary>
    [Theory]
    [InlineData("{ \"ints\": { " + Progress + ", \"Bad\": \"x\" }, \"strings\": { " + Player + " } }", "Bad", "a string")]
    [InlineData("{ \"ints\": { " + Progress + ", \"Bad\": true }, \"strings\": { " + Player + " } }", "Bad", "a bool")]
    [InlineData("{ \"ints\": { " + Progress + ", \"Bad\": 2.5 }, \"strings\": { " + Player + " } }", "Bad", "2.5")]
    [InlineData("{ \"ints\": { " + Progress + ", \"Bad\": 5000000000 }, \"strings\": { " + Player + " } }", "Bad", "5000000000")]
    [InlineData("{ \"ints\": { " + Progress + ", \"Bad\": 1e30 }, \"strings\": { " + Player + " } }", "Bad", "1e30")]
    [InlineData("{ \"ints\": { " + Progress + ", \"Bad\": { \"a\": 1 } }, \"strings\": { " + Player + " } }", "Bad", "an object")]
    [InlineData("{ \"ints\": { " + Progress + " }, \"strings\": { " + Player + ", \"Bad\": 3 } }", "Bad", "the number 3")]
    [InlineData("{ \"ints\": { " + Progress + " }, \"strings\": { " + Player + ", \"Bad\": [] } }", "Bad", "an array")]
    public void One_bad_value_costs_its_own_key_and_the_rest_of_the_save_is_kept(string content, string badKey, string described)
    {
        string path = Path.Combine(_folder, KeyValueStore.FileName);
        (KeyValueStore store, LogCapture log) = Open(content);

        Assert.Equal((1, 123456, 7, 6, 5), (store.GetInt("FirstTime"), store.GetInt("Energy"), store.GetInt("Cargo"), store.GetInt("Shrink"), store.GetInt("Offline")));
        Assert.Equal("0f8c5e2a-3b1d-4c7e-9a6f-2d4b8e1c7a90", store.GetString("ZUNO_user_uid"));
        Assert.False(store.HasKey(badKey));
        // A single error has to name both the key and the offending value; the path of the file
        // set aside may come in the same entry or in another.
        Assert.Contains(log.Errors, e => e.Contains($"\"{badKey}\"", StringComparison.Ordinal) && e.Contains(described, StringComparison.Ordinal));
        string aside = Assert.Single(Directory.GetFiles(_folder, KeyValueStore.FileName + ".corrupt-*"));
        // The copy set aside holds the whole text, bad value included, so nothing is lost when the
        // save is rewritten.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Errors, e => e.Contains(aside, StringComparison.Ordinal));

        // The next save writes the file again without the key left out, so the next start reads it cleanly.
        store.Flush();
        (KeyValueStore again, LogCapture againLog) = Open();
        // No value was set before that flush, so these checks also show that leaving out a key is
        // by itself reason enough to write.
        Assert.Equal(123456, again.GetInt("Energy"));
        Assert.Empty(againLog.Errors);
        Assert.Single(Directory.GetFiles(_folder, KeyValueStore.FileName + ".corrupt-*"));
    }

    [Fact]
    public void A_section_that_is_not_an_object_costs_that_section_alone()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, KeyValueStore.FileName), "{ \"ints\": [], \"strings\": { " + Player + " } }");

        var store = new KeyValueStore(_folder);

        Assert.Equal("0f8c5e2a-3b1d-4c7e-9a6f-2d4b8e1c7a90", store.GetString("ZUNO_user_uid"));
        // With its section unusable the key counts as missing and the caller's default is
        // returned.
        Assert.Equal(7, store.GetInt("Energy", 7));
        Assert.Single(Directory.GetFiles(_folder, KeyValueStore.FileName + ".corrupt-*"));
    }

    [Fact]
    public void Temporary_files_of_saves_that_never_finished_are_removed_at_open_and_nothing_else()
    {
        Directory.CreateDirectory(_folder);
        // Both begin with the store's file name and end in .tmp; what stands between does not have
        // to look like a generated id.
        string[] leftovers = [KeyValueStore.FileName + ".0123456789abcdef0123456789abcdef.tmp", KeyValueStore.FileName + ".x.tmp"];
        // Each name misses one half of that pattern: the first does not end in .tmp, and the other
        // two do not begin with the store's file name.
        string[] kept = [KeyValueStore.FileName + ".corrupt-20260101-000000-000", "notes.tmp", "other.json.1.tmp"];
        foreach (string name in leftovers.Concat(kept))
        {
            File.WriteAllText(Path.Combine(_folder, name), "{");
            // As an earlier run killed in the middle of a save left them.
            File.SetLastWriteTimeUtc(Path.Combine(_folder, name), DateTime.UtcNow.AddHours(-1));
        }

        _ = new KeyValueStore(_folder);

        // Directory listings have no promised order, so both sides are sorted. Comparing the whole
        // folder also shows that opening a store writes no new save.
        Assert.Equal(kept.Order(StringComparer.Ordinal), Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_save_that_is_a_folder_is_reported_at_open()
    {
        // Puts a folder where the save file belongs. Open is then called without content, since
        // writing text to that path would fail.
        Directory.CreateDirectory(Path.Combine(_folder, KeyValueStore.FileName));
        (_, LogCapture log) = Open();

        string error = Assert.Single(log.Errors);
        Assert.Contains("is a folder", error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_store_opening_the_folder_while_another_saves_costs_that_save_nothing()
    {
        // Opening removes temporary files it takes for leftovers, which may be a live save's.
        var saving = new KeyValueStore(_folder);
        var log = new LogCapture();
        Log.AddSink(log);
        try
        {
            var done = new ManualResetEventSlim();
            // Opens stores without a pause on another thread, so that their clean-up keeps
            // crossing the temporary files of the 300 saves below.
            Task opener = Task.Run(() =>
            {
                while (!done.IsSet)
                {
                    _ = new KeyValueStore(_folder);
                }
            });
            for (int i = 1; i <= 300; i++)
            {
                saving.SetInt("Energy", i);
                saving.Flush();
            }

            // Set only after the last save, so openings go on through all of them. Awaiting the
            // task then rethrows anything that failed inside it.
            done.Set();
            await opener;
        }
        finally
        {
            Log.RemoveSink(log);
        }

        // Joined into one string so that a failing test prints the messages themselves.
        Assert.Equal("", string.Join("\n", log.Errors));
        Assert.Equal(300, new KeyValueStore(_folder).GetInt("Energy"));
    }

    [Fact]
    public void Keys_keep_their_last_kind_and_value_and_pause_saves()
    {
        using (HeadlessHost host = World.Start(_ => { }, dataDirectory: _folder))
        {
            PlayerPrefs.SetInt("a", 1);
            // The same key first held an integer. The later string replaces it, which is why
            // GetInt falls back to 0 below.
            PlayerPrefs.SetString("a", "now a string");
            // Letters outside ASCII, quotes and a line break must all come through the file's
            // escaping unchanged.
            PlayerPrefs.SetString("b", "ünïcode \"quoted\"\n");
            PlayerPrefs.SetInt("gone", 3);
            PlayerPrefs.DeleteKey("gone");
            // No frame is stepped after the changes, so it is the pause itself that must put them
            // on disk, where the second store looks for them while the host is still alive.
            host.Runtime.SetPaused(true);

            var meanwhile = new KeyValueStore(_folder);
            Assert.Equal("now a string", meanwhile.GetString("a"));
            Assert.Equal(0, meanwhile.GetInt("a"));
            Assert.Equal("ünïcode \"quoted\"\n", meanwhile.GetString("b"));
            Assert.False(meanwhile.HasKey("gone"));
            host.Runtime.SetPaused(false);
        }

        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void A_save_after_a_longer_one_holds_only_what_is_left()
    {
        // Saves reuse one buffer: a shorter document must not keep the tail of the one before.
        var store = new KeyValueStore(_folder);
        for (int i = 0; i < 50; i++)
        {
            store.SetString("key" + i, new string('x', 40));
        }

        store.Flush();
        // Leaves key0 alone out of fifty, so the second document is far shorter than the first.
        for (int i = 1; i < 50; i++)
        {
            store.DeleteKey("key" + i);
        }

        store.SetInt("count", 1);
        store.Flush();

        var reread = new KeyValueStore(_folder);
        Assert.Equal(new string('x', 40), reread.GetString("key0"));
        Assert.Equal(1, reread.GetInt("count"));
        Assert.False(reread.HasKey("key1"));
        // Remains of the longer document after the closing brace would make the file invalid, and
        // opening it would have set it aside.
        Assert.Empty(Directory.GetFiles(_folder, KeyValueStore.FileName + ".corrupt-*"));
    }

    [Fact]
    public void A_save_that_keeps_failing_is_logged_once_retried_at_growing_intervals_and_its_recovery_logged()
    {
        string path = Path.Combine(_folder, KeyValueStore.FileName);
        // A folder in the place of the save file makes each attempt to write it fail until the
        // folder is removed.
        Directory.CreateDirectory(path);
        TimeSpan now = TimeSpan.Zero;
        // The lambda captures the variable, not its value, so assigning now moves the store's
        // clock and the test need not sleep.
        var store = new KeyValueStore(_folder, () => now);
        var log = new LogCapture();
        // Attached after the store was opened, because opening on a folder logs an error of its
        // own that would spoil the count of one below.
        Log.AddSink(log);
        var attemptsAt = new List<double>();
        try
        {
            store.SetInt("Energy", 5);
            // Frames of 1/60 s for 20 s, each ending in a save as the engine's frames do.
            for (int frame = 0; frame < 1200; frame++)
            {
                now = TimeSpan.FromSeconds(frame / 60.0);
                // The counter moves only when a save is really attempted and fails; a flush within
                // the waiting time leaves it alone.
                int before = store.FailedSaves;
                store.Flush();
                if (store.FailedSaves != before)
                {
                    attemptsAt.Add(Math.Round(now.TotalSeconds, 2));
                }
            }

            // The gaps double: 1, 2, 4 and 8 seconds. The next attempt would come at 31 s, after
            // the 20 s simulated here.
            Assert.Equal(new[] { 0.0, 1, 3, 7, 15 }, attemptsAt);
            Assert.Contains(path, Assert.Single(log.Errors));

            // A forced flush ignores the waiting time, so at 19.98 s it makes the sixth attempt,
            // which fails as well.
            store.Flush(force: true);
            Assert.Equal(6, store.FailedSaves);
            Directory.Delete(path);
            // Moves the clock to 59.98 s. Even a wait of 32 s counted from the forced attempt
            // would be over by then, so an ordinary flush tries again.
            now += TimeSpan.FromSeconds(40);
            store.Flush();
        }
        finally
        {
            Log.RemoveSink(log);
        }

        // The recovery is logged as a message and not as an error, so the one error of the first
        // failure is still the only one.
        Assert.Single(log.Errors);
        Assert.Contains("again after 6 failed attempts", log.Messages[^1]);
        Assert.Equal(0, store.FailedSaves);
        Assert.Equal(5, new KeyValueStore(_folder).GetInt("Energy"));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void Two_stores_saving_into_one_folder_at_once_never_trample_each_others_temporary_file()
    {
        var log = new LogCapture();
        Log.AddSink(log);
        try
        {
            // Each side opens its own store. Their values differ, 0 to 199 and 1000 to 1199, but
            // which side saves last is a matter of timing, so the final value is not checked.
            Parallel.For(0, 2, side =>
            {
                var store = new KeyValueStore(_folder);
                for (int i = 0; i < 200; i++)
                {
                    store.SetInt("Energy", side * 1000 + i);
                    store.Flush();
                }
            });
        }
        finally
        {
            Log.RemoveSink(log);
        }

        Assert.Empty(log.Errors);
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void A_save_that_starts_with_a_byte_order_mark_is_read()
    {
        Directory.CreateDirectory(_folder);
        // WriteAllText writes no byte order mark unless given an encoding that asks for one. Here
        // its three bytes come before the opening brace.
        File.WriteAllText(Path.Combine(_folder, KeyValueStore.FileName), "{ \"ints\": { \"Energy\": 4321 }, \"strings\": { \"LogOffTime\": \"1700000000\" } }", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var store = new KeyValueStore(_folder);

        Assert.Equal(4321, store.GetInt("Energy"));
        Assert.Equal("1700000000", store.GetString("LogOffTime"));
        // The values alone would not show that the file was accepted whole, without a copy being
        // set aside.
        Assert.Empty(Directory.GetFiles(_folder, KeyValueStore.FileName + ".corrupt-*"));
    }
}
