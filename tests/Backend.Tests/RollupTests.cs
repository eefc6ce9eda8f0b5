/*
 * Runs the service over SQLite and PostgreSQL stores and compares its rollup tables with the same
 * groupings counted from the events. AssertMatchTheEventsAsync does this with the query pairs of
 * s_rollups and s_reach; the tests that call it differ in what the store went through first:
 * batches, damage and a new start, or a killed process. The window and event list tests ask the
 * service over HTTP instead and take the expected numbers from HandWorkedWeek. After events are
 * sent over HTTP, the analytics events are read once before the tables are, because that read
 * waits for the store to hold what was answered.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Skyhaul.Backend.Hosting;
using Skyhaul.Backend.Storage;
using Xunit;

namespace Skyhaul.Backend.Tests;

/// <summary>The rollups always equal a recount of the events: batch by batch, after a kill -9 and after a rebuild.</summary>
public sealed class RollupTests
{
    // Each rollup as it stands (a counter's shards added up, a session's parts merged), beside the same grouping
    // counted from the events.
    private static readonly (string Name, string Rollup, string Recount)[] s_rollups =
    [
        ("minutes", "SELECT minute, event, status, sum(events) FROM rollup_minutes GROUP BY minute, event, status", RollupSql.Minutes("")),
        ("days",
            "SELECT day, event, status, game_version, os_info, ab_test, sum(events) FROM rollup_days GROUP BY day, event, status, game_version, os_info, ab_test",
            RollupSql.Days("")),
        ("sessions",
            "SELECT day, session_uid, user_uid, game_version, os_info, ab_test, min(first_at), max(last_at), min(ended_at) FROM rollup_sessions "
            + "GROUP BY day, session_uid, user_uid, game_version, os_info, ab_test",
            RollupSql.Sessions("")),
        ("players", "SELECT user_uid, install_day FROM rollup_players", RollupSql.Players("")),
        ("covered", "SELECT max(last_id) FROM rollup_covered", "SELECT max(id) FROM analytics_events"),
    ];

    // The milestones' and attribution rollups, empty where no milestone was sent.
    private static readonly (string Name, string Rollup, string Recount)[] s_reach =
    [
        .. ReachRollup.All.SelectMany(r => new[]
        {
            (r.Players, $"SELECT {r.Key}, {r.Who}, day, events FROM {r.Players}", r.PlayersFromEvents),
            (r.Days, r.DaysAdded, r.DaysFromEvents),
        }),
    ];

    // The start reads only what the rollups cover (the highest event id) and one row of each table, so a rollup's rows
    // changed by hand, with the events left as they were, are not among these.
    public static TheoryData<string, string> Damage => new()
    {
        { "a rollup missing", "DROP TABLE rollup_sessions" },
        { "a rollup of another shape", "DROP TABLE rollup_players; CREATE TABLE rollup_players (user_uid TEXT PRIMARY KEY)" },
        { "what the rollups cover lost", "DELETE FROM rollup_covered" },
        { "an older layout", "UPDATE rollup_state SET value = '0'" },
        { "an attribution rollup missing", "DROP TABLE rollup_attribution_days" },
        { "a milestone rollup of another shape", "DROP TABLE rollup_milestone_players; CREATE TABLE rollup_milestone_players (mark TEXT PRIMARY KEY)" },
        { "attribution days without shards", "DROP TABLE rollup_attribution_days; "
            + "CREATE TABLE rollup_attribution_days (day TEXT, name TEXT, prev_day TEXT, players BIGINT, events BIGINT, PRIMARY KEY (day, name, prev_day))" },
        { "events written beside the service", "INSERT INTO analytics_events (received_at, raw_query, event, user_uid, session_uid, game_version, os_info, ab_test) "
            + "VALUES ('2026-03-08T10:00:00.000Z', 'event=SESSION_START', 'SESSION_START', 'P9', 's9', '1.0', 'Linux', '')" },
        { "the last events deleted beside the service", "DELETE FROM analytics_events WHERE id > (SELECT max(id) - 3 FROM analytics_events)" },
    };

    [Theory]
    [Store(StoreKind.Sqlite)]
    [Store(StoreKind.Postgres)]
    public async Task Every_batch_keeps_the_rollups_equal_to_a_recount(StoreKind kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        // AssertMatchTheEventsAsync by default wants rows in the milestone and attribution
        // recounts as well, so these go in before the service starts.
        await MilestoneWeek.AddAsync(test, Enumerable.Range(0, 7));
        // This service is stopped at the end of the block, before another one is started on the
        // same store.
        await using (await MetricsTests.StartOnWeekAsync(test))
        {
            await AssertMatchTheEventsAsync(test);
        }

        // Then through the intake: players side by side, their sessions spread over many batches.
        await using var service = await PublisherService.StartAsync(test.Options(AttributionTests.Key));
        using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
        // 20 sessions of 15 events make 300 analytics events and 20 attribution events. Within a
        // session each request waits for the answer to the one before; only the sessions run side
        // by side.
        await Task.WhenAll(Enumerable.Range(0, 20).Select(player => SendSessionAsync(client, player, events: 15)));
        // The answer is not looked at: the read is there to wait until the store holds what was
        // sent, as the next step reads the tables directly.
        await JsonAnswers.GetAsync(client, PublisherRoutes.AnalyticsEvents);
        await AssertMatchTheEventsAsync(test);
    }

    [Theory]
    [Store(StoreKind.Sqlite)]
    [Store(StoreKind.Postgres)]
    public async Task Rollups_that_do_not_match_the_events_are_rebuilt_at_start(StoreKind kind)
    {
        // Each kind of damage gets a store of its own, so one rebuild can't hide what another
        // left. All run in one test case per store kind, which is why the name of the damage goes
        // into the failure message.
        foreach (var (what, damage) in Damage.Select(d => ((string)d[0], (string)d[1])))
        {
            await using var test = await TestStore.CreateAsync(kind);
            await MilestoneWeek.AddAsync(test, Enumerable.Range(0, 7));
            // One start and stop builds sound rollups first. The damage is then done while no
            // service runs, so only the next start can find it.
            await (await MetricsTests.StartOnWeekAsync(test)).DisposeAsync();
            await test.ExecuteAsync(damage);

            var log = new CollectingLoggerProvider();
            await using (var service = await PublisherService.StartAsync(Logged(test.Options(), log)))
            {
                // Exactly one line may be collected for the whole start: a second warning fails
                // the test just as a missing one does.
                var line = Assert.Single(log.Lines);
                Assert.Equal(LogLevel.Warning, line.Level);
                Assert.Contains("rebuilt", line.Message, StringComparison.Ordinal);
            }

            await AssertMatchTheEventsAsync(test, what);
            // Sound rollups are left as they are.
            var quiet = new CollectingLoggerProvider();
            // A second start with a fresh log shows that the rebuild left rollups the check
            // accepts; otherwise each start would rebuild them again.
            await (await PublisherService.StartAsync(Logged(test.Options(), quiet))).DisposeAsync();
            Assert.Empty(quiet.Lines);
        }
    }

    // Tables made anew have no statistics until autovacuum comes by; the start analyses them, or the planner takes
    // them for empty (reltuples -1) and the dashboard's first reads after a rebuild are slow.
    [Theory]
    [Store(StoreKind.Postgres)]
    public async Task A_rebuild_leaves_the_rollups_analysed(StoreKind kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        await MilestoneWeek.AddAsync(test, Enumerable.Range(0, 7));
        // The same damage as "an older layout" above: it makes the next start rebuild the rollups.
        await test.ExecuteAsync("UPDATE rollup_state SET value = '0'");
        await (await PublisherService.StartAsync(test.Options())).DisposeAsync();
        // Tests share the database, so current_schema() keeps the query to this test's tables, and
        // relkind 'r' leaves out indexes.
        var unknown = await test.ReadRowsAsync(
            "SELECT c.relname FROM pg_class c JOIN pg_namespace n ON n.oid = c.relnamespace "
            + "WHERE n.nspname = current_schema() AND c.relkind = 'r' AND c.relname LIKE 'rollup%' AND c.reltuples < 0");
        // The names are compared, not a count, so a failure shows which tables were not analysed.
        Assert.Empty(unknown.Select(r => r[0]));
    }

    // A service in a process of its own, killed (SIGKILL) while players send: the next start stores what its
    // journal holds, and events and rollups, written in one transaction each batch, still match.
    [Theory]
    [Store(StoreKind.Sqlite)]
    [Store(StoreKind.Postgres)]
    public async Task After_a_kill_during_the_intake_the_rollups_equal_a_recount(StoreKind kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        // The child and the later start share these options: the same data folder, where the
        // journal is looked for, and the same store.
        var options = test.Options(AttributionTests.Key);
        var answered = 0;
        // A sender completes this from inside its loop. Without the asynchronous continuations the
        // waiting test could go on within that sender's call, and then wait for the sender itself.
        var enough = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using (var child = StartChild(options, out var baseUrl))
        {
            using var client = new HttpClient { BaseAddress = new Uri(baseUrl) };
            using var sending = new CancellationTokenSource();
            // The 16 senders keep sending after the 400th answer until the process is gone, so
            // that the kill falls into a running intake.
            var senders = Enumerable.Range(0, 16).Select(player => Task.Run(async () =>
            {
                for (var session = 0; !sending.IsCancellationRequested; session++)
                {
                    try
                    {
                        // Sender 3 in its session 2 sends number 3002: "session-3002" of
                        // "player-2", as 3002 % 50 is 2. Session names stay apart while a sender
                        // has fewer than 1000, but the senders share their players. Only whole
                        // sessions are added, 10 at a time, so 400 is reached with the 40th.
                        if (Interlocked.Add(ref answered, await SendSessionAsync(client, (player * 1000) + session, events: 10)) >= 400)
                        {
                            // Several senders can find the total at 400 or more; TrySetResult lets
                            // the later ones pass where SetResult would throw.
                            enough.TrySetResult();
                        }
                    }
                    catch (HttpRequestException)
                    {
                        // The kill: requests cut off may or may not have been kept, the answered ones were.
                        return;
                    }
                }
            })).ToList();
            try
            {
                // Past 60 seconds this throws, and the finally block still ends the child and the
                // senders.
                await enough.Task.WaitAsync(TimeSpan.FromSeconds(60));
            }
            finally
            {
                // The kill comes before the cancel, which is only looked at between sessions:
                // cancelling first would let the senders finish and leave nothing in flight to cut
                // off.
                child.Kill();
                await child.WaitForExitAsync();
                await sending.CancelAsync();
                await Task.WhenAll(senders);
            }
        }

        await using (var service = await PublisherService.StartAsync(options))
        {
            using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
            // Waits until what was answered is in the store. The service is then stopped before
            // the tables are counted.
            await JsonAnswers.GetAsync(client, PublisherRoutes.AnalyticsEvents);
        }

        var stored = await test.ReadRowsAsync("SELECT count(*) FROM analytics_events");
        // At least, not exactly: a session cut off after 6 answered events adds nothing to
        // answered, yet its events are stored. With 41 whole sessions that is 410 answered and 416
        // or more rows.
        Assert.True(long.Parse(stored[0][0]!, System.Globalization.CultureInfo.InvariantCulture) >= answered);
        await AssertMatchTheEventsAsync(test);
    }

    // Windows cut within a minute, within a day, across days and open at either end: whole days and minutes come
    // from the rollups, the cut minutes from the events, and together they must count what the window holds.
    [Theory]
    [Store(StoreKind.Sqlite)]
    [Store(StoreKind.Postgres)]
    public async Task A_window_cut_anywhere_counts_what_it_holds(StoreKind kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        await using var service = await MetricsTests.StartOnWeekAsync(test);
        using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
        (string? From, string? To)[] windows =
        [
            ("2026-03-02T10:00:15", "2026-03-04T15:00:42"), ("2026-03-04T15:00:30", "2026-03-04T15:00:44"),
            ("2026-03-03T09:00", "2026-03-03T23:55"), ("2026-03-03", "2026-03-05"), ("2026-03-05T07:00:20", null),
            (null, "2026-03-02T12:00:00.001"), ("2026-03-04T15:00:40", "2026-03-04T15:00:40.001"),
            ("2026-03-03T23:55", "2026-03-04T00:05"), ("2026-03-03T23:45", "2026-03-04T00:15"),
        ];
        foreach (var (from, to) in windows)
        {
            // An open end is left out of the query: a window with only a start becomes
            // "?from=2026-03-05T07:00:20".
            var query = "?" + string.Join("&", new[] { ("from", from), ("to", to) }.Where(p => p.Item2 is not null).Select(p => p.Item1 + "=" + p.Item2));
            // The start belongs to the window and the end does not: from 15:00:40 to 15:00:40.001
            // holds the events stamped exactly 15:00:40.000, to the millisecond.
            var inside = HandWorkedWeek.Events.Where(e =>
                (from is null || e.ReceivedAt >= Utc(from)) && (to is null || e.ReceivedAt < Utc(to))).ToList();
            var overview = await JsonAnswers.GetAsync(client, "/api/dashboard/overview" + query);
            Assert.Equal(
                inside.GroupBy(e => e.Values[2]).Select(g => (g.Key, (long)g.Count())).Order(),
                overview.GetProperty("byName").EnumerateArray().Select(n => (n.GetProperty("name").GetString(), n.GetProperty("count").GetInt64())).Order());
            // Events without a player are left out by OfType, which drops nulls, and a player
            // counts once however many events it has. Assert.True is used so that the message can
            // name the window.
            Assert.True(
                inside.Select(e => e.Values[8]).OfType<string>().Distinct().Count() == overview.GetProperty("devices").GetInt64(),
                $"devices from {from} to {to}: {overview.GetProperty("devices").GetInt64()}");
            // The rewarded format is picked by its place, third in the answer's list, so a change
            // of that order breaks this check.
            var rewarded = (await JsonAnswers.GetAsync(client, "/api/dashboard/adverts" + query)).GetProperty("formats")[2];
            Assert.Equal(inside.Count(e => e.Values[2] == "SHOW_RV_CALLED" && e.Values[4] == "Ready"), rewarded.GetProperty("showsReady").GetInt64());
            // Buckets of an hour cut by the window must count only the part inside it, or their
            // sum would exceed the events of the window.
            var timeline = await JsonAnswers.GetAsync(client, "/api/dashboard/timeline" + query + "&bucket=hour");
            Assert.Equal(inside.Count, timeline.GetProperty("buckets").EnumerateArray().Sum(b => b.GetProperty("count").GetInt64()));
        }

        // The added Z has the time read as UTC; without it the machine's own time zone would shift
        // the window.
        static DateTimeOffset Utc(string time) => DateTimeOffset.Parse(time + "Z", System.Globalization.CultureInfo.InvariantCulture);
    }

    // No index is kept by player: a device's events are found within its sessions' spans, every one of them.
    [Theory]
    [Store(StoreKind.Sqlite)]
    [Store(StoreKind.Postgres)]
    public async Task The_event_list_finds_every_event_of_a_device(StoreKind kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        await using var service = await MetricsTests.StartOnWeekAsync(test);
        using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
        foreach (var player in new[] { "P0", "P1", "P2", "P3", "P4", "nobody" })
        {
            // One page is fetched and no further one followed, so the events of a player must fit
            // on it.
            var page = await client.GetStringAsync("/events?device=" + player);
            // Rows are counted by their link to an event. A change to this markup gives 0 rows and
            // fails the test, even if the list is right.
            var rows = System.Text.RegularExpressions.Regex.Matches(page, "<tr><td><a href=\"/events/(\\d+)\">").Count;
            Assert.True(HandWorkedWeek.Events.Count(e => e.Values[8] == player) == rows, $"{player}: {rows} rows");
        }
    }

    /// <summary>Every rollup equals a recount; <paramref name="milestones"/>: the events hold milestones and attribution events, so theirs are not empty.</summary>
    internal static async Task AssertMatchTheEventsAsync(TestStore test, string? what = null, bool milestones = true)
    {
        // A name from s_reach is the table's own name, so the message below says which table
        // differs.
        foreach (var (name, rollup, recount) in s_rollups.Concat(s_reach))
        {
            var counted = Sorted(await test.ReadRowsAsync(recount));
            // With milestones false the recounts of s_reach may be empty, but they are still
            // compared with their rollups. Elsewhere an empty recount fails, since two empty
            // results would match and prove nothing.
            if (milestones || !s_reach.Any(r => r.Name == name))
            {
                Assert.NotEmpty(counted);
            }

            Assert.True(counted.SequenceEqual(Sorted(await test.ReadRowsAsync(rollup))), $"{name} differ from a recount ({what})");
        }
    }

    // One session of a player: start, events (a milestone with its attribution event among them), end; the
    // analytics answers counted (each 2xx is an event that must be kept).
    private static async Task<int> SendSessionAsync(HttpClient client, int player, int events)
    {
        var answered = 0;
        for (var i = 0; i < events; i++)
        {
            // The first matching case wins, so the ends of the session and the milestone go before
            // the rule of three. With 10 events: start, AD, DEPTH, SHOW, AD, AD, SHOW, AD, AD,
            // end; the last has i = 9 and would otherwise be a SHOW.
            var name = i == 0 ? "SESSION_START" : i == events - 1 ? "SESSION_END" : i == 2 ? "DEPTH_EVENT_REACHED" : i % 3 == 0 ? "SHOW_RV_CALLED" : "AD_LOADED_RV";
            var query = EventQuery.Build(
                ("event", name), ("event_num_value", $"{player % 4}"), ("comment", i % 2 == 0 ? "Ready" : "Idle"), ("user_uid", $"player-{player % 50}"),
                ("session_uid", $"session-{player}"), ("game_version", $"1.{player % 3}"), ("os_info", "Linux"), ("ab_test", player % 2 == 0 ? "A" : "B"));
            (await client.GetAsync(EventQuery.Path(query))).EnsureSuccessStatusCode();
            // Reached only after a 2xx, as any other answer throws. The attribution event below is
            // not counted, since callers compare the total with analytics_events alone.
            answered++;
            if (i == 2)
            {
                // Same number and same player as in the analytics event just sent: player 7 gives
                // "depth_3" and "player-7" in both. With two dollar signs single braces are plain
                // JSON and double ones take a value.
                var body = $$"""{"name":"depth_{{player % 4}}","deviceId":"player-{{player % 50}}"}""";
                (await AttributionTests.PostAsync(client, body, AttributionTests.Key)).EnsureSuccessStatusCode();
            }
        }

        return answered;
    }

    /// <summary>
    /// Returns once the child has printed its address, so it can be called at once. The caller owns
    /// the process and has to end it. The options need an attribution key, as it is passed as an
    /// argument.
    /// </summary>
    private static Process StartChild(PublisherServiceOptions options, out string baseUrl)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Port 0 lets the system pick a free port, which is known only from the line the child
        // prints.
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Skyhaul.Backend.dll"), "--Port", "0", "--DataDirectory", options.DataDirectory, "--Store", options.Store.ToString(), "--AttributionApiKey", options.AttributionApiKey! })
        {
            start.ArgumentList.Add(argument);
        }

        // The connection string goes through the environment and so stays out of the argument
        // list.
        if (options.ConnectionString is not null)
        {
            start.Environment["SKYHAUL_BACKEND_ConnectionString"] = options.ConnectionString;
        }

        var child = Process.Start(start)!;
        const string Started = "Publisher service on ";
        // ReadLine gives null when the child closes its output, as it does on exit. A failed start
        // therefore ends the loop and throws with the child's error output instead of waiting on.
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(Started, StringComparison.Ordinal))
            {
                // The address runs from the end of the prefix to the next space; anything after it
                // on the line is dropped.
                baseUrl = line[Started.Length..].Split(' ')[0];
                return child;
            }
        }

        throw new InvalidOperationException("the service did not start: " + child.StandardError.ReadToEnd());
    }

    /// <summary>
    /// Carries over only the settings named here. Others, such as the attribution key, fall back to
    /// their defaults.
    /// </summary>
    private static PublisherServiceOptions Logged(PublisherServiceOptions options, CollectingLoggerProvider log) => new()
    {
        DataDirectory = options.DataDirectory,
        Store = options.Store,
        ConnectionString = options.ConnectionString,
        LoggerProvider = log,
    };

    /// <summary>
    /// The queries give no order, so rows are joined to text and sorted by ordinal, the same on any
    /// machine. Duplicates stay and count. A null becomes NULL to differ from empty text: "P1|NULL"
    /// against "P1|".
    /// </summary>
    private static List<string> Sorted(List<string?[]> rows) => [.. rows.Select(r => string.Join("|", r.Select(v => v ?? "NULL"))).Order(StringComparer.Ordinal)];
}
