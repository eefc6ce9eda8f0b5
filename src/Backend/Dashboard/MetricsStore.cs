using System.Data;
using System.Data.Common;
using System.Globalization;
using System.Text.Json;

namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// The kept facts, figures and cohorts in the store's metrics_days table, a row per split and day, so a restart or
/// another instance reads them back instead of working them out again from the sessions' parts. The rollups' rebuild
/// drops the table with them.
/// </summary>
internal static class MetricsStore
{
    private const string Upsert = """
        INSERT INTO metrics_days (split, day, facts, facts_events, figures, figures_events, cohort, cohort_events)
        VALUES (@split, @day, @facts, @facts_events, @figures, @figures_events, @cohort, @cohort_events)
        ON CONFLICT (split, day) DO UPDATE SET
            facts = coalesce(excluded.facts, metrics_days.facts),
            facts_events = CASE WHEN excluded.facts IS NULL THEN metrics_days.facts_events ELSE excluded.facts_events END,
            figures = coalesce(excluded.figures, metrics_days.figures),
            figures_events = CASE WHEN excluded.figures IS NULL THEN metrics_days.figures_events ELSE excluded.figures_events END,
            cohort = coalesce(excluded.cohort, metrics_days.cohort),
            cohort_events = CASE WHEN excluded.cohort IS NULL THEN metrics_days.cohort_events ELSE excluded.cohort_events END
        """;

    /// <summary>The split as its rows are keyed: every value, null for every value.</summary>
    public static string Key(MetricsSplits splits) => JsonSerializer.Serialize(new[] { splits.Version, splits.Os, splits.Abtest });

    /// <summary>The kept rows of the split from <paramref name="first"/> to <paramref name="last"/>.</summary>
    public static Task<IReadOnlyList<MetricsKeptDay>> ReadAsync(DbConnection connection, MetricsSplits splits, int first, int last, CancellationToken ct) =>
        MetricsSql.ReadAsync(
            connection,
            command =>
            {
                MetricsSql.Add(command, "@split", Key(splits));
                MetricsSql.Add(command, "@first", Day(first));
                MetricsSql.Add(command, "@last", Day(last));
                return "SELECT day, facts, facts_events, figures, figures_events, cohort, cohort_events FROM metrics_days "
                    + "WHERE split = @split AND day >= @first AND day <= @last";
            },
            reader => new MetricsKeptDay(
                MetricsQueries.ReadDay(reader, 0).DayNumber,
                reader.IsDBNull(1) ? null : MetricsFactsCodec.Decode((byte[])reader.GetValue(1)),
                reader.IsDBNull(2) ? 0 : Convert.ToInt64(reader.GetValue(2), CultureInfo.InvariantCulture),
                reader.IsDBNull(3) ? null : Json<MetricsDay>(reader.GetString(3)),
                reader.IsDBNull(4) ? 0 : Convert.ToInt64(reader.GetValue(4), CultureInfo.InvariantCulture),
                reader.IsDBNull(5) ? null : Json<MetricsCohort>(reader.GetString(5)),
                reader.IsDBNull(6) ? 0 : Convert.ToInt64(reader.GetValue(6), CultureInfo.InvariantCulture)),
            ct);

    /// <summary>Keeps the rows in one transaction; a part left null keeps what the row held.</summary>
    public static async Task WriteAsync(DbConnection connection, MetricsSplits splits, IReadOnlyList<MetricsKeptDay> rows, CancellationToken ct)
    {
        if (rows.Count == 0)
        {
            return;
        }

        await using var transaction = await connection.BeginTransactionAsync(ct);
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = Upsert;
        var split = Parameter(command, "@split", DbType.String);
        var day = Parameter(command, "@day", DbType.String);
        var facts = Parameter(command, "@facts", DbType.Binary);
        var factsEvents = Parameter(command, "@facts_events", DbType.Int64);
        var figures = Parameter(command, "@figures", DbType.String);
        var figuresEvents = Parameter(command, "@figures_events", DbType.Int64);
        var cohort = Parameter(command, "@cohort", DbType.String);
        var cohortEvents = Parameter(command, "@cohort_events", DbType.Int64);
        split.Value = Key(splits);
        foreach (var row in rows)
        {
            day.Value = Day(row.Day);
            facts.Value = row.Facts is null ? DBNull.Value : MetricsFactsCodec.Encode(row.Facts);
            factsEvents.Value = row.FactsEvents;
            figures.Value = row.Figures is null ? DBNull.Value : JsonSerializer.Serialize(row.Figures);
            figuresEvents.Value = row.FiguresEvents;
            cohort.Value = row.Cohort is null ? DBNull.Value : JsonSerializer.Serialize(row.Cohort);
            cohortEvents.Value = row.CohortEvents;
            await command.ExecuteNonQueryAsync(ct);
        }

        await transaction.CommitAsync(ct);
    }

    // A part that does not read back is worked out again, as if it had not been kept.
    private static T? Json<T>(string text)
        where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Day(int day) => MetricsCalculator.Text(DateOnly.FromDayNumber(day));

    private static DbParameter Parameter(DbCommand command, string name, DbType type)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.DbType = type;
        command.Parameters.Add(parameter);
        return parameter;
    }
}
