using System.Buffers.Binary;
using System.Data;
using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Blokari.Services.Storage;

/// <summary>
/// What differs between the two databases, and nothing else: connections, the identity column type, how a write
/// transaction starts, locks an account row or a name, and which errors mean "try again".
/// </summary>
public abstract class SqlDialect
{
    /// <summary>Column type of an auto-numbered 64-bit primary key.</summary>
    public abstract string IdentityColumn { get; }

    /// <summary>Appended to the account read of a write, so concurrent writers of one account queue up.</summary>
    public abstract string LockRowSuffix { get; }

    /// <summary>Appended to CREATE TABLE of a table that is only ever reached by its primary key.</summary>
    public abstract string KeyOnlyTableSuffix { get; }

    /// <summary>
    /// Rows (or list entries) per multi-row statement. SQLite looks each named parameter up by a linear search,
    /// so its statements stay small; Postgres gains from fewer, larger ones.
    /// </summary>
    public abstract int RowsPerStatement { get; }

    /// <summary>The scalar function that answers the smaller of two values.</summary>
    public abstract string LeastFunction { get; }

    /// <summary>Number of independent writer lanes worth running against this database.</summary>
    public abstract int DefaultWriterLanes { get; }

    public abstract DbConnection CreateConnection(string connectionString);

    /// <summary>Opens a connection made by <see cref="CreateConnection"/>, from the provider's pool where it has one.</summary>
    public virtual void Open(DbConnection connection) => connection.Open();

    /// <summary>Runs once per opened connection.</summary>
    public virtual void OnOpened(DbConnection connection) { }

    public abstract DbTransaction BeginWrite(DbConnection connection);

    /// <summary>
    /// Holds a lock on each of <paramref name="names"/> until the write transaction ends, so a writer of another lane
    /// that locks one of them waits for it, and its next statement sees what this one committed. The names of a
    /// transaction are locked in one statement and in one fixed order, so two transactions cannot deadlock on them.
    /// </summary>
    public abstract void LockNames(SqlSession session, IEnumerable<string> names);

    /// <summary>A failure that a fresh attempt of the same transaction may not meet (lock contention, deadlock).</summary>
    public abstract bool IsTransient(Exception e);

    public abstract bool IsUniqueViolation(Exception e);

    /// <summary>
    /// True when the database numbers the rows of a shard by itself so that their ids lead back to the shard (see
    /// <see cref="SqlSession.InsertReturningId"/>); otherwise the insert picks the next such id from the table.
    /// </summary>
    public virtual bool NumbersShardIds => false;

    /// <summary>Sets up the numbering of <see cref="NumbersShardIds"/> in the session's shard, once.</summary>
    public virtual int PrepareShardIdentities(SqlSession session, string[] tables) => 0;

    public static SqlDialect For(string provider, StorageOptions? options = null) => provider.ToLowerInvariant() switch
    {
        "sqlite" => new SqliteDialect(options?.SqliteCheckpointPages ?? SqliteDialect.DefaultCheckpointPages,
            options?.SqliteJournalSizeLimitMegabytes ?? SqliteDialect.DefaultJournalSizeLimitMegabytes,
            options?.SqliteCacheMegabytes ?? SqliteDialect.DefaultCacheMegabytes,
            options?.SqliteMmapMegabytes ?? SqliteDialect.DefaultMmapMegabytes),
        "postgres" or "postgresql" or "npgsql" => new PostgresDialect(),
        _ => throw new InvalidOperationException($"Unknown storage provider \"{provider}\" (setting \"Storage:Provider\"): use \"Sqlite\" or \"Postgres\"."),
    };
}

/// <param name="checkpointPages">WAL pages after which a commit checkpoints (<c>wal_autocheckpoint</c>).</param>
/// <param name="journalSizeLimitMegabytes">What the WAL file is cut back to after a checkpoint (<c>journal_size_limit</c>).</param>
/// <param name="cacheMegabytes">Page cache of each connection (<c>cache_size</c>).</param>
/// <param name="mmapMegabytes">Memory-mapped part of each file (<c>mmap_size</c>); 0 for none.</param>
public sealed class SqliteDialect(int checkpointPages = SqliteDialect.DefaultCheckpointPages, int journalSizeLimitMegabytes = SqliteDialect.DefaultJournalSizeLimitMegabytes,
    int cacheMegabytes = SqliteDialect.DefaultCacheMegabytes, int mmapMegabytes = SqliteDialect.DefaultMmapMegabytes) : SqlDialect
{
    public const int DefaultCheckpointPages = 16000;
    public const int DefaultJournalSizeLimitMegabytes = 64;
    // Each pooled connection has its own cache, and the hot pages (the accounts and the ledger's index tails) are
    // few; the operating system's file cache holds the rest. A memory map would count the files in the process.
    public const int DefaultCacheMegabytes = 2;
    public const int DefaultMmapMegabytes = 0;

    public int CheckpointPages => checkpointPages;
    public long JournalSizeLimitBytes => journalSizeLimitMegabytes * 1024L * 1024;

    static SqliteDialect()
    {
        // Before the first connection initialises SQLite. Its default keeps memory statistics under one process-wide
        // mutex and guards each connection with another; several writers then spend much of their time waiting on
        // those. Each connection here is used by one thread at a time, which is all the multi-thread mode asks. When
        // SQLite was already initialised by someone else the calls are refused and the defaults stay.
        SQLitePCL.Batteries_V2.Init();
        const int multiThread = 2, memoryStatistics = 9;
        SQLitePCL.raw.sqlite3_config(multiThread);
        SQLitePCL.raw.sqlite3_config(memoryStatistics, 0);
    }

    public override string IdentityColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";
    public override string LockRowSuffix => "";
    public override string KeyOnlyTableSuffix => " WITHOUT ROWID";
    public override int RowsPerStatement => 16;
    public override string LeastFunction => "MIN";
    // SQLite has one writer; a second lane would only wait for the first.
    public override int DefaultWriterLanes => 1;

    public override DbConnection CreateConnection(string connectionString) => new SqliteConnection(connectionString);

    // Microsoft.Data.Sqlite's pool marks a connection it hands out as in use a moment before it records the new
    // owner, outside its lock; an open that meanwhile finds the pool empty takes such a connection for one whose
    // owner forgot it, puts it back, and hands it out a second time. Two threads on one connection corrupt it (in
    // multi-thread mode, above, SQLite does not guard a connection against that), and the process dies of a
    // segmentation fault. Opens of one pool (one connection string) one at a time leave no open in that moment when
    // another looks; a pooled open takes microseconds, and only a new connection (a growing pool) holds the others
    // of its file up longer.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lock> OpenGates = new(StringComparer.Ordinal);

    public override void Open(DbConnection connection)
    {
        lock (OpenGates.GetOrAdd(connection.ConnectionString, _ => new Lock()))
            connection.Open();
    }

    // A pooled connection keeps its settings; only a new one (a new handle) needs them.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, object> _configured = new();

    public override void OnOpened(DbConnection connection)
    {
        SQLitePCL.sqlite3 handle = ((SqliteConnection)connection).Handle!;
        if (_configured.TryGetValue(handle, out _))
            return;
        using DbCommand command = connection.CreateCommand();
        // Every commit of the ledger reaches the disk before its reply is sent. Checkpoints come every 16000 pages
        // by default (64 MiB of WAL): the same hot index pages are rewritten by many commits, and a rarer
        // checkpoint copies each of them to the database once. After a checkpoint the WAL file is cut back to the
        // journal size limit, so a file's log stays near that bound instead of keeping its largest size.
        command.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON; " +
            $"PRAGMA cache_size={-cacheMegabytes * 1024}; PRAGMA wal_autocheckpoint={checkpointPages}; PRAGMA journal_size_limit={JournalSizeLimitBytes}; " +
            $"PRAGMA mmap_size={mmapMegabytes * 1024L * 1024}; PRAGMA temp_store=MEMORY;";
        command.ExecuteNonQuery();
        _configured.AddOrUpdate(handle, handle);
    }

    // IMMEDIATE takes the write lock at once, so a balance read inside the transaction cannot go stale.
    public override DbTransaction BeginWrite(DbConnection connection) => ((SqliteConnection)connection).BeginTransaction(deferred: false);

    // One writer per file: a write transaction runs alone already.
    public override void LockNames(SqlSession session, IEnumerable<string> names) { }

    public override bool IsTransient(Exception e) => e is SqliteException { SqliteErrorCode: 5 or 6 };

    public override bool IsUniqueViolation(Exception e) => e is SqliteException { SqliteErrorCode: 19 };
}

public sealed class PostgresDialect : SqlDialect
{
    public override string IdentityColumn => "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY";
    public override string LockRowSuffix => " FOR UPDATE";
    public override string KeyOnlyTableSuffix => "";
    public override int RowsPerStatement => 256;
    public override string LeastFunction => "LEAST";
    public override int DefaultWriterLanes => 8;

    public override DbConnection CreateConnection(string connectionString) => new NpgsqlConnection(connectionString);

    public override DbTransaction BeginWrite(DbConnection connection) => connection.BeginTransaction(IsolationLevel.ReadCommitted);

    // A transaction-scoped advisory lock per name, keyed by the first 64 bits of its SHA-256: stable across
    // instances, and a collision only makes two names wait for each other. unnest hands the sorted keys over in
    // their order, so every transaction takes its locks in ascending order.
    public override void LockNames(SqlSession session, IEnumerable<string> names)
    {
        long[] keys = [.. names.Select(AdvisoryKey).Distinct().Order()];
        if (keys.Length > 0)
            session.Execute("SELECT pg_advisory_xact_lock(k) FROM unnest(@p0::bigint[]) AS k", keys);
    }

    private static long AdvisoryKey(string name)
        => BinaryPrimitives.ReadInt64BigEndian(SHA256.HashData(Encoding.UTF8.GetBytes(name)));

    public override bool IsTransient(Exception e) => e is PostgresException { SqlState: "40001" or "40P01" or "55P03" };

    public override bool IsUniqueViolation(Exception e) => e is PostgresException { SqlState: "23505" };

    // Several writer lanes insert side by side, so a MAX(id)-based id would collide; the identity's own sequence
    // steps by the shard count from the shard's residue instead.
    public override bool NumbersShardIds => true;

    public override int PrepareShardIdentities(SqlSession session, string[] tables)
    {
        int changed = 0;
        foreach (string table in tables)
        {
            long step = session.ScalarLong(
                $"SELECT s.seqincrement FROM pg_sequence s WHERE s.seqrelid = pg_get_serial_sequence('{table}', 'id')::regclass");
            if (step == session.ShardCount)
                continue;
            // Inserts of other instances wait until the sequence restarts above every id there is.
            session.Execute($"LOCK TABLE {table} IN EXCLUSIVE MODE");
            long max = session.ScalarLong($"SELECT COALESCE(MAX(id), 0) FROM {table}");
            long next = max + 1;
            while ((next - 1) % session.ShardCount != session.Shard)
                next++;
            session.Execute($"ALTER TABLE {table} ALTER COLUMN id SET INCREMENT BY {session.ShardCount} RESTART WITH {next}");
            changed++;
        }
        return changed;
    }
}
