using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Skyhaul.Backend.Storage;

/// <summary>
/// Prepared INSERTs on the writer's connection, values bound by position, rows sent in groups of
/// <see cref="RowsPerGroup"/> through one statement and the rest in groups of 64, 32 … 2 and 1. Named parameters and
/// one statement per row cost more than the insert itself (each statement also reads and writes the table's id
/// counter and opens the table and its indexes), and the writer does this for every event: under many players'
/// traffic at 200 connections, groups of 128 rather than 32 took the service from about 125,000 to 140,000 events a
/// second (256 gave the same as 128). Rows come already in UTF-8
/// (<see cref="Encode"/>, not SQLite's own, much slower UTF-16 conversion); a group's texts are copied into pinned
/// buffers kept from group to group and bound where they lie, which SQLite reads when the statement runs: no copy
/// and allocation by SQLite per value.
/// </summary>
internal sealed class SqliteInsert : IDisposable
{
    public const int RowsPerGroup = 128;

    // Room for a group of typical events (about 1 KB each, encoded at up to 3 bytes a character) in one buffer.
    private const int BufferBytes = 512 * 1024;

    private readonly sqlite3 _database;
    private readonly int _columns;
    // By size: a statement for 2^i rows at [i], up to RowsPerGroup.
    private readonly sqlite3_stmt[] _groups;
    private readonly bool _bindInPlace;
    private readonly List<byte[]> _buffers = [];
    private int _buffer;
    private int _used;

    /// <summary>
    /// Prepares the inserts; <paramref name="onConflict"/> (an ON CONFLICT clause) makes them upserts, each row meeting
    /// its conflict on its own. Every value is bound as text: a number goes into a number column by its affinity.
    /// </summary>
    public SqliteInsert(sqlite3 database, string table, IReadOnlyList<string> columns, string onConflict = "")
    {
        _database = database;
        _columns = columns.Count;
        _groups = [.. Enumerable.Range(0, BitOperations.Log2(RowsPerGroup) + 1).Select(i => Prepare(table, columns, 1 << i, onConflict))];
        // Bound in place only through the library that SQLitePCL itself loaded; otherwise through its own calls.
        _bindInPlace = raw.GetNativeLibraryName() == NativeLibrary;
    }

    /// <summary>
    /// A row's texts (null for NULL) in the form <see cref="Run{T}"/> binds: each text's UTF-8 length (-1 for NULL),
    /// then the texts. Made on the sender's thread, it leaves the writer only a copy per row.
    /// </summary>
    public static byte[] Encode(IReadOnlyList<string?> texts)
    {
        var at = texts.Count * sizeof(int);
        var size = at;
        foreach (var text in texts)
        {
            size += text is null ? 0 : Encoding.UTF8.GetByteCount(text);
        }

        var row = GC.AllocateUninitializedArray<byte>(size);
        for (var i = 0; i < texts.Count; i++)
        {
            var length = texts[i] is { } text ? Encoding.UTF8.GetBytes(text, row.AsSpan(at)) : -1;
            BinaryPrimitives.WriteInt32LittleEndian(row.AsSpan(i * sizeof(int)), length);
            at += Math.Max(length, 0);
        }

        return row;
    }

    /// <summary>Inserts the rows; <paramref name="encoded"/> gives each one's <see cref="Encode"/>d form.</summary>
    public void Run<T>(IReadOnlyList<T> rows, Func<T, byte[]> encoded)
    {
        var row = 0;
        while (row < rows.Count)
        {
            var size = Math.Min(RowsPerGroup, 1 << BitOperations.Log2((uint)(rows.Count - row)));
            var statement = _groups[BitOperations.Log2((uint)size)];
            StartStatement();
            for (var r = 0; r < size; r++)
            {
                Bind(statement, r, encoded(rows[row + r]));
            }

            Step(statement);
            row += size;
        }
    }

    public void Dispose()
    {
        foreach (var statement in _groups)
        {
            statement.Dispose();
        }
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

    private void Bind(sqlite3_stmt statement, int slot, byte[] row)
    {
        var texts = _columns * sizeof(int);
        ArgumentOutOfRangeException.ThrowIfLessThan(row.Length, texts, nameof(row));
        // Where the texts lie while the statement runs: copied into the pinned buffers, or left in the row for
        // SQLitePCL to copy.
        var buffer = row;
        var at = texts;
        if (_bindInPlace)
        {
            buffer = Room(row.Length - texts);
            at = _used;
            row.AsSpan(texts).CopyTo(buffer.AsSpan(at));
            _used += row.Length - texts;
        }

        for (var column = 0; column < _columns; column++)
        {
            var index = (slot * _columns) + column + 1;
            var length = BinaryPrimitives.ReadInt32LittleEndian(row.AsSpan(column * sizeof(int)));
            var result = length < 0 ? raw.sqlite3_bind_null(statement, index)
                : _bindInPlace ? BindTextInPlace(statement.DangerousGetHandle(), index, Marshal.UnsafeAddrOfPinnedArrayElement(buffer, at), length, s_static)
                : raw.sqlite3_bind_text(statement, index, buffer.AsSpan(at, length));
            SqliteException.ThrowExceptionForRC(result, _database);
            at += Math.Max(length, 0);
        }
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

    private void Step(sqlite3_stmt statement)
    {
        var result = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        if (result != raw.SQLITE_DONE)
        {
            SqliteException.ThrowExceptionForRC(result, _database);
        }
    }

    private sqlite3_stmt Prepare(string table, IReadOnlyList<string> columns, int rows, string onConflict)
    {
        var row = $"({string.Join(", ", columns.Select(_ => "?"))})";
        var sql = $"INSERT INTO {table} ({string.Join(", ", columns)}) VALUES {string.Join(", ", Enumerable.Repeat(row, rows))} {onConflict}";
        SqliteException.ThrowExceptionForRC(raw.sqlite3_prepare_v2(_database, sql, out var statement), _database);
        return statement;
    }
}
