/*
 * Holds the SQLite and Postgres event stores to the same behaviour. Most tests open a store
 * directly through TestStore, add batches and read them back; the last two go through running
 * services instead, with and without the journal. Together they cover exact values and order,
 * batches stored whole or not at all, journal positions, and several stores or services sharing
 * one database. Where writes run at the same time, results are sorted before they are compared, as
 * the order of arrival is not fixed.
 */
using System.Net;
using Skyhaul.Backend.Analytics;
using Skyhaul.Backend.Hosting;
using Skyhaul.Backend.Storage;
using Xunit;

namespace Skyhaul.Backend.Tests;

/// <summary>What every store must do the same way, run on each kind.</summary>
public sealed class EventStoreContractTests
{
    /// <summary>
    /// The offset is zero and the milliseconds are not, so the text read back must end in ".250Z";
    /// a store that cut the time to whole seconds would fail.
    /// </summary>
    private static readonly DateTimeOffset s_time = new(2026, 3, 2, 9, 5, 3, 250, TimeSpan.Zero);

    /// <summary>
    /// Builds an event whose values stand in the order of AnalyticsFields.Keys. A key not passed in
    /// becomes null, and a passed key that is not in that list is silently left out. The raw query
    /// names only the event, whatever else is given.
    /// </summary>
    private static NewAnalyticsEvent Analytics(string name, params (string Key, string Value)[] more)
    {
        // ToDictionary throws on a repeated key, so callers must not pass "event" or the same key
        // twice.
        var fields = more.Append(("event", name)).ToDictionary(f => f.Item1, f => f.Item2);
        return new(s_time, "event=" + name, [.. AnalyticsFields.Keys.Select(key => fields.GetValueOrDefault(key))]);
    }

    [Theory]
    [Store(StoreKind.Sqlite)]
    [Store(StoreKind.Postgres)]
    public async Task A_batch_reads_back_newest_first_with_every_value_as_written(StoreKind kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        // Disposal runs in reverse order of declaration, so the store is closed before the
        // TestStore beneath it.
        await using var store = await test.OpenAsync();
        // A long text of multi-byte characters comes after short ones: no encoding buffer may cut or mix them.
        var longText = string.Concat(Enumerable.Repeat("飞船 🚀 ", 700));
        // Each value guards one risk: characters outside ASCII, an empty text that must not turn
        // into null, a long text, and quotes that would end an SQL literal if values were joined
        // into the statement. The long text is 700 * 6 = 4200 UTF-16 units but 700 * 12 = 8400
        // bytes in UTF-8, so a buffer sized by characters would be too small.
        var awkward = Analytics(
            "DEPTH_EVENT_REACHED", ("device_name", "Jürgen's 飞船 🚀 ?#&"), ("comment", ""), ("os_info", longText), ("ab_test", "x'); DROP TABLE analytics_events; --"));

        // Two analytics events and one attribution event share this batch; a second batch follows,
        // so the order is checked both within a batch and across batches.
        await store.AddAsync([Analytics("FIRST"), awkward], [new(s_time, "depth_5", "device-42")], CancellationToken.None);
        await store.AddAsync([Analytics("LAST")], [], CancellationToken.None);

        var events = await store.ReadNewestAnalyticsAsync(10, CancellationToken.None);
        Assert.Equal(["LAST", "DEPTH_EVENT_REACHED", "FIRST"], events.Select(e => e.Fields["event"]));
        // Ids must grow with the order of writing but need not be consecutive.
        Assert.True(events[0].Id > events[1].Id && events[1].Id > events[2].Id);
        var stored = events[1];
        Assert.Equal("Jürgen's 飞船 🚀 ?#&", stored.Fields["device_name"]);
        Assert.Equal("", stored.Fields["comment"]);
        Assert.Equal(longText, stored.Fields["os_info"]);
        Assert.Equal("x'); DROP TABLE analytics_events; --", stored.Fields["ab_test"]);
        // game_name was never given and stays null, while the comment given as an empty text stays
        // empty: the store must keep the two apart.
        Assert.Null(stored.Fields["game_name"]);
        Assert.Equal("event=DEPTH_EVENT_REACHED", stored.RawQuery);
        Assert.Equal("2026-03-02T09:05:03.250Z", stored.ReceivedAt);
        Assert.Equal(["LAST"], (await store.ReadNewestAnalyticsAsync(1, CancellationToken.None)).Select(e => e.Fields["event"]));
        var attribution = Assert.Single(await store.ReadNewestAttributionAsync(10, CancellationToken.None));
        Assert.Equal(("depth_5", "device-42", "2026-03-02T09:05:03.250Z"), (attribution.Name, attribution.DeviceId, attribution.ReceivedAt));
    }

    [Theory]
    [Store(StoreKind.Sqlite)]
    [Store(StoreKind.Postgres)]
    public async Task A_batch_of_many_events_keeps_their_order_and_every_value(StoreKind kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        await using var store = await test.OpenAsync();
        // As under load: hundreds of events in one batch, missing keys, empty and multi-byte values among them; made
        // ready beforehand as the service does, or not.
        string?[] samples = [null, "", "飞船 🚀", "tab\tnew\nline", new string('x', 3000)];
        // The samples rotate by event and key: event 3 at key position 4 takes sample (3 + 4) % 5
        // = 2. Neighbouring values thus differ in length and kind, and a value that slips by one
        // row or column shows up. Events 0, 3, 6 and so on, 100 of the 300, skip Ready, so both
        // forms are mixed in one batch.
        var batch = Enumerable.Range(0, 300)
            .Select(i => new NewAnalyticsEvent(
                s_time.AddMilliseconds(i),
                $"event=E{i}",
                [.. AnalyticsFields.Keys.Select((key, k) => key == "event" ? $"E{i}" : samples[(i + k) % samples.Length])]))
            .Select((stored, i) => i % 3 == 0 ? stored : store.Ready(stored))
            .ToList();

        await store.AddAsync(batch, [], CancellationToken.None);

        // The read gives the newest first; reversing it restores the batch's order for the
        // comparisons by position below. The limit of 1000 leaves room for more than 300 rows, so
        // duplicates would be seen too.
        var events = (await store.ReadNewestAnalyticsAsync(1000, CancellationToken.None)).Reverse().ToList();
        Assert.Equal(batch.Select(e => e.RawQuery), events.Select(e => e.RawQuery));
        // The times are one millisecond apart, so each row's time identifies its event.
        Assert.Equal(batch.Select(e => ReceivedTime.Format(e.ReceivedAt)), events.Select(e => e.ReceivedAt));
        Assert.Equal(batch.Select(e => e.Values), events.Select(e => AnalyticsFields.Keys.Select(key => e.Fields[key])));
    }

    [Theory]
    [Store(StoreKind.Sqlite)]
    [Store(StoreKind.Postgres)]
    public async Task A_batch_that_fails_part_way_leaves_nothing_and_the_next_is_stored(StoreKind kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        await using var store = await test.OpenAsync();
        // The table is dropped after opening, because opening a store creates the schema.
        await test.ExecuteAsync("DROP TABLE attribution_events");

        // The analytics rows go in first; the attribution table's absence fails the batch after them.
        await Assert.ThrowsAnyAsync<System.Data.Common.DbException>(
            () => store.AddAsync([Analytics("LOST")], [new(s_time, "depth_5", "device-42")], CancellationToken.None));
        // The same store is used again on purpose: a transaction left open or a broken connection
        // after the failure would show here.
        await store.AddAsync([Analytics("KEPT")], [], CancellationToken.None);

        var events = await store.ReadNewestAnalyticsAsync(10, CancellationToken.None);
        // LOST had already been written when its batch failed, so its absence shows that the batch
        // was rolled back.
        Assert.Equal(["KEPT"], events.Select(e => e.Fields["event"]));
    }

    [Theory]
    [Store(StoreKind.Sqlite)]
    [Store(StoreKind.Postgres)]
    public async Task A_journal_batch_is_stored_only_from_where_the_store_holds_its_journal(StoreKind kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        await using var store = await test.OpenAsync();
        // Each batch made here holds one analytics row and one attribution row of the same name,
        // so the final counts reveal a batch that was only partly stored or partly refused.
        Task Add(string name, long from, long to, bool flush = true, string journal = "j1") =>
            store.AddAsync([Analytics(name)], [new(s_time, name, "d")], new JournalPosition(journal, from, to, flush), CancellationToken.None);

        // A journal the store has not seen counts as held up to 0, so its first batch must start
        // there.
        await Add("FIRST", 0, 100);
        // From where the store does not hold it: a second start (a batch already stored), a gap, a step back. Each is
        // refused whole, its attribution row with it.
        foreach (var (from, to) in new[] { (0L, 200L), (150L, 200L), (50L, 200L) })
        {
            // The store holds j1 up to 100, so only a batch starting at exactly 100 fits. Starting
            // at 0 or 50 would store events twice, and starting at 150 would skip 50 positions; an
            // overlapping batch is not trimmed to its new part.
            await Assert.ThrowsAsync<JournalPositionConflictException>(() => Add("REFUSED", from, to));
        }

        // After three refusals the position is still 100, so this batch fits. With flush false,
        // the rows and the position must still be readable afterwards.
        await Add("SECOND", 100, 200, flush: false);
        // An empty batch whose start and end are both 200 is accepted and leaves the position
        // where it was.
        await store.AddAsync([], [], new JournalPosition("j1", 200, 200), CancellationToken.None);
        // Positions are kept per journal: j2 starts at 0 although j1 already stands at 200.
        await Add("OTHER_JOURNAL", 0, 40, journal: "j2");

        Assert.Equal(200, await store.ReadJournalPositionAsync("j1", CancellationToken.None));
        Assert.Equal(["OTHER_JOURNAL", "SECOND", "FIRST"], (await store.ReadNewestAnalyticsAsync(10, CancellationToken.None)).Select(e => e.Fields["event"]));
        // One row each from FIRST, SECOND and OTHER_JOURNAL; a refused batch's attribution row
        // would raise the count.
        Assert.Equal(3, (await store.ReadNewestAttributionAsync(10, CancellationToken.None)).Count);
    }

    [Theory]
    [Store(StoreKind.Sqlite)]
    [Store(StoreKind.Postgres)]
    public async Task Events_survive_reopening_and_stores_opened_at_once_share_one_schema(StoreKind kind)
    {
        await using var test = await TestStore.CreateAsync(kind);

        // Opened side by side on an empty store, as instances starting together would.
        var stores = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => test.OpenAsync()));
        // All four stores write at the same time, so each must be usable whichever of them created
        // the schema.
        await Task.WhenAll(stores.Select((store, i) => store.AddAsync([Analytics($"FROM_{i}")], [], CancellationToken.None)));
        // All are closed before the reopening, so the rows read next come from the database and
        // not from a store's memory.
        foreach (var store in stores)
        {
            await store.DisposeAsync();
        }

        await using var reopened = await test.OpenAsync();
        var names = (await reopened.ReadNewestAnalyticsAsync(10, CancellationToken.None)).Select(e => e.Fields["event"]);
        Assert.Equal(["FROM_0", "FROM_1", "FROM_2", "FROM_3"], names.Order());
    }

    [Theory]
    [Store(StoreKind.Sqlite)]
    [Store(StoreKind.Postgres)]
    [Store(StoreKind.Sqlite, Journal = false)]
    [Store(StoreKind.Postgres, Journal = false)]
    public async Task Two_services_taking_events_at_once_lose_and_duplicate_none(StoreKind kind, bool journal)
    {
        await using var test = await TestStore.CreateAsync(kind);
        // Both services are given the same store but different names, so they run side by side on
        // one database.
        await using var first = await PublisherService.StartAsync(test.Options(AttributionTests.Key, "first", journal));
        await using var second = await PublisherService.StartAsync(test.Options(AttributionTests.Key, "second", journal));
        using var toFirst = new HttpClient { BaseAddress = new Uri(first.BaseUrl) };
        using var toSecond = new HttpClient { BaseAddress = new Uri(second.BaseUrl) };
        var names = Enumerable.Range(0, 300).Select(i => $"EVENT_{i}").ToList();

        // The 300 analytics events alternate, 150 to each service, while 20 attribution posts run
        // at the same time, ten to each. Any refused request throws here, so the comparisons below
        // concern only events that were answered with success.
        await Task.WhenAll(names.Select((name, i) => EventQuery.SendAsync(i % 2 == 0 ? toFirst : toSecond, name)).Concat(
            Enumerable.Range(0, 20).Select(async i => (await AttributionTests.PostAsync(i % 2 == 0 ? toFirst : toSecond, $$"""{"name":"depth_{{i}}","deviceId":"d"}""", AttributionTests.Key)).EnsureSuccessStatusCode())));

        // A read waits for what its own instance answered; once the other has caught up too (a read there), either
        // instance answers for all of them.
        await JsonAnswers.GetAsync(toFirst, PublisherRoutes.AnalyticsEvents + "?limit=1");
        var stored = (await JsonAnswers.GetAsync(toSecond, PublisherRoutes.AnalyticsEvents + "?limit=1000")).EnumerateArray().ToList();
        // Comparing the sorted lists finds a lost event and a duplicated one alike.
        Assert.Equal(names.Order(), stored.Select(e => e.GetProperty("event").GetString()!).Order());
        // The services write to one table, so an id handed out twice would leave fewer than 300
        // distinct ones.
        Assert.Equal(names.Count, stored.Select(e => e.GetProperty("id").GetInt64()).Distinct().Count());
        var attribution = await JsonAnswers.GetAsync(toFirst, PublisherRoutes.AttributionEvents);
        Assert.Equal(20, attribution.EnumerateArray().Select(e => e.GetProperty("name").GetString()).Distinct().Count());
    }

    [Theory]
    [Store(StoreKind.Sqlite)]
    [Store(StoreKind.Postgres)]
    [Store(StoreKind.Sqlite, Journal = false)]
    [Store(StoreKind.Postgres, Journal = false)]
    public async Task The_service_answers_alike_on_every_store(StoreKind kind, bool journal)
    {
        await using var test = await TestStore.CreateAsync(kind);
        await using var service = await PublisherService.StartAsync(test.Options(journal: journal));
        using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
        // Four kinds of field in one query: a text whose space and plus must survive the encoding,
        // an empty value, a key that is not among AnalyticsFields.Keys, and, by its absence,
        // game_name.
        var query = EventQuery.Build(("event", "SESSION_START"), ("device_name", "a b+c ✈"), ("os_version", ""), ("extra", "raw only"));

        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(EventQuery.Path(query))).StatusCode);
        // An encoded NUL character is refused on both stores. The single stored event below shows
        // that this request left no row behind.
        await JsonAnswers.AssertRefusedAsync(await client.GetAsync(EventQuery.Path("event=A%00B")), HttpStatusCode.BadRequest);

        var stored = Assert.Single((await JsonAnswers.GetAsync(client, PublisherRoutes.AnalyticsEvents)).EnumerateArray());
        // The raw query is kept as it was sent, still percent-encoded, while the named fields hold
        // decoded values.
        Assert.Equal(query, stored.GetProperty("rawQuery").GetString());
        Assert.Equal("a b+c ✈", stored.GetProperty("device_name").GetString());
        Assert.Equal("", stored.GetProperty("os_version").GetString());
        Assert.Equal(System.Text.Json.JsonValueKind.Null, stored.GetProperty("game_name").ValueKind);
        // The property names and their order are part of the check. "extra" gets no property of
        // its own and is found only in rawQuery.
        Assert.Equal(
            ["id", "receivedAt", "rawQuery", .. AnalyticsFields.Keys],
            stored.EnumerateObject().Select(p => p.Name));
    }
}
