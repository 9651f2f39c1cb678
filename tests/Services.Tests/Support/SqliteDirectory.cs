using Blokari.Services.Storage;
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

    /// <summary>Runs <paramref name="use"/> on a migrated SQLite database in a directory of its own, removed afterwards.</summary>
    public static void WithDatabase(string name, Action<Database> use)
    {
        string directory = Directory.CreateTempSubdirectory("blokari-" + name + "-").FullName;
        try
        {
            Database database = Shards.OpenSqlite(new SqliteDialect(), Path.Combine(directory, name + ".db"));
            database.Migrate();
            use(database);
        }
        finally
        {
            Delete(directory);
        }
    }
}
