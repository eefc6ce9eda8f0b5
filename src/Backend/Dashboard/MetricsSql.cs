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

    // Columns: day, session, player, first, last, ended. A view of a split never kept reads some hundred thousand.
    public static SessionPart ReadSessionPart(DbDataReader reader) => new(
        MetricsQueries.ReadDay(reader, 0),
        reader.GetString(1),
        reader.GetString(2),
        ParseTime(reader.GetString(3)),
        ParseTime(reader.GetString(4)),
        reader.IsDBNull(5) ? null : ParseTime(reader.GetString(5)));

    // Columns: day, event, status, count.
    public static DayCount ReadDayCount(DbDataReader reader) =>
        new(MetricsQueries.ReadDay(reader, 0), reader.GetString(1), reader.GetString(2), Convert.ToInt64(reader.GetValue(3), CultureInfo.InvariantCulture));

    /// <summary>A stored time, as ReceivedTime writes it ("2026-03-02T10:00:00.000Z"), read digit by digit: a tenth of a general parse.</summary>
    public static DateTimeOffset ParseTime(string text)
    {
        if (text.Length == 24 && text[4] == '-' && text[7] == '-' && text[10] == 'T' && text[13] == ':' && text[16] == ':' && text[19] == '.' && text[23] == 'Z'
            && Digits(text, 0, 4) is var year and > 0 && Digits(text, 5, 2) is var month and > 0 && Digits(text, 8, 2) is var day and > 0
            && Digits(text, 11, 2) is var hour and >= 0 && Digits(text, 14, 2) is var minute and >= 0
            && Digits(text, 17, 2) is var second and >= 0 && Digits(text, 20, 3) is var millisecond and >= 0
            && month <= 12 && day <= DateTime.DaysInMonth(year, month) && hour < 24 && minute < 60 && second < 60)
        {
            return new DateTimeOffset(year, month, day, hour, minute, second, millisecond, TimeSpan.Zero);
        }

        return DateTimeOffset.ParseExact(text, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
    }

    /// <summary>A stored day ("2026-03-02"), read digit by digit as <see cref="ParseTime"/> reads a time.</summary>
    public static DateOnly ParseDay(string text) =>
        text.Length == 10 && text[4] == '-' && text[7] == '-'
            && Digits(text, 0, 4) is var year and > 0 && Digits(text, 5, 2) is var month and > 0 and <= 12
            && Digits(text, 8, 2) is var day and > 0 && day <= DateTime.DaysInMonth(year, month)
            ? new DateOnly(year, month, day)
            : DateOnly.ParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture);

    // The number the digits at start..start+count spell, or -1 when one is not a digit.
    private static int Digits(string text, int start, int count)
    {
        var value = 0;
        for (var i = start; i < start + count; i++)
        {
            var digit = text[i] - '0';
            if (digit is < 0 or > 9)
            {
                return -1;
            }

            value = (value * 10) + digit;
        }

        return value;
    }

    public static void Add(DbCommand command, string name, object value) => DashboardQueries.Add(command, name, value);
}
