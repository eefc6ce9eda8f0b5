/*
 * Reads the dashboard's figures and event lists from the store. Each public read opens its own
 * connection through the open delegate, disposes it, and turns the filter and the caller's now
 * into a time window. Totals, the timeline and adverts come from RollupCounts, while milestones
 * and attribution come from ReachCounts, which is handed a method here that writes the SQL for
 * days the window cuts. The event list instead narrows the events table to an id range and pages
 * through it by id. EnsureIndexesAsync has to have run for these reads to find their indexes.
 */
using System.Data.Common;
using System.Globalization;
using Skyhaul.Backend.Analytics;
using Skyhaul.Backend.Storage;

namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// The dashboard's reads. Every figure comes from index seeks and index range counts, never from sorting the
/// whole table, so a page stays quick at a million events. Ids follow arrival, so a time range is turned into
/// an id range once and the per-name counts seek on (event, id).
/// </summary>
internal sealed class DashboardQueries(Func<CancellationToken, Task<DbConnection>> open, DashboardDialect dialect)
{
    private readonly RollupCounts _counts = new(dialect);
    private readonly PlayerReads _players = new(dialect);

    /// <summary>
    /// Statuses are matched exactly, case included; a show request with any other status is counted
    /// in the remainder in AdvertsAsync.
    /// </summary>
    public const string AdvertShowReady = "Ready";
    public const string AdvertShowIdle = "Idle";
    public const string MilestoneEvent = ReachRollup.MilestoneEvent;

    /// <summary>The advert formats as the units name themselves, with their show request's event.</summary>
    public static readonly IReadOnlyList<(string Format, string UnitType, string ShowEvent)> AdvertFormats =
    [
        ("Banner", "BANNER", "SHOW_BANNER_CALLED"),
        ("Interstitial", "INTER", "SHOW_INTER_CALLED"),
        ("Rewarded", "RV", "SHOW_RV_CALLED"),
    ];

    // A walk over the distinct values of an indexed column, one seek per value (a loose index scan).
    private static string Distinct(string column) => $"""
        WITH RECURSIVE v(x) AS (
            SELECT min({column}) FROM analytics_events
            UNION ALL
            SELECT (SELECT min({column}) FROM analytics_events WHERE {column} > v.x) FROM v WHERE v.x IS NOT NULL)
        """;

    /// <summary>
    /// The dashboard's reads over the store's own connections, in the store's dialect; each first waits for
    /// <paramref name="caughtUp"/> when given, so a page shows every event answered before it.
    /// </summary>
    public static DashboardQueries For(IEventStore store, StoreKind kind, Func<CancellationToken, Task>? caughtUp)
    {
        // Works only with a SqlEventStore; another store fails here with an invalid cast, before
        // any read.
        var source = ((SqlEventStore)store).DataSource;
        return new DashboardQueries(
            async ct =>
            {
                // The wait comes before the connection is opened, so none is held while the events
                // catch up.
                if (caughtUp is not null)
                {
                    await caughtUp(ct);
                }

                // The caller owns the connection and must dispose it.
                return await source.OpenConnectionAsync(ct);
            },
            kind == StoreKind.Postgres ? DashboardDialect.Postgres : DashboardDialect.Sqlite);
    }

    /// <summary>The metrics, read from <paramref name="source"/> over the same connections.</summary>
    public MetricsQueries Metrics(IMetricsSource source) => new(open, source);

    /// <summary>Makes the indexes the reads seek on, once per store; quick when they exist.</summary>
    public async Task EnsureIndexesAsync(CancellationToken ct)
    {
        // This goes through the same open delegate, so it too waits for caughtUp when one was
        // given.
        await using var connection = await open(ct);
        await dialect.EnsureIndexesAsync(connection, DashboardIndexes.Statements, ct);
    }

    /// <summary>
    /// ReadEvent reads by position and depends on this order: id is 0, received_at 1, raw_query 2,
    /// and the fields follow from 3 in the order of AnalyticsFields.Keys. The keys go into the SQL
    /// as they are, so each must be a column name.
    /// </summary>
    private static readonly string s_columns =
        "id, received_at, raw_query" + string.Concat(AnalyticsFields.Keys.Select(key => ", " + key));

    /// <summary>The names of every stored event, in order.</summary>
    public async Task<IReadOnlyList<string>> EventNamesAsync(CancellationToken ct)
    {
        await using var connection = await open(ct);
        await using var command = connection.CreateCommand();
        // The walk ends with a null row, when no greater value is left, and the condition drops
        // it. Events A, A, B give A, B, null and so the names A and B; an empty table gives only
        // the null and an empty list.
        command.CommandText = Distinct("event") + " SELECT x FROM v WHERE x IS NOT NULL";
        var names = new List<string>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            names.Add(reader.GetString(0));
        }

        return names;
    }

    public async Task<OverviewFigures> OverviewAsync(DashboardFilter filter, DateTimeOffset now, CancellationToken ct)
    {
        await using var connection = await open(ct);
        var (from, to) = filter.Window(now);
        // The total is the sum of the same per-name counts the page lists, so the two agree within
        // one answer.
        var byName = ByName(await _counts.CountAsync(connection, from, to, RollupCounts.Total, ct));
        var devices = await _players.DevicesAsync(connection, from, to, ct);
        // Names without events are not in the list, so a missing one counts as 0.
        long Named(string name) => byName.FirstOrDefault(n => n.Name == name)?.Count ?? 0;
        return new OverviewFigures(byName.Sum(n => n.Count), Named("SESSION_START"), Named("SESSION_END"), devices, byName);
    }

    /// <summary>The events of the range in buckets of one width, empty buckets included.</summary>
    public async Task<Timeline> TimelineAsync(DashboardFilter filter, DateTimeOffset now, CancellationToken ct)
    {
        await using var connection = await open(ct);
        var (from, to) = filter.Window(now);
        // An open start becomes the time of the first stored event, and stays null when the table
        // is empty.
        from ??= await EdgeTimeAsync(connection, "ASC", ct);
        // An open end is now, except for "all", which stops at the last event so that no empty
        // buckets trail after it. This value only lays out the buckets. The count below is given
        // filter.To instead, because a range's end is exclusive and the last event's own time
        // would leave that event out.
        to ??= filter.IsCustomRange || filter.Range != "all" ? now : await EdgeTimeAsync(connection, "DESC", ct);
        // The start can lie after the end, as with a from in the future and no to, where the end
        // is now. The empty answer names a real bucket width, with minute in place of auto.
        if (from is null || to is null || from > to)
        {
            return new Timeline(filter.Bucket == TimeBucket.Auto ? TimeBucket.Minute : filter.Bucket, []);
        }

        var bucket = TimelineBuckets.Choose(filter.Bucket, from.Value, to.Value);
        var starts = TimelineBuckets.Starts(bucket, from.Value, to.Value);
        // The same key length is used to group the counts and to make each bucket's key below; the
        // two must match or every bucket would read 0.
        var keyLength = bucket switch
        {
            TimeBucket.Minute => RollupCounts.ByMinute,
            TimeBucket.Hour => RollupCounts.ByHour,
            _ => RollupCounts.ByDay,
        };
        // The first and last buckets are cut to the range, so they count only what the range holds.
        var counts = (await _counts.CountAsync(connection, from, filter.To, keyLength, ct))
            .GroupBy(r => r.Key, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.Sum(r => r.Count), StringComparer.Ordinal);
        // A bucket without rows gets 0, which keeps empty stretches on the chart.
        var buckets = starts.Select(start => new TimelineBucket(start, counts.GetValueOrDefault(RollupCounts.Key(start, keyLength)))).ToList();
        return new Timeline(bucket, buckets);
    }

    public async Task<AdvertFigures> AdvertsAsync(DashboardFilter filter, DateTimeOffset now, CancellationToken ct)
    {
        await using var connection = await open(ct);
        var (from, to) = filter.Window(now);
        // Rows are summed per event and status, so each pair has one entry for the lookups below.
        var counts = (await _counts.CountAsync(connection, from, to, RollupCounts.Total, ct))
            .GroupBy(r => (r.Event, r.Status))
            .ToDictionary(g => g.Key, g => g.Sum(r => r.Count));
        // A null status adds up every status of the event; a given one looks up that exact pair,
        // or 0.
        long Count(string name, string? status) =>
            status is null ? counts.Where(c => c.Key.Event == name).Sum(c => c.Value) : counts.GetValueOrDefault((name, status));
        var formats = new List<AdvertFormatFigures>();
        foreach (var (format, unitType, showEvent) in AdvertFormats)
        {
            // For shows of 10 with 7 ready and 2 idle, the remainder passed below is 1. It cannot
            // fall below 0, since shows already includes both.
            var shows = Count(showEvent, null);
            var ready = Count(showEvent, AdvertShowReady);
            var idle = Count(showEvent, AdvertShowIdle);
            // The event names are put together from the unit type, so RV reads AD_LOADED_RV,
            // AD_FAILED_RV and AD_CLOSED_RV.
            formats.Add(new AdvertFormatFigures(
                format,
                unitType,
                Count("AD_LOADED_" + unitType, null),
                Count("AD_FAILED_" + unitType, null),
                ready,
                idle,
                shows - ready - idle,
                Count("AD_CLOSED_" + unitType, null)));
        }

        return new AdvertFigures(formats);
    }

    /// <summary>The progress marks reached in the range, lowest mark first.</summary>
    public async Task<IReadOnlyList<MilestoneFigures>> MilestonesAsync(DashboardFilter filter, DateTimeOffset now, CancellationToken ct)
    {
        await using var connection = await open(ct);
        var (from, to) = filter.Window(now);
        var counts = await ReachCounts.CountAsync(connection, ReachRollup.Milestones, from, to, MilestoneStretchAsync, ct);
        // Marks are sorted by number, so 10 follows 9. "0,5" and "0.5" have the same value and are
        // then ordered by their text, which keeps the order the same from one refresh to the next.
        return
        [
            .. counts.Where(c => c.Value.Events > 0).Select(c => new MilestoneFigures(c.Key, c.Value.Events, c.Value.Players))
                .OrderBy(m => MarkOrder(m.Mark)).ThenBy(m => m.Mark, StringComparer.Ordinal),
        ];
    }

    /// <summary>
    /// Players holds devices here, because AttributionStretch gives device_id as the one to count.
    /// Names with equal counts are ordered by text so that they do not swap places between
    /// refreshes.
    /// </summary>
    public async Task<IReadOnlyList<AttributionFigures>> AttributionAsync(DashboardFilter filter, DateTimeOffset now, CancellationToken ct)
    {
        await using var connection = await open(ct);
        var (from, to) = filter.Window(now);
        var counts = await ReachCounts.CountAsync(connection, ReachRollup.Attribution, from, to, AttributionStretch, ct);
        return
        [
            .. counts.Where(c => c.Value.Events > 0).Select(c => new AttributionFigures(c.Key, c.Value.Events, c.Value.Players))
                .OrderByDescending(n => n.Events).ThenBy(n => n.Name, StringComparer.Ordinal),
        ];
    }

    // A cut day's milestones: the events between the stretch's first and last ids, found on the (event, id) index.
    private async Task<string?> MilestoneStretchAsync(DbConnection connection, DbCommand command, DateTimeOffset from, DateTimeOffset to, string suffix, CancellationToken ct)
    {
        // Both ends of the stretch are given, so bounds that are not empty have both Low and High,
        // which the later ! relies on. Null tells the caller that the stretch has no rows.
        var ids = await IdBoundsAsync(connection, (from, to), ct);
        if (ids.IsEmpty)
        {
            return null;
        }

        // The suffix is part of each parameter's name, so that stretches placed in one command do
        // not clash.
        Add(command, "@event" + suffix, ReachRollup.MilestoneEvent);
        Add(command, "@low" + suffix, ids.Low!.Value);
        Add(command, "@high" + suffix, ids.High!.Value);
        // The high end is inclusive because it is the id of the last event inside the stretch. A
        // missing mark is read as an empty text rather than null.
        return $"SELECT coalesce(event_num_value, '') AS k, user_uid AS w FROM analytics_events WHERE event = @event{suffix} AND id >= @low{suffix} AND id <= @high{suffix}";
    }

    // A cut day's attribution events, on the (name, received_at, device_id) index: one range per name.
    private Task<string?> AttributionStretch(DbConnection connection, DbCommand command, DateTimeOffset from, DateTimeOffset to, string suffix, CancellationToken ct)
    {
        // No query is run here; the method only adds its parameters and returns the SQL. The names
        // come from the rollup's days table, which lets the index be searched name by name.
        Add(command, "@from" + suffix, dialect.TimeValue(from));
        Add(command, "@to" + suffix, dialect.TimeValue(to));
        return Task.FromResult<string?>(
            $"SELECT name AS k, device_id AS w FROM attribution_events WHERE name IN (SELECT DISTINCT name FROM {ReachRollup.Attribution.Days}) "
            + $"AND received_at >= @from{suffix} AND received_at < @to{suffix}");
    }

    /// <summary>A page of the events that match the filter, newest first.</summary>
    public async Task<EventPage> EventsAsync(DashboardFilter filter, int pageSize, DateTimeOffset now, CancellationToken ct)
    {
        await using var connection = await open(ct);
        var ids = await IdBoundsAsync(connection, filter.Window(now), ct);
        IReadOnlyList<(string From, string To)>? spans = null;
        // A device filter is narrowed twice before events are read: to ids from its install day
        // on, then to the times of its sessions.
        if (filter.Device is not null && !ids.IsEmpty)
        {
            ids = await FromInstallAsync(connection, ids, filter.Device, ct);
            spans = ids.IsEmpty ? null : await PlayerReads.SpansAsync(connection, filter.Device, ct);
            // A device without sessions must stop here, as an empty list would leave the IN clause
            // in ReadEventsAsync with nothing inside it.
            if (spans is { Count: 0 })
            {
                return new EventPage([], false, false);
            }
        }

        if (ids.IsEmpty)
        {
            return new EventPage([], false, false);
        }

        // With after, rows are read upwards from the edge so that the nearest newer ones are
        // taken, not the newest of all. With a page size of 3, ids 1 to 10 and after=4, the read
        // gives 5, 6, 7, 8; 8 is dropped and the page is turned round to 7, 6, 5.
        var newestFirst = filter.After is null;
        // One row more than the page is asked for, only to learn whether there is another page in
        // this direction.
        var page = await ReadEventsAsync(connection, ids, filter, newestFirst ? ("<", filter.Before) : (">", filter.After), newestFirst, pageSize + 1, ct, spans);
        var more = page.Count > pageSize;
        if (more)
        {
            // The extra row is last in reading order, farthest from the edge, so it goes before
            // any reversal.
            page.RemoveAt(page.Count - 1);
        }

        if (!newestFirst)
        {
            page.Reverse();
        }

        // The direction just read is known from the extra row; the other is tested with a one-row
        // read beyond the page's end. The page is newest first by now, so its last row is the
        // oldest.
        var hasOlder = newestFirst ? more : page.Count > 0 && (await ReadEventsAsync(connection, ids, filter, ("<", page[^1].Id), true, 1, ct, spans)).Count > 0;
        // Without before this is the newest page, so no read is spent looking for newer events.
        var hasNewer = newestFirst ? page.Count > 0 && filter.Before is not null && (await ReadEventsAsync(connection, ids, filter, (">", page[0].Id), false, 1, ct, spans)).Count > 0 : more;
        return new EventPage(page, hasOlder, hasNewer);
    }

    /// <summary>
    /// Looks the event up by id alone, outside any time range, and gives null when there is none.
    /// </summary>
    public async Task<StoredAnalyticsEvent?> EventAsync(long id, CancellationToken ct)
    {
        await using var connection = await open(ct);
        await using var command = connection.CreateCommand();
        command.CommandText = $"SELECT {s_columns} FROM analytics_events WHERE id = @id";
        Add(command, "@id", id);
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? ReadEvent(reader) : null;
    }

    private async Task<List<StoredAnalyticsEvent>> ReadEventsAsync(
        DbConnection connection, IdBounds ids, DashboardFilter filter, (string Op, long? Id) edge, bool newestFirst, int limit, CancellationToken ct,
        IReadOnlyList<(string From, string To)>? spans = null)
    {
        await using var command = connection.CreateCommand();
        // The constant condition lets every later one start with AND, whichever of them are
        // present. Values go in as parameters; only column names and the operator are joined into
        // the text.
        var sql = $"SELECT {s_columns} FROM analytics_events WHERE 1 = 1" + ids.Condition(command, "id");
        if (spans is not null)
        {
            // Only the events received within the device's sessions, found on the time index.
            sql += " AND id IN (" + string.Join(" UNION ALL ", spans.Select((_, i) => $"SELECT id FROM analytics_events WHERE received_at >= @from{i} AND received_at <= @to{i}")) + ")";
            for (var i = 0; i < spans.Count; i++)
            {
                Add(command, $"@from{i}", spans[i].From);
                Add(command, $"@to{i}", spans[i].To);
            }
        }

        if (filter.EventName is not null)
        {
            sql += " AND event = @event";
            Add(command, "@event", filter.EventName);
        }

        // The spans narrow by time only, and other players' events fall within the same times, so
        // the device is still compared.
        if (filter.Device is not null)
        {
            sql += " AND user_uid = @device";
            Add(command, "@device", filter.Device);
        }

        if (edge.Id is not null)
        {
            sql += $" AND id {edge.Op} @edge";
            Add(command, "@edge", edge.Id.Value);
        }

        // The order must follow the direction of the edge, because LIMIT keeps the first rows:
        // descending for the newest below it, ascending for the nearest above.
        command.CommandText = sql + (newestFirst ? " ORDER BY id DESC" : " ORDER BY id ASC") + " LIMIT @limit";
        Add(command, "@limit", limit);
        var events = new List<StoredAnalyticsEvent>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            events.Add(ReadEvent(reader));
        }

        return events;
    }

    private StoredAnalyticsEvent ReadEvent(DbDataReader reader)
    {
        var fields = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (var i = 0; i < AnalyticsFields.Keys.Count; i++)
        {
            // The fields start at column 3 of s_columns. A null column keeps its key with a null
            // value, so every key is present.
            fields[AnalyticsFields.Keys[i]] = reader.IsDBNull(3 + i) ? null : reader.GetString(3 + i);
        }

        return new StoredAnalyticsEvent(reader.GetInt64(0), dialect.ReadTimeText(reader, 1), reader.GetString(2), fields);
    }

    /// <summary>
    /// Adds the statuses and time keys of each event together and leaves out names whose sum is 0.
    /// Equal counts are ordered by name, so the list stays steady between refreshes.
    /// </summary>
    private static IReadOnlyList<NameCount> ByName(List<(string Key, string Event, string Status, long Count)> rows) =>
    [
        .. rows.GroupBy(r => r.Event, StringComparer.Ordinal)
            .Select(g => new NameCount(g.Key, g.Sum(r => r.Count)))
            .Where(n => n.Count > 0)
            .OrderByDescending(n => n.Count)
            .ThenBy(n => n.Name, StringComparer.Ordinal),
    ];

    // No index is kept by player (it would cost every insert), so a device's events are looked for from the day it
    // installed on: nothing to read for a device never seen, and no more than its days for a new one.
    private async Task<IdBounds> FromInstallAsync(DbConnection connection, IdBounds ids, string device, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT install_day FROM rollup_players WHERE user_uid = @device";
        Add(command, "@device", device);
        // Covers both a device with no row and a null install day.
        if (await command.ExecuteScalarAsync(ct) is not string day)
        {
            return IdBounds.Empty;
        }

        // The day is taken as midnight UTC, so 2026-01-31 starts the search at 2026-01-31T00:00Z.
        var installed = DateTimeOffset.ParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
        var low = await EdgeIdAsync(connection, "received_at >= @t ORDER BY received_at ASC, id ASC", installed, ct);
        // The later start wins: a window from id 500 and an install day from id 800 give 800. An
        // open start counts as 0.
        return low is null ? IdBounds.Empty : ids with { Low = Math.Max(low.Value, ids.Low ?? 0) };
    }

    // The first and last ids of a time window, each found by one seek on the received_at index.
    private async Task<IdBounds> IdBoundsAsync(DbConnection connection, (DateTimeOffset? From, DateTimeOffset? To) window, CancellationToken ct)
    {
        long? low = null, high = null;
        if (window.From is not null)
        {
            low = await EdgeIdAsync(connection, "received_at >= @t ORDER BY received_at ASC, id ASC", window.From.Value, ct);
            // Nothing was received at or after the start, so the window is empty whatever its end.
            if (low is null)
            {
                return IdBounds.Empty;
            }
        }

        if (window.To is not null)
        {
            high = await EdgeIdAsync(connection, "received_at < @t ORDER BY received_at DESC, id DESC", window.To.Value, ct);
            // A window that falls between two events gives crossed ids. With id 5 at 10:00 and id
            // 6 at 12:00, a window from 10:30 to 11:00 finds low 6 and high 5. With an open start
            // low is null and the comparison is false.
            if (high is null || high < low)
            {
                return IdBounds.Empty;
            }
        }

        return new IdBounds(low, high, false);
    }

    private async Task<long?> EdgeIdAsync(DbConnection connection, string condition, DateTimeOffset time, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT id FROM analytics_events WHERE " + condition + " LIMIT 1";
        Add(command, "@t", dialect.TimeValue(time));
        // No matching row gives null. Convert accepts whichever integer type the provider returns.
        return await command.ExecuteScalarAsync(ct) is { } id and not DBNull ? Convert.ToInt64(id, CultureInfo.InvariantCulture) : null;
    }

    /// <summary>
    /// The direction is put into the SQL as it is: ASC for the first event's time, DESC for the
    /// last.
    /// </summary>
    private async Task<DateTimeOffset?> EdgeTimeAsync(DbConnection connection, string direction, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = $"SELECT received_at FROM analytics_events ORDER BY received_at {direction} LIMIT 1";
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? dialect.ReadTime(reader, 0) : null;
    }

    // Marks are numbers written in the game's culture; sort by value where it can be read, the rest after.
    private static double MarkOrder(string mark) =>
        double.TryParse(mark, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
        || double.TryParse(mark.Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out value)
            ? value
            : double.MaxValue;

    /// <summary>
    /// The command makes the parameter, so the same code works with both providers. The value is
    /// never null in the calls here: an unset filter leaves out its condition instead.
    /// </summary>
    internal static void Add(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
