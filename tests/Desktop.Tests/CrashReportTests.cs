/*
 * Checks the path of a crash from exception to report. Thrower supplies methods that fail in
 * different ways, Caught turns each failure into an exception with a real stack, and
 * CrashReport.From must reduce it to one line naming the type and place. The later tests go
 * through the disk: Record logs the crash, saves the store and leaves a file, which TakePending
 * then reads and removes. Each test works in its own temporary folder, deleted on Dispose.
 */
using System.Reflection;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Storage;
using Xunit;

namespace Skyhaul.Desktop.Tests;

public sealed class CrashReportTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a report left by one case cannot be
    /// picked up by another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("skyhaul-crash-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static class Thrower
    {
        /// <summary>
        /// The message holds a user's name inside a path so that a later test can prove that the
        /// message does not reach the kept file.
        /// </summary>
        public static void Throw() => throw new IOException("Could not read /home/alice/secret.txt");

        // The runtime's own frames come first in the stack; the place is the first of ours.
        public static void ThrowInLambda()
        {
            int limit = 3;
            // The lambda captures limit, so its stack frame does not carry the plain name
            // ThrowInLambda; the report must still give the method it was written in.
            Action fail = () => throw new ArgumentException($"over {limit}");
            fail();
        }

        public static async Task ThrowAsync()
        {
            // Task.Yield forces the rest to run as a continuation, so the exception is thrown
            // after the method has already returned its task to the caller.
            await Task.Yield();
            throw new TimeoutException();
        }

        public static int ParseNothing() => int.Parse("not a number", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Exceptions are really thrown and caught because one that is merely constructed has no stack
    /// trace to report. The final throw stands outside the try, so an action that does not fail
    /// breaks the test instead of being returned as a crash.
    /// </summary>
    private static Exception Caught(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            return e;
        }

        throw new InvalidOperationException("nothing was thrown");
    }

    /// <summary>
    /// Invoke wraps the failure in a TargetInvocationException and Wait wraps it in an
    /// AggregateException, yet the expected text names the inner IOException.
    /// GetAwaiter().GetResult() rethrows without a wrapper, so that row tests only the async frame.
    /// </summary>
    public static TheoryData<string, Exception, string> Crashes => new()
    {
        { "plain", Caught(Thrower.Throw), "System.IO.IOException at Skyhaul.Desktop.Tests.CrashReportTests.Thrower.Throw" },
        { "runtime code first", Caught(() => Thrower.ParseNothing()), "System.FormatException at Skyhaul.Desktop.Tests.CrashReportTests.Thrower.ParseNothing" },
        { "through reflection", Caught(() => typeof(Thrower).GetMethod(nameof(Thrower.Throw))!.Invoke(null, null)), "System.IO.IOException at Skyhaul.Desktop.Tests.CrashReportTests.Thrower.Throw" },
        { "from a task", Caught(() => Task.Run(Thrower.Throw).Wait()), "System.IO.IOException at Skyhaul.Desktop.Tests.CrashReportTests.Thrower.Throw" },
        { "in a lambda", Caught(Thrower.ThrowInLambda), "System.ArgumentException at Skyhaul.Desktop.Tests.CrashReportTests.Thrower.ThrowInLambda" },
        { "in an async method", Caught(() => Thrower.ThrowAsync().GetAwaiter().GetResult()), "System.TimeoutException at Skyhaul.Desktop.Tests.CrashReportTests.Thrower.ThrowAsync" },
    };

    [Theory]
    [MemberData(nameof(Crashes))]
    public void A_report_names_the_real_exception_and_our_innermost_method(string _, Exception crash, string expected)
    {
        CrashReport report = CrashReport.From(crash);
        // Nested types are expected with a dot, CrashReportTests.Thrower, where reflection's full
        // name would put a plus sign between them.
        Assert.Equal(expected, report.EventComment);
        // A query string would read '+' as a space.
        Assert.DoesNotContain('+', report.EventComment);
    }

    [Fact]
    public void A_crash_is_logged_with_its_stack_saves_the_game_and_is_taken_once_without_personal_text()
    {
        var log = new LogCapture();
        Log.AddSink(log);
        try
        {
            // Set during a frame that never ended: only the crash's save can write it.
            var store = new KeyValueStore(_folder);
            store.SetInt("Energy", 4242);
            CrashReport.Record(Caught(Thrower.Throw), _folder, store);
            Assert.Contains("4242", File.ReadAllText(Path.Combine(_folder, KeyValueStore.FileName)), StringComparison.Ordinal);
        }
        finally
        {
            // The log's sinks are static, so a capture left registered would go on collecting
            // lines from other tests.
            Log.RemoveSink(log);
        }

        string logged = Assert.Single(log.Errors, e => e.StartsWith("Skyhaul crashed:", StringComparison.Ordinal));
        Assert.Contains("at Skyhaul.Desktop.Tests.CrashReportTests.Thrower.Throw()", logged, StringComparison.Ordinal);
        // Read before TakePending, which removes the file. The log may carry the full stack, but
        // this file must hold neither the exception's message nor source file names.
        string kept = File.ReadAllText(Path.Combine(_folder, CrashReport.FileName));
        Assert.DoesNotContain("alice", kept, StringComparison.Ordinal);
        Assert.DoesNotContain(".cs", kept, StringComparison.Ordinal);

        Assert.Equal("System.IO.IOException at Skyhaul.Desktop.Tests.CrashReportTests.Thrower.Throw", CrashReport.TakePending(_folder)?.EventComment);
        Assert.Null(CrashReport.TakePending(_folder));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"exceptionType":"","place":""}""")]
    [InlineData("null")]
    public void A_damaged_report_is_dropped_and_removed(string content)
    {
        // The three contents fail at different stages: one does not parse, one parses with empty
        // fields, and one parses to null.
        string path = Path.Combine(_folder, CrashReport.FileName);
        File.WriteAllText(path, content);
        Assert.Null(CrashReport.TakePending(_folder));
        Assert.False(File.Exists(path));
    }
}
