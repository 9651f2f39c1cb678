using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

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

    /// <summary>Postgres: an Npgsql connection string.</summary>
    public string PostgresConnection { get; set; } = "";

    /// <summary>Parallel writer transactions; 0 picks the database's default (SQLite 1, Postgres 8).</summary>
    public int WriterLanes { get; set; }

    /// <summary>Most requests committed together by one writer transaction.</summary>
    public int MaxBatch { get; set; } = 512;
}

/// <summary>Opens connections of the configured database and creates or migrates its schema at start.</summary>
public sealed class Database
{
    private readonly string _connectionString;

    public Database(SqlDialect dialect, string connectionString)
    {
        Dialect = dialect;
        _connectionString = connectionString;
    }

    public SqlDialect Dialect { get; }

    /// <summary>Where the data lives, without credentials, for the start-up log.</summary>
    public string Description { get; private init; } = "";

    public static Database FromOptions(StorageOptions options, string defaultDataDirectory)
    {
        SqlDialect dialect = SqlDialect.For(options.Provider);
        if (dialect is SqliteDialect)
        {
            string directory = string.IsNullOrWhiteSpace(options.DataDirectory) ? defaultDataDirectory : options.DataDirectory;
            Directory.CreateDirectory(directory);
            string file = Path.GetFullPath(Path.Combine(directory, options.SqliteFile));
            var builder = new SqliteConnectionStringBuilder { DataSource = file, Pooling = true, DefaultTimeout = 30 };
            return new Database(dialect, builder.ConnectionString) { Description = "SQLite " + file };
        }
        if (string.IsNullOrWhiteSpace(options.PostgresConnection))
            throw new InvalidOperationException("Storage:Provider is Postgres but \"Storage:PostgresConnection\" is empty.");
        var pg = new NpgsqlConnectionStringBuilder(options.PostgresConnection);
        if (pg.MaxAutoPrepare == 0)
            pg.MaxAutoPrepare = 64;
        return new Database(dialect, pg.ConnectionString) { Description = $"PostgreSQL {pg.Host}:{pg.Port}/{pg.Database}" };
    }

    public SqlSession Open()
    {
        DbConnection connection = Dialect.CreateConnection(_connectionString);
        try
        {
            connection.Open();
            Dialect.OnOpened(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return new SqlSession(connection, Dialect);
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
