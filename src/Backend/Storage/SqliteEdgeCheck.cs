using Microsoft.Data.Sqlite;

namespace Skyhaul.Backend.Storage;

/// <summary>
/// A check of a SQLite file that reads a few pages of each tree, whatever the file's size: the first and the last
/// entry of every table and index, so each tree's root and the pages along both its edges are read. Those are the
/// pages every read starts from and where the writer appends; a damaged page deep inside a large tree is met only
/// when a read reaches it. A full quick check reads every page, a second per few hundred MB, which at millions of
/// events would be most of the start.
/// </summary>
internal static class SqliteEdgeCheck
{
    /// <summary>What the reads met, one line each; empty when every tree's edges read back.</summary>
    public static async Task<IReadOnlyList<string>> ProblemsAsync(SqliteConnection connection, CancellationToken ct)
    {
        var reads = new List<(string Tree, string Sql)>();
        var trees = await RowsAsync(connection, "SELECT type, name, tbl_name FROM sqlite_schema WHERE type IN ('table', 'index') ORDER BY name", ct);
        foreach (var tree in trees)
        {
            var (type, name, table) = (tree[0], tree[1], tree[2]);
            if (type == "table")
            {
                // Every table here has a rowid, the order its tree is kept in.
                reads.Add((name, $"SELECT rowid FROM {Quote(name)} ORDER BY rowid LIMIT 1"));
                reads.Add((name, $"SELECT rowid FROM {Quote(name)} ORDER BY rowid DESC LIMIT 1"));
                continue;
            }

            var columns = (await RowsAsync(connection, $"SELECT name FROM pragma_index_info({Text(name)}) ORDER BY seqno", ct))
                .Select(c => Quote(c[0])).ToList();
            if (columns.Count == 0)
            {
                // An index on expressions names no column to order by.
                continue;
            }

            var order = string.Join(", ", columns);
            reads.Add((name, $"SELECT {order} FROM {Quote(table)} INDEXED BY {Quote(name)} ORDER BY {order} LIMIT 1"));
            reads.Add((name, $"SELECT {order} FROM {Quote(table)} INDEXED BY {Quote(name)} ORDER BY {string.Join(", ", columns.Select(c => c + " DESC"))} LIMIT 1"));
        }

        var problems = new List<string>();
        foreach (var (tree, sql) in reads)
        {
            try
            {
                await RowsAsync(connection, sql, ct);
            }
            catch (SqliteException e)
            {
                problems.Add($"{tree}: {e.Message.ReplaceLineEndings(" ")}");
            }
        }

        return problems;
    }

    private static async Task<List<string[]>> RowsAsync(SqliteConnection connection, string sql, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await using var reader = await command.ExecuteReaderAsync(ct);
        var rows = new List<string[]>();
        while (await reader.ReadAsync(ct))
        {
            rows.Add([.. Enumerable.Range(0, reader.FieldCount).Select(i => reader.IsDBNull(i) ? "" : Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture) ?? "")]);
        }

        return rows;
    }

    private static string Quote(string name) => "\"" + name.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    private static string Text(string value) => "'" + value.Replace("'", "''", StringComparison.Ordinal) + "'";
}
