using Microsoft.Data.Sqlite;

namespace Blokari.Services.Tests.Support;

/// <summary>
/// Removes a test's directory of SQLite files. Clearing the pools closes the idle connections of every test, and
/// a connection that closes in WAL mode writes its -wal and -shm files again: a deletion that overlapped another
/// test's clearing found its directory not empty. So every clearing and deletion here takes one lock.
/// </summary>
internal static class SqliteDirectory
{
    private static readonly Lock Gate = new();

    public static void Delete(string directory)
    {
        lock (Gate)
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(directory, recursive: true);
        }
    }
}
