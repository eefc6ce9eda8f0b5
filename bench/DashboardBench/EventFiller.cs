using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using Skyhaul.Backend.Analytics;

namespace Skyhaul.DashboardBench;

/// <summary>
/// Fills a publisher database with play sessions as the game reports them: start, configuration, mediation,
/// advert loads, failures, show requests and closes, milestones with their attribution events, end.
/// Times rise with the ids, spread evenly over the chosen days up to now. Into SQLite, or PostgreSQL by COPY.
/// </summary>
internal static class EventFiller
{
    private static readonly int[] s_marks = [1, 2, 3, 4, 5, 6, 8, 10];

    /// <summary>One stored analytics event, with the attribution event that a milestone also sends.</summary>
    public sealed record Row(string ReceivedAt, string RawQuery, IReadOnlyDictionary<string, string> Fields, (string Name, string Device)? Attribution);

    public static IEnumerable<Row> Rows(int events, int devices, int days, int seed)
    {
        var random = new Random(seed);
        var deviceIds = Enumerable.Range(0, devices).Select(_ => Guid.NewGuid().ToString()).ToArray();
        var reached = new int[devices];
        var start = DateTimeOffset.UtcNow - TimeSpan.FromDays(days);
        var step = TimeSpan.FromDays(days).Ticks / events;
        var written = 0;
        while (written < events)
        {
            var device = random.Next(devices);
            var session = Guid.NewGuid().ToString();
            foreach (var (name, value, comment) in Session(random, reached, device))
            {
                if (written == events)
                {
                    break;
                }

                var at = start + TimeSpan.FromTicks(step * written);
                var time = at.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
                var values = new Dictionary<string, string>
                {
                    ["game_name"] = "Skyhaul",
                    ["game_version"] = "1.0.0",
                    ["event"] = name,
                    ["event_num_value"] = value,
                    ["comment"] = comment,
                    ["created_at_utc"] = time,
                    ["created_at_local"] = time,
                    ["created_at"] = time,
                    ["user_uid"] = deviceIds[device],
                    ["session_uid"] = session,
                    ["os_info"] = "Linux 6.1",
                    ["system_lang"] = "English",
                    ["idfa"] = deviceIds[device],
                    ["os_version"] = "",
                    ["device_model"] = "Desktop",
                    ["device_name"] = "player-" + device.ToString(CultureInfo.InvariantCulture),
                    ["ab_test"] = "",
                };
                var raw = string.Join('&', AnalyticsFields.Keys.Select(k => k + "=" + Uri.EscapeDataString(values[k])));
                written++;
                yield return new Row(ReceivedTime(at), raw, values, name == "DEPTH_EVENT_REACHED" ? ("depth_" + value, deviceIds[device]) : null);
            }
        }
    }

    public static void FillSqlite(string databasePath, IEnumerable<Row> rows)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath }.ToString());
        connection.Open();
        using var transaction = connection.BeginTransaction();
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
        foreach (var row in rows)
        {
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
    }

    public static void FillPostgres(string connectionString, IEnumerable<Row> rows)
    {
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        var attributions = new List<(string ReceivedAt, string Name, string Device)>();
        using (var analytics = connection.BeginBinaryImport(
            "COPY analytics_events (received_at, raw_query" + string.Concat(AnalyticsFields.Keys.Select(k => ", " + k)) + ") FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var row in rows)
            {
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

    private static string ReceivedTime(DateTimeOffset at) => at.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private static IEnumerable<(string Name, string Value, string Comment)> Session(Random random, int[] reached, int device)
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
        var rounds = random.Next(1, 12);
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

        yield return ("SESSION_END", "-1", "");
    }
}
