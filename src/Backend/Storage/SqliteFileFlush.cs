using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace Skyhaul.Backend.Storage;

/// <summary>
/// Flushes a connection's database file to disk through the file SQLite itself holds open. A file of our own opened
/// beside it would, once closed, drop the process's locks on the database: POSIX locks belong to the process, not to
/// the descriptor.
/// </summary>
internal static class SqliteFileFlush
{
    private const int FileControlFilePointer = 7;
    private const int SyncNormal = 2;

    // sqlite3_file starts with its sqlite3_io_methods, which holds an int and then xClose, xRead, xWrite, xTruncate
    // and xSync, each a pointer.
    private static readonly int s_syncOffset = IntPtr.Size * 5;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SyncFunction(IntPtr file, int flags);

    /// <summary>False when the file could not be reached or flushed; nothing is lost then, only not yet flushed.</summary>
    public static bool TryFlush(SqliteConnection connection)
    {
        try
        {
            return Flush(connection);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A build of the library under another name: the checkpoint's own flush does the work, only later.
            return false;
        }
    }

    private static bool Flush(SqliteConnection connection)
    {
        var slot = Marshal.AllocHGlobal(IntPtr.Size);
        try
        {
            Marshal.WriteIntPtr(slot, IntPtr.Zero);
            if (FileControl(connection.Handle!.DangerousGetHandle(), "main", FileControlFilePointer, slot) != 0)
            {
                return false;
            }

            var file = Marshal.ReadIntPtr(slot);
            var methods = file == IntPtr.Zero ? IntPtr.Zero : Marshal.ReadIntPtr(file);
            if (methods == IntPtr.Zero)
            {
                return false;
            }

            var sync = Marshal.GetDelegateForFunctionPointer<SyncFunction>(Marshal.ReadIntPtr(methods, s_syncOffset));
            return sync(file, SyncNormal) == 0;
        }
        finally
        {
            Marshal.FreeHGlobal(slot);
        }
    }

    [DllImport("e_sqlite3", EntryPoint = "sqlite3_file_control", CallingConvention = CallingConvention.Cdecl)]
    private static extern int FileControl(IntPtr database, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int op, IntPtr argument);
}
