using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Skyhaul.Backend;

/// <summary>
/// Prepared INSERTs on the writer's connection, values bound by position, rows sent in groups of
/// <see cref="RowsPerGroup"/> through one statement and the rest one by one. Named parameters and one statement per
/// row cost more than the insert itself, and the writer does this for every event. A group's texts are encoded into
/// pinned buffers kept from group to group and bound where they lie, which SQLite reads when the statement runs:
/// no array per value, no copy and allocation by SQLite per value, and not SQLite's own, much slower UTF-16
/// conversion.
/// </summary>
internal sealed class SqliteInsert : IDisposable
{
    public const int RowsPerGroup = 32;

    // Room for a group of typical events (about 1 KB each, encoded at up to 3 bytes a character) in one buffer.
    private const int BufferBytes = 256 * 1024;

    private readonly sqlite3 _database;
    private readonly int _columns;
    private readonly sqlite3_stmt _group;
    private readonly sqlite3_stmt _single;
    private readonly bool _bindInPlace;
    private readonly List<byte[]> _buffers = [];
    private int _buffer;
    private int _used;
    private byte[] _copied = new byte[1024];

    public SqliteInsert(sqlite3 database, string table, IReadOnlyList<string> columns)
    {
        _database = database;
        _columns = columns.Count;
        _group = Prepare(table, columns, RowsPerGroup);
        _single = Prepare(table, columns, 1);
        // Bound in place only through the library that SQLitePCL itself loaded; otherwise through its own calls.
        _bindInPlace = raw.GetNativeLibraryName() == NativeLibrary;
    }

    /// <summary>Inserts the rows; <paramref name="value"/> gives the text of (row, column), null storing NULL.</summary>
    public void Run<T>(IReadOnlyList<T> rows, Func<T, int, string?> value)
    {
        var row = 0;
        for (; row + RowsPerGroup <= rows.Count; row += RowsPerGroup)
        {
            StartStatement();
            for (var r = 0; r < RowsPerGroup; r++)
            {
                Bind(_group, r, rows[row + r], value);
            }

            Step(_group);
        }

        for (; row < rows.Count; row++)
        {
            StartStatement();
            Bind(_single, 0, rows[row], value);
            Step(_single);
        }
    }

    public void Dispose()
    {
        _group.Dispose();
        _single.Dispose();
    }

    private const string NativeLibrary = "e_sqlite3";

    // SQLITE_STATIC: the text stays where it is until the statement has run, and SQLite need not copy it.
    private static readonly IntPtr s_static = IntPtr.Zero;

    // Without the runtime's transition per call: binding a static text only sets a pointer and frees the value bound
    // before, on a connection no other thread uses, so it neither blocks nor calls back.
    [DllImport(NativeLibrary, EntryPoint = "sqlite3_bind_text", CallingConvention = CallingConvention.Cdecl)]
    [SuppressGCTransition]
    private static extern int BindTextInPlace(IntPtr statement, int index, IntPtr text, int bytes, IntPtr destructor);

    // The previous statement has run, so its texts' room can be written over.
    private void StartStatement()
    {
        _buffer = 0;
        _used = 0;
    }

    private void Bind<T>(sqlite3_stmt statement, int slot, T row, Func<T, int, string?> value)
    {
        for (var column = 0; column < _columns; column++)
        {
            var index = (slot * _columns) + column + 1;
            var text = value(row, column);
            var result = text is null ? raw.sqlite3_bind_null(statement, index)
                : _bindInPlace ? BindInPlace(statement, index, text)
                : raw.sqlite3_bind_text(statement, index, Copied(text));
            SqliteException.ThrowExceptionForRC(result, _database);
        }
    }

    private int BindInPlace(sqlite3_stmt statement, int index, string text)
    {
        var buffer = Room(Encoding.UTF8.GetMaxByteCount(text.Length));
        var bytes = Encoding.UTF8.GetBytes(text, buffer.AsSpan(_used));
        var address = Marshal.UnsafeAddrOfPinnedArrayElement(buffer, _used);
        _used += bytes;
        return BindTextInPlace(statement.DangerousGetHandle(), index, address, bytes, s_static);
    }

    // A buffer with that much room left, taking the next one (made when missing) once the current one is full. The
    // texts bound so far stay where they are.
    private byte[] Room(int bytes)
    {
        while (true)
        {
            if (_buffer == _buffers.Count)
            {
                _buffers.Add(GC.AllocateUninitializedArray<byte>(Math.Max(BufferBytes, bytes), pinned: true));
            }

            if (_buffers[_buffer].Length - _used >= bytes)
            {
                return _buffers[_buffer];
            }

            _buffer++;
            _used = 0;
        }
    }

    // SQLitePCL copies the text on binding, so one reused buffer does.
    private ReadOnlySpan<byte> Copied(string text)
    {
        var most = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (most > _copied.Length)
        {
            _copied = new byte[most];
        }

        return _copied.AsSpan(0, Encoding.UTF8.GetBytes(text, _copied));
    }

    private void Step(sqlite3_stmt statement)
    {
        var result = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        if (result != raw.SQLITE_DONE)
        {
            SqliteException.ThrowExceptionForRC(result, _database);
        }
    }

    private sqlite3_stmt Prepare(string table, IReadOnlyList<string> columns, int rows)
    {
        var row = $"({string.Join(", ", columns.Select(_ => "?"))})";
        var sql = $"INSERT INTO {table} ({string.Join(", ", columns)}) VALUES {string.Join(", ", Enumerable.Repeat(row, rows))}";
        SqliteException.ThrowExceptionForRC(raw.sqlite3_prepare_v2(_database, sql, out var statement), _database);
        return statement;
    }
}
