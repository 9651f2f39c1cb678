using System.Data.Common;

namespace Blokari.Services.Storage;

/// <summary>The storage settings ("Storage" section).</summary>
public sealed class StorageOptions
{
    /// <summary>"Sqlite" (default) or "Postgres".</summary>
    public string Provider { get; set; } = "Sqlite";

    /// <summary>SQLite: the database file; a relative path is taken under <see cref="DataDirectory"/>.</summary>
    public string SqliteFile { get; set; } = "blokari-services.db";

    /// <summary>Directory of the SQLite file; empty means the program's data directory.</summary>
    public string DataDirectory { get; set; } = "";

    /// <summary>Postgres: an Npgsql connection string (a deployment of one database server).</summary>
    public string PostgresConnection { get; set; } = "";

    /// <summary>Postgres over several servers ("Storage:Postgres:Shards").</summary>
    public PostgresShardOptions Postgres { get; set; } = new();

    /// <summary>
    /// SQLite: how many database files the accounts are spread over. Each file has its own writer, so commits of
    /// different files reach the disk side by side. Fixed once data exists.
    /// </summary>
    public int SqliteShards { get; set; } = 1;

    /// <summary>Parallel writer transactions per database; 0 picks the database's default (SQLite 1, Postgres 8).</summary>
    public int WriterLanes { get; set; }

    /// <summary>Most requests committed together by one writer transaction.</summary>
    public int MaxBatch { get; set; } = 512;

    /// <summary>SQLite: WAL pages (4 KiB each) after which a commit copies the log into the database.</summary>
    public int SqliteCheckpointPages { get; set; } = SqliteDialect.DefaultCheckpointPages;

    /// <summary>SQLite: the size each WAL file is cut back to after a checkpoint.</summary>
    public int SqliteJournalSizeLimitMegabytes { get; set; } = SqliteDialect.DefaultJournalSizeLimitMegabytes;

    /// <summary>SQLite: page cache of each connection (<c>cache_size</c>); every pooled connection keeps its own.</summary>
    public int SqliteCacheMegabytes { get; set; } = SqliteDialect.DefaultCacheMegabytes;

    /// <summary>SQLite: how much of each file is read through a memory map (<c>mmap_size</c>); 0 reads by system calls.</summary>
    public int SqliteMmapMegabytes { get; set; } = SqliteDialect.DefaultMmapMegabytes;

    // SQLite's own ceiling (SQLITE_MAX_MMAP_SIZE); a larger mmap_size would be cut to it without a word.
    private const int MaxMmapMegabytes = 2047;

    internal void Check()
    {
        if (SqliteCheckpointPages is < 100 or > 1_000_000)
            throw new InvalidOperationException("\"Storage:SqliteCheckpointPages\" must be 100 to 1000000.");
        if (SqliteJournalSizeLimitMegabytes is < 1 or > 65536)
            throw new InvalidOperationException("\"Storage:SqliteJournalSizeLimitMegabytes\" must be 1 to 65536.");
        if (SqliteCacheMegabytes is < 1 or > 4096)
            throw new InvalidOperationException($"\"Storage:SqliteCacheMegabytes\" must be 1 to 4096, not {SqliteCacheMegabytes}.");
        if (SqliteMmapMegabytes is < 0 or > MaxMmapMegabytes)
            throw new InvalidOperationException($"\"Storage:SqliteMmapMegabytes\" must be 0 to {MaxMmapMegabytes}, not {SqliteMmapMegabytes}.");
    }
}

/// <summary>The "Storage:Postgres" settings.</summary>
public sealed class PostgresShardOptions
{
    /// <summary>
    /// One Npgsql connection string per shard, in a fixed order: the accounts are spread over them as over SQLite
    /// shard files. A shard with a standby names both hosts ("Host=a,b;Target Session Attributes=read-write").
    /// </summary>
    public string[] Shards { get; set; } = [];
}

/// <summary>Opens connections of the configured database and creates or migrates its schema at start.</summary>
public sealed class Database
{
    private readonly string _connectionString;

    public Database(SqlDialect dialect, string connectionString, int shard = 0, int shardCount = 1)
    {
        Dialect = dialect;
        _connectionString = connectionString;
        Shard = shard;
        ShardCount = shardCount;
    }

    public SqlDialect Dialect { get; }

    /// <summary>Which of the <see cref="ShardCount"/> databases of <see cref="Shards"/> this is.</summary>
    public int Shard { get; }
    public int ShardCount { get; }

    /// <summary>Where the data lives, without credentials, for the start-up log.</summary>
    public string Description { get; init; } = "";

    /// <summary>The SQLite file; null on PostgreSQL.</summary>
    public string? File { get; init; }

    /// <summary>PostgreSQL: the schema of a signature store kept on a shard's server; null elsewhere.</summary>
    public string? Schema { get; init; }

    /// <summary>Told of every connection attempt of an account shard; null on a signature store or alone.</summary>
    public ShardHealth? Health { get; set; }

    public SqlSession Open()
    {
        DbConnection connection = Dialect.CreateConnection(_connectionString);
        try
        {
            Dialect.Open(connection);
            Dialect.OnOpened(connection);
        }
        catch
        {
            connection.Dispose();
            Health?.Lost(Shard);
            throw;
        }
        Health?.Reached(Shard, connection);
        return new SqlSession(connection, Dialect, Shard, ShardCount);
    }

    /// <summary>Runs <paramref name="work"/> on a fresh connection without a transaction (reads).</summary>
    public T Read<T>(Func<SqlSession, T> work)
    {
        using SqlSession session = Open();
        return work(session);
    }

    /// <summary>Runs <paramref name="work"/> in its own write transaction, retrying lock conflicts a few times.</summary>
    public T Write<T>(Func<SqlSession, T> work)
    {
        for (int attempt = 1; ; attempt++)
        {
            using SqlSession session = Open();
            session.Transaction = Dialect.BeginWrite(session.Connection);
            try
            {
                T result = work(session);
                session.Commit();
                return result;
            }
            catch (Exception e) when (Dialect.IsTransient(e) && attempt < 5)
            {
                Thread.Sleep(10 * attempt);
            }
        }
    }

    /// <summary>Creates the schema or brings it to the current version.</summary>
    public void Migrate() => Migrations.Apply(this);
}
