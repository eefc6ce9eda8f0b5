/*
 * Tests the intake journal at three levels: the files themselves, JournalIntake in front of a
 * store, and a whole service over HTTP. Tests of a restart write records straight into a journal
 * with Append, as a service would have left them, and then start a service on the same folder;
 * they start it twice, because the second start shows whether anything is stored again. Tests of
 * JournalIntake call CaughtUpAsync before reading the store, since an event is answered once it is
 * in the journal and may reach the store later. Lists come back newest first, so they are reversed
 * wherever the order of sending is checked.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Logging;
using Skyhaul.Backend.Analytics;
using Skyhaul.Backend.Hosting;
using Skyhaul.Backend.Storage;
using Xunit;

namespace Skyhaul.Backend.Tests;

/// <summary>
/// The intake journal: what a service answered and then died with is stored by the next start exactly once, a
/// record cut short is skipped, and a read shows every event answered before it.
/// </summary>
public sealed class IntakeJournalTests
{
    /// <summary>
    /// Sealed into the records that the tests write themselves. Being fixed, it shows that a
    /// replayed event keeps the time in its record and does not get the time of the start that
    /// stored it.
    /// </summary>
    private static readonly DateTimeOffset s_time = new(2026, 12, 24, 9, 0, 0, TimeSpan.Zero);

    [Theory]
    [Store(StoreKind.Sqlite)]
    [Store(StoreKind.Postgres)]
    public async Task Events_a_service_answered_and_died_with_are_stored_once_by_the_next_start(StoreKind kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        var options = test.Options(AttributionTests.Key);
        // Leaving this block stops the service gracefully, which must happen before the journals
        // are opened below.
        await using (var first = await PublisherService.StartAsync(options))
        {
            using var client = new HttpClient { BaseAddress = new Uri(first.BaseUrl) };
            await EventQuery.SendAsync(client, "STOPPED_1");
            await EventQuery.SendAsync(client, "STOPPED_2");
        }

        // A graceful stop stored everything; then a service appends to the same journal and is killed before it
        // stores anything: its records are in the file, nowhere else.
        await using (var store = await test.OpenAsync())
        {
            Assert.Equal(InStoreOrder(kind, ["STOPPED_2", "STOPPED_1"]), InStoreOrder(kind, (await store.ReadNewestAnalyticsAsync(10, CancellationToken.None)).Select(e => e.Fields["event"]!)));
            var journals = IntakeJournal.OpenIdle(options.DataDirectory, NullLogger.Instance);
            var journal = journals[^1];
            // Appending carries on from the position the store has recorded for this journal, or
            // from 0 if it has none, so that the new records lie beyond what the store counts as
            // applied.
            journal.StartAppending(await store.ReadJournalPositionAsync(journal.Id, CancellationToken.None) ?? 0);
            // The name is percent-encoded UTF-8, as in a request; it must come out as "Jürgen"
            // after the replay, which shows that the journal's text is decoded like a live query.
            Append(journal, JournalRecord.Analytics("event=DIED_1&device_name=J%C3%BCrgen"));
            // One append with both kinds of record, so the replay has to sort them into their own
            // lists while keeping the analytics events in order.
            Append(journal, JournalRecord.Attribution("depth_3", "device-7"), JournalRecord.Analytics("event=DIED_2"));
            // All the journals that were opened are closed, not just the one written to, before a
            // service starts on the folder.
            foreach (var died in journals)
            {
                died.Dispose();
            }
        }

        for (var start = 0; start < 2; start++)
        {
            await using var again = await PublisherService.StartAsync(options);
            using var client = new HttpClient { BaseAddress = new Uri(again.BaseUrl) };
            var stored = (await JsonAnswers.GetAsync(client, PublisherRoutes.AnalyticsEvents)).EnumerateArray().Reverse().ToList();
            var names = stored.Select(e => e.GetProperty("event").GetString()!).ToList();
            // Only the first two names may be in either order. DIED_1 and DIED_2 went through one
            // journal, so their order is fixed with both kinds of store.
            Assert.Equal(InStoreOrder(kind, ["STOPPED_1", "STOPPED_2"]), InStoreOrder(kind, names.Take(2)));
            Assert.Equal(["DIED_1", "DIED_2"], names.Skip(2));
            Assert.Equal("Jürgen", stored[2].GetProperty("device_name").GetString());
            Assert.Equal("2026-12-24T09:00:00.000Z", stored[2].GetProperty("receivedAt").GetString());
            // Single also fails if the second start stored the attribution event again.
            var attribution = Assert.Single((await JsonAnswers.GetAsync(client, PublisherRoutes.AttributionEvents)).EnumerateArray());
            Assert.Equal(("depth_3", "device-7"), (attribution.GetProperty("name").GetString(), attribution.GetProperty("deviceId").GetString()));
        }
    }

    /// <summary>
    /// Each case damages a file holding WHOLE_1, WHOLE_2 and TORN, and lists the events that must
    /// survive. The second case removes the whole last record but for 3 bytes, too few for a
    /// header. The zeros follow a complete TORN, so that event is kept, yet they still count as
    /// damage and bring the warning.
    /// </summary>
    public static TheoryData<string, Action<string>, string[]> Damage => new()
    {
        { "the last record cut short", path => Truncate(path, new FileInfo(path).Length - 5), ["WHOLE_1", "WHOLE_2"] },
        { "only part of a header", path => Truncate(path, new FileInfo(path).Length - LastRecordBytes + 3), ["WHOLE_1", "WHOLE_2"] },
        { "a changed byte in the last record", path => ChangeByte(path, new FileInfo(path).Length - 1), ["WHOLE_1", "WHOLE_2"] },
        { "zeros after the last record", path => File.AppendAllText(path, new string('\0', 4096)), ["WHOLE_1", "WHOLE_2", "TORN"] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task A_damaged_tail_is_skipped_with_one_warning_and_the_service_goes_on(string what, Action<string> damage, string[] kept)
    {
        var folder = Directory.CreateTempSubdirectory("skyhaul-journal-").FullName;
        try
        {
            // The journal is closed before the file is damaged, so that nothing is still to be
            // written to it.
            using (var journal = IntakeJournal.Create(folder, NullLogger.Instance))
            {
                journal.StartAppending(0);
                Append(journal, JournalRecord.Analytics("event=WHOLE_1"), JournalRecord.Analytics("event=WHOLE_2"));
                Append(journal, JournalRecord.Analytics("event=TORN"));
            }

            // Single also makes sure that the three records share one segment; otherwise the
            // lengths worked out from the end of the file could concern another record.
            damage(Assert.Single(Directory.GetFiles(Path.Combine(folder, IntakeJournal.FolderName), "*.journal", SearchOption.AllDirectories)));
            // Shared by both starts, so that the check for a single warning covers the two
            // together.
            var log = new CollectingLoggerProvider();
            var options = new PublisherServiceOptions { DataDirectory = folder, LoggerProvider = log };
            for (var start = 0; start < 2; start++)
            {
                await using var service = await PublisherService.StartAsync(options);
                using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
                // Sent in the first start only. The second start must show it once, after the kept
                // events, which proves that what is written after the damage can be read back and
                // is not stored twice.
                if (start == 0)
                {
                    await EventQuery.SendAsync(client, "AFTER");
                }

                var stored = (await JsonAnswers.GetAsync(client, PublisherRoutes.AnalyticsEvents)).EnumerateArray().Reverse();
                Assert.Equal([.. kept, "AFTER"], stored.Select(e => e.GetProperty("event").GetString()));
            }

            // Once: the first start stores what is whole and starts a new segment.
            var warning = Assert.Single(log.Lines, line => line.Message.Contains("damaged record", StringComparison.Ordinal));
            Assert.True(warning.Level == LogLevel.Warning, what);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Every_journal_left_in_a_shared_folder_is_stored_also_more_than_the_service_writes_to()
    {
        // Two services shared the folder and both died.
        var folder = Directory.CreateTempSubdirectory("skyhaul-journal-").FullName;
        try
        {
            // Create makes a new journal on each call, even with the first one's still in the
            // folder, so two are left behind, each with its own positions from 0.
            foreach (var name in new[] { "FIRST", "SECOND" })
            {
                using var journal = IntakeJournal.Create(folder, NullLogger.Instance);
                journal.StartAppending(0);
                Append(journal, JournalRecord.Analytics($"event={name}_1"), JournalRecord.Analytics($"event={name}_2"));
            }

            for (var start = 0; start < 2; start++)
            {
                await using var running = await PublisherService.StartAsync(RunningService.Options(folder));
                using var client = new HttpClient { BaseAddress = new Uri(running.BaseUrl) };
                var stored = (await JsonAnswers.GetAsync(client, PublisherRoutes.AnalyticsEvents)).EnumerateArray();
                // Sorted because nothing fixes which of the two journals is stored first; the test
                // is about completeness and duplicates.
                Assert.Equal(["FIRST_1", "FIRST_2", "SECOND_1", "SECOND_2"], stored.Select(e => e.GetProperty("event").GetString()).Order());
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Every_answer_is_followed_by_reads_that_show_it()
    {
        await using var running = await RunningService.StartAsync(AttributionTests.Key);

        // Sixteen senders overlap, so an event is often answered while others are still on their
        // way to the store. Each read follows its own answer at once, without a retry, so the
        // service itself has to wait until the event is stored. The limit of 1000 leaves room for
        // all 64.
        await Parallel.ForEachAsync(Enumerable.Range(0, 64), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, _) =>
        {
            await EventQuery.SendAsync(running.Client, $"EVENT_{i}");
            var events = await JsonAnswers.GetAsync(running.Client, PublisherRoutes.AnalyticsEvents + "?limit=1000");
            Assert.Contains(events.EnumerateArray(), e => e.GetProperty("event").GetString() == $"EVENT_{i}");
            var byName = await JsonAnswers.GetAsync(running.Client, "/api/dashboard/events-by-name");
            Assert.Contains($"EVENT_{i}", byName.ToString(), StringComparison.Ordinal);

            (await AttributionTests.PostAsync(running.Client, $$"""{"name":"depth_{{i}}","deviceId":"d"}""", AttributionTests.Key)).EnsureSuccessStatusCode();
            var attribution = await JsonAnswers.GetAsync(running.Client, PublisherRoutes.AttributionEvents + "?limit=1000");
            Assert.Contains(attribution.EnumerateArray(), e => e.GetProperty("name").GetString() == $"depth_{i}");
        });
    }

    [Fact]
    public async Task A_journal_that_cannot_be_written_fails_the_event_and_stores_nothing_of_it()
    {
        await using var test = await TestStore.CreateAsync(StoreKind.Sqlite);
        await using var store = await test.OpenAsync();
        var folder = test.Options().DataDirectory;
        // A segment per write, so the next one can be made to sit on a device that is always full.
        var applier = await JournalIntake.StartAsync(folder, store, TimeProvider.System, NullLogger.Instance, CancellationToken.None, segmentBytes: 1);
        await using (applier)
        {
            await applier.AddAnalyticsAsync("event=KEPT", Values("event=KEPT"));
            var segment = Assert.Single(Directory.GetFiles(Path.Combine(folder, IntakeJournal.FolderName), "*.journal", SearchOption.AllDirectories));
            // The link takes the name expected for the next segment: the position where the first
            // one ends, in 19 digits, so a first segment of 40 bytes gives
            // 0000000000000000040.journal. On Linux, opening /dev/full works but writing to it
            // fails as on a full disk.
            File.CreateSymbolicLink(Path.Combine(Path.GetDirectoryName(segment)!, $"{new FileInfo(segment).Length:D19}.journal"), "/dev/full");

            var failure = await Assert.ThrowsAsync<NotStoredException>(() => applier.AddAnalyticsAsync("event=LOST", Values("event=LOST")));
            // Accepts types derived from IOException too; what matters is that the cause of the
            // failed write is kept.
            Assert.IsAssignableFrom<IOException>(failure.InnerException);

            // Without this wait, a LOST event still on its way to the store would go unnoticed.
            await applier.CaughtUpAsync(CancellationToken.None);
            Assert.Equal(["KEPT"], (await store.ReadNewestAnalyticsAsync(10, CancellationToken.None)).Select(e => e.Fields["event"]));
        }
    }

    [Fact]
    public async Task Segments_the_store_holds_are_deleted()
    {
        await using var test = await TestStore.CreateAsync(StoreKind.Sqlite);
        await using var store = await test.OpenAsync();
        var folder = test.Options().DataDirectory;
        // Segments are small enough to fill many times over: the 50 queries below are 117 or 118
        // characters each, 5,890 in all, about 23 times 256 bytes.
        await using var applier = await JournalIntake.StartAsync(folder, store, TimeProvider.System, NullLogger.Instance, CancellationToken.None, segmentBytes: 256);

        for (var i = 0; i < 50; i++)
        {
            await applier.AddAnalyticsAsync($"event=E{i}&comment={new string('x', 100)}", Values($"event=E{i}"));
        }

        await applier.CaughtUpAsync(CancellationToken.None);
        Assert.Equal(50, (await store.ReadNewestAnalyticsAsync(100, CancellationToken.None)).Count);
        // The one file left is the segment still open for appending; it goes only when the intake
        // stops.
        Assert.Single(Directory.GetFiles(Path.Combine(folder, IntakeJournal.FolderName), "*.journal", SearchOption.AllDirectories));

        // Stopped with everything stored, it leaves nothing that a start on a new database would store again.
        await applier.DisposeAsync();
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, IntakeJournal.FolderName), "*.journal", SearchOption.AllDirectories));
    }

    [Fact]
    public async Task While_the_store_is_held_up_events_beyond_the_queue_wait_for_room_and_none_is_lost()
    {
        await using var test = await TestStore.CreateAsync(StoreKind.Sqlite);
        await using var inner = await test.OpenAsync();
        var store = new HeldStore(inner);
        var folder = test.Options().DataDirectory;
        await using var applier = await JournalIntake.StartAsync(folder, store, TimeProvider.System, NullLogger.Instance, CancellationToken.None);

        // The first batch reaches the store and is held there; then the queue fills up to its bound.
        await applier.AddAnalyticsAsync("event=FIRST", Values("event=FIRST"));
        // Waits until the store has been handed FIRST, so that the events that follow cannot join
        // its batch. The time limits here turn a hang into a failure.
        await store.Entered.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // Starts at 1 because FIRST, though already handed to the store, still takes up a place
        // until it is stored. With a bound of 4, E1 to E3 would fill the queue.
        for (var i = 1; i < JournalApplier.MaxBacklog; i++)
        {
            await applier.AddAnalyticsAsync($"event=E{i}", Values($"event=E{i}")).WaitAsync(TimeSpan.FromSeconds(10));
        }

        // Those beyond it wait, and go in first come, first served as room comes (a batch at a time, here one event
        // at first), none overtaking another.
        var beyond = Enumerable.Range(0, 16).Select(i => applier.AddAnalyticsAsync($"event=BEYOND_{i}", Values($"event=BEYOND_{i}"))).ToList();
        // Gives an event that wrongly gets past the bound time to complete before the check.
        await Task.Delay(200);
        Assert.DoesNotContain(beyond, b => b.IsCompleted);

        store.Release.SetResult();
        await Task.WhenAll(beyond).WaitAsync(TimeSpan.FromSeconds(10));
        await applier.CaughtUpAsync(CancellationToken.None);
        // Asks for 4 more than the expected number, so that an event stored twice would raise the
        // count and not be cut off by the limit.
        var stored = await inner.ReadNewestAnalyticsAsync(JournalApplier.MaxBacklog + 20, CancellationToken.None);
        Assert.Equal(JournalApplier.MaxBacklog + 16, stored.Count);
        // Newest first, so BEYOND_15 leads and BEYOND_0 comes sixteenth; any overtaking would
        // change this order.
        Assert.Equal(Enumerable.Range(0, 16).Reverse().Select(i => $"BEYOND_{i}"), stored.Take(16).Select(e => e.Fields["event"]));
    }

    // SQLite stores through one journal, in the order received; PostgreSQL through several side by side, so two
    // events sent one after the other may be stored, and numbered, in either order.
    private static IEnumerable<string> InStoreOrder(StoreKind kind, IEnumerable<string> names) =>
        kind == StoreKind.Sqlite ? names : names.Order(StringComparer.Ordinal);

    /// <summary>
    /// The size of the TORN record: its header, one byte, a long, and the 10 characters of
    /// "event=TORN". It has to change with that text or with the record's layout, or the case that
    /// leaves part of a header would cut in the wrong place.
    /// </summary>
    private const int LastRecordBytes = JournalRecord.HeaderBytes + 1 + sizeof(long) + 10;

    /// <summary>
    /// The parse error is discarded: a query that does not parse gives null and fails the test here
    /// with a NullReferenceException.
    /// </summary>
    private static IReadOnlyList<string?> Values(string query) => AnalyticsQuery.TryParse(query, out _)!.Values;

    /// <summary>
    /// Seals each record in place, then hands them all over in one call, so that records passed
    /// together form one append.
    /// </summary>
    private static void Append(IntakeJournal journal, params byte[][] records)
    {
        foreach (var record in records)
        {
            JournalRecord.Seal(record, s_time);
        }

        journal.Append([.. records.Select(record => (ReadOnlyMemory<byte>)record)]);
    }

    private static void Truncate(string path, long length)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
        file.SetLength(length);
    }

    private static void ChangeByte(string path, long at)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        file.Position = at;
        // Reading moves the position on by one, so it is set back before writing. XOR with a value
        // other than zero changes any byte, whatever it held: 0x4E becomes 0x14.
        var value = file.ReadByte();
        file.Position = at;
        file.WriteByte((byte)(value ^ 0x5A));
    }

    // A store whose first write waits until the test lets it go.
    private sealed class HeldStore(IEventStore inner) : IEventStore
    {
        /// <summary>
        /// Completed when the first batch arrives. Continuations run asynchronously so that the
        /// test does not resume inside the store's own call.
        /// </summary>
        public TaskCompletionSource Entered { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// Once completed it stays so, which means that one SetResult lets the held batch and all
        /// later ones through.
        /// </summary>
        public TaskCompletionSource Release { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public int BatchesAtOnce => inner.BatchesAtOnce;

        public NewAnalyticsEvent Ready(NewAnalyticsEvent stored) => inner.Ready(stored);

        /// <summary>
        /// Goes through the overload below, so that a write without a position is held as well.
        /// </summary>
        public Task AddAsync(IReadOnlyList<NewAnalyticsEvent> analytics, IReadOnlyList<NewAttributionEvent> attribution, CancellationToken ct) =>
            AddAsync(analytics, attribution, null, ct);

        public async Task AddAsync(IReadOnlyList<NewAnalyticsEvent> analytics, IReadOnlyList<NewAttributionEvent> attribution, JournalPosition? applied, CancellationToken ct)
        {
            // Each batch passes here, and SetResult would throw on the second; TrySetResult leaves
            // the completed task as it is.
            Entered.TrySetResult();
            await Release.Task;
            await inner.AddAsync(analytics, attribution, applied, ct);
        }

        public Task<long?> ReadJournalPositionAsync(string journalId, CancellationToken ct) => inner.ReadJournalPositionAsync(journalId, ct);

        public Task<IReadOnlyList<StoredAnalyticsEvent>> ReadNewestAnalyticsAsync(int limit, CancellationToken ct) => inner.ReadNewestAnalyticsAsync(limit, ct);

        public Task<IReadOnlyList<StoredAttributionEvent>> ReadNewestAttributionAsync(int limit, CancellationToken ct) => inner.ReadNewestAttributionAsync(limit, ct);

        /// <summary>
        /// The inner store belongs to the test, which reads from it directly and disposes it
        /// itself.
        /// </summary>
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
