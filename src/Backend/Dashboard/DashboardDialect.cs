using System.Data.Common;
using System.Globalization;

namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// What the dashboard's SQL needs to know about the database it reads. The queries themselves are portable;
/// only the type of the received time differs between stores.
/// </summary>
internal abstract class DashboardDialect
{
    /// <summary>SQLite keeps the received time as sortable text.</summary>
    public static readonly DashboardDialect Sqlite = new SqliteDialect();

    /// <summary>The parameter value to compare with the received_at column.</summary>
    public abstract object TimeValue(DateTimeOffset time);

    /// <summary>Reads a received_at value back.</summary>
    public abstract DateTimeOffset ReadTime(DbDataReader reader, int ordinal);

    /// <summary>The received_at value as the lists show it, yyyy-MM-ddTHH:mm:ss.fffZ.</summary>
    public virtual string ReadTimeText(DbDataReader reader, int ordinal) => ReceivedTime.Format(ReadTime(reader, ordinal));

    private sealed class SqliteDialect : DashboardDialect
    {
        public override object TimeValue(DateTimeOffset time) => ReceivedTime.Format(time);

        public override DateTimeOffset ReadTime(DbDataReader reader, int ordinal) =>
            DateTimeOffset.Parse(reader.GetString(ordinal), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);

        public override string ReadTimeText(DbDataReader reader, int ordinal) => reader.GetString(ordinal);
    }
}
