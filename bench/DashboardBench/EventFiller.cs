using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using Skyhaul.Backend.Analytics;

namespace Skyhaul.DashboardBench;

/// <summary>
/// Fills a publisher database with play sessions as the game reports them: start, configuration, mediation,
/// advert loads, failures, show requests and closes, milestones with their attribution events, end (now and then
/// missing, as when the game is killed). Players install over the days and come back less and less, as a casual game's
/// players do (about 26 % on day 1, 9 % on day 7, 4 % on day 30; test group "B" a little more), one to three sessions a day of a few
/// minutes each; a second game version arrives halfway. The days are whole UTC days ending yesterday, and the
/// rounds per session are set so that the sessions add up to about the events asked for (within a percent or two;
/// every day is filled whole rather than the last ones cut short).
/// Into SQLite, or PostgreSQL by COPY.
/// </summary>
internal static class EventFiller
{
    private static readonly int[] s_marks = [1, 2, 3, 4, 5, 6, 8, 10];
    private static readonly string[] s_platforms = ["Windows 11", "Windows 10", "Debian GNU/Linux 12 (bookworm)", "macOS 14.5"];
    private static readonly double[] s_platformShares = [0.5, 0.2, 0.15, 0.15];

    /// <summary>One stored analytics event, with the attribution event that a milestone also sends.</summary>
    public sealed record Row(string ReceivedAt, string RawQuery, IReadOnlyDictionary<string, string> Fields, (string Name, string Device)? Attribution);

    /// <summary>The share of a cohort that comes back on the day so many days after its install.</summary>
    public static double Returning(int daysSince, bool groupB) => daysSince == 0 ? 1 : (groupB ? 0.28 : 0.24) * Math.Pow(daysSince, -0.55);

    public static IEnumerable<Row> Rows(int events, int players, int days, int seed)
    {
        var random = new Random(seed);
        var ids = Enumerable.Range(0, players).Select(_ => NewGuid(random)).ToArray();
        var installs = Enumerable.Range(0, players).Select(_ => random.Next(days)).ToArray();
        var platforms = Enumerable.Range(0, players).Select(_ => Pick(random, s_platformShares)).ToArray();
        var reached = new int[players];
        var firstDay = DateTime.UtcNow.Date.AddDays(-days);

        // The sessions first, so the rounds per session can be set to reach the events asked for.
        var schedule = new List<(int Player, int Sessions)>[days];
        long sessions = 0;
        for (var day = 0; day < days; day++)
        {
            schedule[day] = [];
            for (var player = 0; player < players; player++)
            {
                var since = day - installs[player];
                if (since >= 0 && random.NextDouble() < Returning(since, player % 2 == 1))
                {
                    var count = 1 + (random.NextDouble() < 0.25 ? 1 : 0) + (random.NextDouble() < 0.05 ? 1 : 0);
                    schedule[day].Add((player, count));
                    sessions += count;
                }
            }
        }

        // A session without rounds has 8.2 events on average (start, configuration, mediation, three loads of which one
        // in ten after a failure, ads initialised, an end nine times in ten), and each round 2.0 more.
        var rounds = Math.Max(0, (((double)events / Math.Max(1, sessions)) - 8.2) / 2.0);
        for (var day = 0; day < days; day++)
        {
            var dayEvents = new List<(long Ticks, Row Row)>();
            foreach (var (player, count) in schedule[day])
            {
                var version = day >= days / 2 && player % 10 < 7 ? "1.1.0" : "1.0.0";
                var group = player % 2 == 1 ? "B" : "A";
                for (var s = 0; s < count; s++)
                {
                    // A session of two to twenty minutes, starting anywhere in the day that leaves room for it.
                    var length = TimeSpan.FromSeconds(120 + (random.NextDouble() * random.NextDouble() * 1080));
                    var start = firstDay.AddDays(day).AddSeconds(random.NextDouble() * (86_400 - length.TotalSeconds));
                    var session = NewGuid(random);
                    var played = Session(random, reached, player, Poisson(random, rounds)).ToList();
                    for (var i = 0; i < played.Count; i++)
                    {
                        var at = start + (length * i / Math.Max(1, played.Count - 1));
                        dayEvents.Add((at.Ticks, Make(played[i], at, ids[player], session, version, s_platforms[platforms[player]], group, player)));
                    }
                }
            }

            dayEvents.Sort((a, b) => a.Ticks.CompareTo(b.Ticks));
            foreach (var (_, row) in dayEvents)
            {
                yield return row;
            }
        }
    }

    private static Row Make((string Name, string Value, string Comment) e, DateTime at, string player, string session, string version, string platform, string group, int index)
    {
        var time = at.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var values = new Dictionary<string, string>
        {
            ["game_name"] = "Skyhaul",
            ["game_version"] = version,
            ["event"] = e.Name,
            ["event_num_value"] = e.Value,
            ["comment"] = e.Comment,
            ["created_at_utc"] = time,
            ["created_at_local"] = time,
            ["created_at"] = time,
            ["user_uid"] = player,
            ["session_uid"] = session,
            ["os_info"] = platform,
            ["system_lang"] = "English",
            ["idfa"] = player,
            ["os_version"] = "",
            ["device_model"] = "Desktop",
            ["device_name"] = "player-" + index.ToString(CultureInfo.InvariantCulture),
            ["ab_test"] = group,
        };
        var raw = string.Join('&', AnalyticsFields.Keys.Select(k => k + "=" + Uri.EscapeDataString(values[k])));
        return new Row(at.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture), raw, values, e.Name == "DEPTH_EVENT_REACHED" ? ("depth_" + e.Value, player) : null);
    }

    private static string NewGuid(Random random)
    {
        Span<byte> bytes = stackalloc byte[16];
        random.NextBytes(bytes);
        return new Guid(bytes).ToString();
    }

    private static int Pick(Random random, double[] shares)
    {
        var draw = random.NextDouble();
        for (var i = 0; i < shares.Length - 1; i++)
        {
            draw -= shares[i];
            if (draw < 0)
            {
                return i;
            }
        }

        return shares.Length - 1;
    }

    private static int Poisson(Random random, double mean)
    {
        var limit = Math.Exp(-mean);
        var count = 0;
        for (var product = random.NextDouble(); product > limit; product *= random.NextDouble())
        {
            count++;
        }

        return count;
    }

    public static void FillSqlite(string databasePath, IEnumerable<Row> rows)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath }.ToString());
        connection.Open();
        var transaction = connection.BeginTransaction();
        using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO analytics_events (received_at, raw_query"
            + string.Concat(AnalyticsFields.Keys.Select(k => ", " + k)) + ") VALUES ($received_at, $raw_query"
            + string.Concat(AnalyticsFields.Keys.Select(k => ", $" + k)) + ")";
        var received = insert.Parameters.Add("$received_at", SqliteType.Text);
        var raw = insert.Parameters.Add("$raw_query", SqliteType.Text);
        var fields = AnalyticsFields.Keys.ToDictionary(k => k, k => insert.Parameters.Add("$" + k, SqliteType.Text));
        using var attribution = connection.CreateCommand();
        attribution.CommandText = "INSERT INTO attribution_events (received_at, name, device_id) VALUES ($received_at, $name, $device_id)";
        var attributionReceived = attribution.Parameters.Add("$received_at", SqliteType.Text);
        var attributionName = attribution.Parameters.Add("$name", SqliteType.Text);
        var attributionDevice = attribution.Parameters.Add("$device_id", SqliteType.Text);
        var inTransaction = 0;
        foreach (var row in rows)
        {
            // Commits of 200,000 rows keep the WAL from growing to the size of the whole fill.
            if (++inTransaction == 200_000)
            {
                transaction.Commit();
                transaction.Dispose();
                transaction = connection.BeginTransaction();
                insert.Transaction = transaction;
                attribution.Transaction = transaction;
                inTransaction = 0;
            }

            received.Value = row.ReceivedAt;
            raw.Value = row.RawQuery;
            foreach (var key in AnalyticsFields.Keys)
            {
                fields[key].Value = row.Fields[key];
            }

            insert.ExecuteNonQuery();
            if (row.Attribution is { } sent)
            {
                attributionReceived.Value = row.ReceivedAt;
                attributionName.Value = sent.Name;
                attributionDevice.Value = sent.Device;
                attribution.ExecuteNonQuery();
            }
        }

        transaction.Commit();
        transaction.Dispose();
    }

    public static void FillPostgres(string connectionString, IEnumerable<Row> rows)
    {
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        // Held back until the first COPY is over, because a connection cannot run another command
        // during an import. The list stays small: at most eight entries per device.
        var attributions = new List<(string ReceivedAt, string Name, string Device)>();
        using (var analytics = connection.BeginBinaryImport(
            "COPY analytics_events (received_at, raw_query" + string.Concat(AnalyticsFields.Keys.Select(k => ", " + k)) + ") FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var row in rows)
            {
                // Binary COPY matches values to columns by position, so the writes must follow the
                // column list exactly. It also converts nothing, so the columns have to be text,
                // as written here.
                analytics.StartRow();
                analytics.Write(row.ReceivedAt, NpgsqlDbType.Text);
                analytics.Write(row.RawQuery, NpgsqlDbType.Text);
                foreach (var key in AnalyticsFields.Keys)
                {
                    analytics.Write(row.Fields[key], NpgsqlDbType.Text);
                }

                if (row.Attribution is { } sent)
                {
                    attributions.Add((row.ReceivedAt, sent.Name, sent.Device));
                }
            }

            // Without Complete, disposing the importer cancels the import and none of its rows are
            // kept.
            analytics.Complete();
        }

        using (var attribution = connection.BeginBinaryImport("COPY attribution_events (received_at, name, device_id) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var (receivedAt, name, device) in attributions)
            {
                attribution.StartRow();
                attribution.Write(receivedAt, NpgsqlDbType.Text);
                attribution.Write(name, NpgsqlDbType.Text);
                attribution.Write(device, NpgsqlDbType.Text);
            }

            attribution.Complete();
        }

        // What autovacuum would soon do: statistics for the planner, and the visibility map that lets counts be
        // answered from the indexes alone.
        foreach (var table in new[] { "analytics_events", "attribution_events" })
        {
            // One statement per command: VACUUM refuses to run inside the implicit transaction of a batch.
            using var vacuum = new NpgsqlCommand("VACUUM (ANALYZE) " + table, connection);
            vacuum.ExecuteNonQuery();
        }
    }

    private static IEnumerable<(string Name, string Value, string Comment)> Session(Random random, int[] reached, int device, int rounds)
    {
        yield return ("SESSION_START", "-1", "");
        yield return ("CONFIG_LOADED", "-1", "");
        yield return ("MEDIATION_INITIALIZED", "-1", "");
        foreach (var unit in new[] { "BANNER", "INTER", "RV" })
        {
            if (random.NextDouble() < 0.1)
            {
                yield return ("AD_FAILED_" + unit, "1", "error message: no fill");
            }

            yield return ("AD_LOADED_" + unit, "-1", "");
        }

        yield return ("ADS_INITIALIZED", "-1", "");
        for (var round = 0; round < rounds; round++)
        {
            if (random.NextDouble() < 0.5)
            {
                var ready = random.NextDouble() < 0.8;
                yield return ("SHOW_INTER_CALLED", "-1", ready ? "Ready" : "Idle");
                if (ready)
                {
                    yield return ("AD_CLOSED_INTER", "-1", "");
                    yield return ("AD_LOADED_INTER", "-1", "");
                }
            }

            if (random.NextDouble() < 0.3)
            {
                var ready = random.NextDouble() < 0.7;
                yield return ("SHOW_RV_CALLED", "-1", ready ? "Ready" : "Idle");
                if (ready)
                {
                    yield return ("AD_CLOSED_RV", "-1", "");
                    yield return ("AD_LOADED_RV", "-1", "");
                }
            }

            if (reached[device] < s_marks.Length && random.NextDouble() < 0.15)
            {
                yield return ("DEPTH_EVENT_REACHED", s_marks[reached[device]].ToString(CultureInfo.InvariantCulture), "sent to tenjin");
                reached[device]++;
            }
        }

        // Now and then the game is killed and its session never ends.
        if (random.NextDouble() < 0.9)
        {
            yield return ("SESSION_END", "-1", "");
        }
    }
}
