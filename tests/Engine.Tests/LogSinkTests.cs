/*
 * Checks that a log sink outlives a writer that stops accepting lines. One test gives TextLogSink
 * a writer that throws after a set number of lines; the other opens a device that is full from the
 * start and logs through the shared Log. Both then read the sink's Failed flag and the separate
 * report writer, where exactly one line must appear however many writes were lost.
 */
using Skyhaul.Engine.Diagnostics;
using Xunit;

namespace Skyhaul.Engine.Tests;

public sealed class LogSinkTests
{
    /// <summary>A writer on a disk that fills up after <c>room</c> lines.</summary>
    private sealed class FillingWriter(int room) : StringWriter
    {
        public int Lines { get; private set; }

        public override void WriteLine(string? value)
        {
            // Tested before counting, so Lines holds accepted lines only: with room 2, two writes
            // pass and the third throws.
            if (Lines == room)
            {
                throw new IOException("No space left on device");
            }

            Lines++;
            base.WriteLine(value);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_writer_that_fails_drops_its_lines_and_says_so_once_with_the_reason(int room)
    {
        var writer = new FillingWriter(room);
        var report = new StringWriter();
        var sink = new TextLogSink(writer, ownsWriter: true, failureReport: report, name: "the log file x.log");

        for (int i = 0; i < 5; i++)
        {
            sink.Write(LogLevel.Error, $"line {i}");
        }

        sink.Dispose();
        Assert.True(sink.Failed);
        Assert.Equal(room, writer.Lines);
        string said = Assert.Single(report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("x.log", said);
        Assert.Contains("No space left on device", said);
    }

    [Fact]
    public void A_log_file_on_a_full_device_never_throws_out_of_the_log()
    {
        // Where this device file does not exist, the test ends here and counts as passed.
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        var report = new StringWriter();
        TextLogSink sink = TextLogSink.ToFile("/dev/full", report);
        Log.AddSink(sink);
        try
        {
            Log.Write(LogLevel.Info, "first");
            Log.Write(LogLevel.Error, "second");
        }
        finally
        {
            Log.RemoveSink(sink);
            sink.Dispose();
        }

        Assert.True(sink.Failed);
        Assert.Single(report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
