using System.Data.Common;
using System.Globalization;

namespace Skyhaul.Backend.Dashboard;

/// <summary>What the metrics' sources share: running a read, the split's conditions and reading rows back.</summary>
internal static class MetricsSql
{
    public static async Task<IReadOnlyList<T>> ReadAsync<T>(DbConnection connection, Func<DbCommand, string> sql, Func<DbDataReader, T> map, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql(command);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var rows = new List<T>();
        while (await reader.ReadAsync(ct))
        {
            rows.Add(map(reader));
        }

        return rows;
    }

    /// <summary>The split's conditions (each starting with AND) on the columns as <paramref name="column"/> writes them.</summary>
    public static string Splits(DbCommand command, MetricsSplits splits, Func<string, string> column)
    {
        var sql = "";
        foreach (var (name, value) in new[] { ("game_version", splits.Version), ("os_info", splits.Os), ("ab_test", splits.Abtest) })
        {
            if (value is not null)
            {
                sql += $" AND {column(name)} = @{name}";
                Add(command, "@" + name, value);
            }
        }

        return sql;
    }

    public static MetricsChoices Choices(IReadOnlyList<IReadOnlyList<string>> values) =>
        new([.. values[0].Order(StringComparer.Ordinal)], [.. values[1].Order(StringComparer.Ordinal)], [.. values[2].Order(StringComparer.Ordinal)]);

    // Columns: day, session, player, three splits, first, last, ended.
    public static SessionPart ReadSessionPart(DbDataReader reader) => new(
        MetricsQueries.ReadDay(reader, 0),
        reader.GetString(1),
        reader.GetString(2),
        ParseTime(reader.GetString(6)),
        ParseTime(reader.GetString(7)),
        reader.IsDBNull(8) ? null : ParseTime(reader.GetString(8)));

    // Columns: day, event, status, count.
    public static DayCount ReadDayCount(DbDataReader reader) =>
        new(MetricsQueries.ReadDay(reader, 0), reader.GetString(1), reader.GetString(2), Convert.ToInt64(reader.GetValue(3), CultureInfo.InvariantCulture));

    public static DateTimeOffset ParseTime(string text) =>
        DateTimeOffset.ParseExact(text, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);

    public static void Add(DbCommand command, string name, object value) => DashboardQueries.Add(command, name, value);
}
