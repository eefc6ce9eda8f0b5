/*
 * Exercises event intake and error answers while the database cannot be reached. The intake tests
 * put DownStore, a switchable wrapper, in front of a real SQLite store, hand the wrapper to the
 * journal applier or to EventWriter, then read the inner store directly to see what was really
 * kept. Flipping Down starts and ends the outage, and the collected log must then hold one line
 * for each end. A separate theory throws chosen exceptions through UnhandledErrorMiddleware and
 * checks the status, the Retry-After header, the body and the logging.
 */
using System.Data.Common;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Skyhaul.Backend.Analytics;
using Skyhaul.Backend.Hosting;
using Skyhaul.Backend.Storage;
using Xunit;

namespace Skyhaul.Backend.Tests;

/// <summary>
/// A store that is down (a database server stopped): new events are refused at once with a 503 rather than left
/// waiting, reads give up after a bounded wait, and the log says so once at the start and once at the end.
/// </summary>
public sealed class StoreOutageTests
{
    [Fact]
    public async Task With_the_journal_a_full_queue_refuses_at_once_and_reads_give_up_while_the_store_is_down()
    {
        await using var test = await TestStore.CreateAsync(StoreKind.Sqlite);
        await using var inner = await test.OpenAsync();
        var store = new DownStore(inner);
        var log = new CollectingLoggerProvider();
        // The applier starts while the store is still up, so the outage begins only when the flag
        // is set below.
        await using var applier = await JournalIntake.StartAsync(
            test.Options().DataDirectory, store, TimeProvider.System, log.CreateLogger("journal"), CancellationToken.None);
        store.Down = true;

        // This completes although the store is down. The event stays in the backlog and takes its
        // first place, which the loop below counts on.
        await applier.AddAnalyticsAsync("event=KEPT_0", Values("event=KEPT_0"));
        // The 30 second limit belongs to the test: if CaughtUpAsync never gave up, WaitAsync would
        // throw TimeoutException and the assertion would fail instead of hanging.
        var read = await Assert.ThrowsAsync<StoreUnavailableException>(() => applier.CaughtUpAsync(CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Contains("cannot be reached", read.Message, StringComparison.Ordinal);
        // Starts at 1 because KEPT_0 is already waiting, so the backlog ends at exactly MaxBacklog
        // events and the next one is the first too many.
        for (var i = 1; i < JournalApplier.MaxBacklog; i++)
        {
            await applier.AddAnalyticsAsync($"event=KEPT_{i}", Values($"event=KEPT_{i}"));
        }

        // The task is deliberately not awaited here: looking at IsFaulted straight after the call
        // shows that the refusal came without any waiting. Awaiting it first would hide a delay.
        var refused = applier.AddAnalyticsAsync("event=REFUSED", Values("event=REFUSED"));
        Assert.True(refused.IsFaulted, "an event beyond the full queue waited instead of being refused");
        Assert.True((await Assert.ThrowsAsync<StoreUnavailableException>(() => refused)).RetryAfterSeconds > 0);

        store.Down = false;
        await applier.CaughtUpAsync(CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(30));
        // The limit lies 10 above the expected count, so events stored twice or wrongly accepted
        // would show up in the count rather than be cut off.
        var stored = await inner.ReadNewestAnalyticsAsync(JournalApplier.MaxBacklog + 10, CancellationToken.None);
        Assert.Equal(JournalApplier.MaxBacklog, stored.Count);
        Assert.DoesNotContain(stored, e => e.Fields["event"] == "REFUSED");
        // More than one failed call shows that the store was tried again during the outage, which
        // gives the single error line checked next its meaning.
        Assert.True(store.Failures > 1);
        AssertOneLineAtEachEnd(log);
    }

    // Grouping a batch ahead runs outside the store's retries: when it fails, the store groups the batch itself.
    [Fact]
    public async Task A_batch_that_cannot_be_grouped_ahead_is_still_stored()
    {
        await using var test = await TestStore.CreateAsync(StoreKind.Sqlite);
        await using var inner = await test.OpenAsync();
        // Only Group throws here; Down stays false, so AddAsync still reaches the inner store,
        // with or without a grouped batch.
        var store = new DownStore(inner) { GroupFails = true };
        var log = new CollectingLoggerProvider();
        await using var applier = await JournalIntake.StartAsync(
            test.Options().DataDirectory, store, TimeProvider.System, log.CreateLogger("journal"), CancellationToken.None);

        for (var i = 0; i < 3; i++)
        {
            await applier.AddAnalyticsAsync($"event=KEPT_{i}", Values($"event=KEPT_{i}"));
        }

        await applier.CaughtUpAsync(CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(3, (await inner.ReadNewestAnalyticsAsync(10, CancellationToken.None)).Count);
    }

    [Fact]
    public async Task Without_the_journal_each_event_is_refused_as_unavailable_and_the_outage_logged_once()
    {
        await using var test = await TestStore.CreateAsync(StoreKind.Sqlite);
        await using var inner = await test.OpenAsync();
        var store = new DownStore(inner) { Down = true };
        var log = new CollectingLoggerProvider();
        await using var writer = new EventWriter(store, TimeProvider.System, log.CreateLogger("writer"));

        // Three refusals in a row, so that a log line per failed event would break the count
        // checked at the end.
        for (var i = 0; i < 3; i++)
        {
            await Assert.ThrowsAsync<StoreUnavailableException>(() => writer.AddAnalyticsAsync("event=LOST", Values("event=LOST")));
        }

        store.Down = false;
        await writer.AddAnalyticsAsync("event=KEPT", Values("event=KEPT"));
        // With no journal, a refused event is gone for its sender to repeat: only the event sent
        // after the recovery may be in the store.
        Assert.Equal(["KEPT"], (await inner.ReadNewestAnalyticsAsync(10, CancellationToken.None)).Select(e => e.Fields["event"]));
        AssertOneLineAtEachEnd(log);
    }

    public static TheoryData<string, int, bool> Failures => new()
    {
        { "store unavailable", 503, true },
        { "database server unreachable", 503, true },
        { "event not stored", 500, false },
        { "a fault of the service", 500, false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_store_that_cannot_be_reached_is_answered_503_with_retry_after(string failure, int status, bool retryAfter)
    {
        // The row's text picks the exception, and unmatched text falls through to the last arm, so
        // keep these strings in step with the rows of Failures.
        Exception thrown = failure switch
        {
            "store unavailable" => new StoreUnavailableException("the event store cannot be reached", 5),
            "database server unreachable" => new ServerDownException(),
            "event not stored" => new NotStoredException("the event could not be kept", new IOException("disk full")),
            _ => new InvalidOperationException("a bug"),
        };
        var log = new CollectingLoggerProvider();
        var middleware = new UnhandledErrorMiddleware(_ => throw thrown, new Logger<UnhandledErrorMiddleware>(new LoggerFactory([log])));
        var context = new DefaultHttpContext { RequestServices = new ServiceCollection().AddLogging().BuildServiceProvider() };
        // The default response body discards what is written to it; a memory stream lets the test
        // read the answer back.
        context.Response.Body = new MemoryStream();

        await middleware.InvokeAsync(context);

        Assert.Equal(status, context.Response.StatusCode);
        // A missing header counts as 0 values, so one comparison covers both kinds of row: exactly
        // one value when expected, and not one otherwise.
        Assert.Equal(retryAfter, context.Response.Headers.RetryAfter.Count == 1);
        Assert.Contains("\"error\"", Encoding.UTF8.GetString(((MemoryStream)context.Response.Body).ToArray()), StringComparison.Ordinal);
        // Only a fault of the service's own is worth an error line per request.
        Assert.Equal(failure == "a fault of the service", log.Lines.Any(l => l.Level == LogLevel.Error));
    }

    private static void AssertOneLineAtEachEnd(CollectingLoggerProvider log)
    {
        // Assert.Collection needs exactly as many lines as there are checks, so a repeated outage
        // line fails as surely as a missing one.
        Assert.Collection(
            log.Lines,
            first => Assert.Equal(LogLevel.Error, first.Level),
            last =>
            {
                Assert.Equal(LogLevel.Warning, last.Level);
                Assert.Contains("takes events again", last.Message, StringComparison.Ordinal);
            });
    }

    /// <summary>
    /// The query must parse: a null result is not handled here and would end the test with a
    /// NullReferenceException.
    /// </summary>
    private static IReadOnlyList<string?> Values(string query) => AnalyticsQuery.TryParse(query, out _)!.Values;

    private sealed class ServerDownException : DbException
    {
        public ServerDownException()
            : base("the database server is not running")
        {
        }

        /// <summary>
        /// DbException answers false unless this is overridden; true marks the failure as one that
        /// a later try may get past.
        /// </summary>
        public override bool IsTransient => true;
    }

    // Refuses every write and journal read while down, as a stopped database server does.
    private sealed class DownStore(IEventStore inner) : IEventStore
    {
        /// <summary>
        /// Raised with Interlocked and read with Volatile, because store calls may run on other
        /// threads than the test that reads the count.
        /// </summary>
        private int _failures;

        /// <summary>
        /// Volatile so that a change made by the test is seen by store calls running on other
        /// threads.
        /// </summary>
        public volatile bool Down;

        public volatile bool GroupFails;

        public int Failures => Volatile.Read(ref _failures);

        public int BatchesAtOnce => inner.BatchesAtOnce;

        public int BatchEvents => inner.BatchEvents;

        public NewAnalyticsEvent Ready(NewAnalyticsEvent stored) => inner.Ready(stored);

        // Batches come grouped ahead, as to the real store, so a try that fails is followed by one with the grouping left to the store.
        public GroupedBatch? Group(IReadOnlyList<NewAnalyticsEvent> analytics, IReadOnlyList<NewAttributionEvent> attribution) =>
            GroupFails ? throw new InvalidOperationException("grouping failed") : inner.Group(analytics, attribution);

        /// <summary>
        /// The shorter overloads pass on to the longest one, which keeps the Down check and the
        /// failure count in one place: a refused write counts once.
        /// </summary>
        public Task AddAsync(IReadOnlyList<NewAnalyticsEvent> analytics, IReadOnlyList<NewAttributionEvent> attribution, CancellationToken ct) =>
            AddAsync(analytics, attribution, null, ct);

        public Task AddAsync(IReadOnlyList<NewAnalyticsEvent> analytics, IReadOnlyList<NewAttributionEvent> attribution, JournalPosition? applied, CancellationToken ct) =>
            AddAsync(analytics, attribution, applied, null, ct);

        public Task AddAsync(
            IReadOnlyList<NewAnalyticsEvent> analytics, IReadOnlyList<NewAttributionEvent> attribution, JournalPosition? applied, GroupedBatch? grouped, CancellationToken ct) =>
            Down ? Fail() : inner.AddAsync(analytics, attribution, applied, grouped, ct);

        public Task<long?> ReadJournalPositionAsync(string journalId, CancellationToken ct) =>
            Down ? Fail<long?>() : inner.ReadJournalPositionAsync(journalId, ct);

        public Task<IReadOnlyList<StoredAnalyticsEvent>> ReadNewestAnalyticsAsync(int limit, CancellationToken ct) => inner.ReadNewestAnalyticsAsync(limit, ct);

        public Task<IReadOnlyList<StoredAttributionEvent>> ReadNewestAttributionAsync(int limit, CancellationToken ct) => inner.ReadNewestAttributionAsync(limit, ct);

        /// <summary>
        /// Leaves the inner store open: the test that opened it disposes it, and still reads from
        /// it.
        /// </summary>
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;

        /// <summary>
        /// Hands back a faulted task instead of throwing, so the failure surfaces when the call is
        /// awaited, as it would from an asynchronous database call.
        /// </summary>
        private Task Fail()
        {
            Interlocked.Increment(ref _failures);
            return Task.FromException(new ServerDownException());
        }

        private Task<T> Fail<T>()
        {
            Interlocked.Increment(ref _failures);
            return Task.FromException<T>(new ServerDownException());
        }
    }
}
