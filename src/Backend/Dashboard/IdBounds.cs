using System.Data.Common;

namespace Skyhaul.Backend.Dashboard;

/// <summary>The ids of the events of a time window; an open end is null.</summary>
internal sealed record IdBounds(long? Low, long? High, bool IsEmpty)
{
    public static readonly IdBounds Empty = new(null, null, true);

    /// <summary>The SQL that keeps <paramref name="column"/> within the bounds (starting with AND), adding its parameters.</summary>
    public string Condition(DbCommand command, string column)
    {
        var sql = "";
        if (Low is not null)
        {
            sql += $" AND {column} >= @low";
            DashboardQueries.Add(command, "@low", Low.Value);
        }

        if (High is not null)
        {
            sql += $" AND {column} <= @high";
            DashboardQueries.Add(command, "@high", High.Value);
        }

        return sql;
    }
}
