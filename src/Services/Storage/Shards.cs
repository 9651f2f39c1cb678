using Microsoft.Data.Sqlite;
using Npgsql;

namespace Blokari.Services.Storage;

/// <summary>
/// The databases the accounts are spread over, and where each thing lives. SQLite has one writer per file, so
/// a busy server spreads its accounts over several files (Storage:SqliteShards), each committing on its own;
/// PostgreSQL spreads them the same way over the servers of "Storage:Postgres:Shards" (one server is one shard). An account and everything of it (ledger, counters, payouts, retry keys)
/// live in one shard, found from its token hash, its device key or its id. Tokens and invite codes are made so
/// that they lead to their account's shard. Among several shards, an ad signature is first claimed for its
/// account in a signature store, found from the signature: a small file with a writer of its own, so a claim
/// never waits behind a shard's batch of credits. The account's shard then pays the signature at most once.
/// </summary>
public sealed class Shards
{
    private readonly Database[] _all;
    private readonly Database[] _signStores;
    private readonly Database[] _stores;

    public Shards(Database[] databases, Database[]? signStores = null)
    {
        if (databases.Length == 0)
            throw new ArgumentException("At least one database is needed.", nameof(databases));
        _all = databases;
        _signStores = signStores ?? [];
        _stores = [.. _all, .. _signStores];
        Health = new ShardHealth(_all.Length);
        foreach (Database database in _all)
            database.Health = Health;
    }

    /// <summary>Which shards answer, and on which server.</summary>
    public ShardHealth Health { get; }

    public int Count => _all.Length;
    public Database this[int shard] => _all[shard];
    public IReadOnlyList<Database> All => _all;
    public SqlDialect Dialect => _all[0].Dialect;

    /// <summary>Every store that takes writes: the account shards (by shard number), then the signature stores.</summary>
    public IReadOnlyList<Database> Stores => _stores;

    /// <summary>
    /// True when ad signatures are claimed in a signature store before the account's shard pays them; one
    /// database claims them in the credit's own transaction.
    /// </summary>
    public bool ClaimsSignsApart => _signStores.Length > 0;

    /// <summary>The index in <see cref="Stores"/> of the signature store that claims <paramref name="sign"/>.</summary>
    public int SignStoreOf(string sign) => _all.Length + OfText(sign, _signStores.Length);

    /// <summary>Where the data lives, without credentials, for the start-up log.</summary>
    public string Description => _all.Length == 1 ? _all[0].Description
        : $"{_all[0].Description}, {_all.Length - 1} more shard file(s) and {_signStores.Length} signature store(s) beside it";

    /// <summary>The most shards: SQLite files or PostgreSQL servers.</summary>
    public const int MaxSqliteShards = 64;

    public static Shards FromOptions(StorageOptions options, string defaultDataDirectory)
    {
        options.Check();
        SqlDialect dialect = SqlDialect.For(options.Provider, options);
        if (options.SqliteShards is < 1 or > MaxSqliteShards)
            throw new InvalidOperationException($"\"Storage:SqliteShards\" must be 1 to {MaxSqliteShards}, not {options.SqliteShards}.");
        if (dialect is SqliteDialect)
        {
            string first = FirstSqliteFile(options, defaultDataDirectory);
            Directory.CreateDirectory(Path.GetDirectoryName(first)!);
            int count = options.SqliteShards;
            Database Open(string file, int k) => OpenSqlite((SqliteDialect)dialect, file, k, count);
            Database[] shards = Enumerable.Range(0, count).Select(k => Open(ShardFile(first, k, ""), k)).ToArray();
            // As many signature stores as shards: measured, fewer make the claims the bottleneck.
            Database[] signs = count == 1 ? [] : Enumerable.Range(0, count).Select(k => Open(ShardFile(first, k, "signs"), k)).ToArray();
            return new Shards(shards, signs);
        }
        string[] servers = PostgresShardConnections(options);
        Database OpenPostgres(string connection, int k, string? schema)
        {
            var pg = new NpgsqlConnectionStringBuilder(connection);
            if (pg.MaxAutoPrepare == 0)
                pg.MaxAutoPrepare = 64;
            if (schema is not null)
                pg.SearchPath = schema;
            string place = $"PostgreSQL {pg.Host}:{pg.Port}/{pg.Database}";
            return new Database(dialect, pg.ConnectionString, k, servers.Length)
            {
                Description = schema is null ? place : $"{place} ({schema})",
                Schema = schema,
            };
        }
        Database[] databases = servers.Select((c, k) => OpenPostgres(c, k, null)).ToArray();
        // Each server also keeps the signature claims of its share of signatures, in a schema of their own: the
        // shard's own ad_signs table records what the shard paid, the claims which account a signature belongs to.
        Database[] claims = servers.Length == 1 ? [] : servers.Select((c, k) => OpenPostgres(c, k, SignSchema)).ToArray();
        return new Shards(databases, claims);
    }

    /// <summary>The schema of a PostgreSQL shard server that holds its signature store.</summary>
    public const string SignSchema = "blokari_signs";

    private static string[] PostgresShardConnections(StorageOptions options)
    {
        string[] listed = options.Postgres.Shards;
        bool single = !string.IsNullOrWhiteSpace(options.PostgresConnection);
        if (listed.Length > 0 && single)
            throw new InvalidOperationException("Set either \"Storage:PostgresConnection\" (one server) or \"Storage:Postgres:Shards\" (several), not both.");
        if (listed.Length == 0 && !single)
            throw new InvalidOperationException("Storage:Provider is Postgres but neither \"Storage:PostgresConnection\" nor \"Storage:Postgres:Shards\" is set.");
        if (listed.Length > MaxSqliteShards)
            throw new InvalidOperationException($"\"Storage:Postgres:Shards\" lists {listed.Length} servers; at most {MaxSqliteShards} are supported.");
        for (int k = 0; k < listed.Length; k++)
        {
            if (string.IsNullOrWhiteSpace(listed[k]))
                throw new InvalidOperationException($"\"Storage:Postgres:Shards:{k}\" is empty.");
            try
            {
                _ = new NpgsqlConnectionStringBuilder(listed[k]);
            }
            catch (ArgumentException e)
            {
                throw new InvalidOperationException($"\"Storage:Postgres:Shards:{k}\" is not a valid connection string: {e.Message}");
            }
        }
        return single ? [options.PostgresConnection] : listed;
    }

    /// <summary>The configured SQLite file (shard 0), as a full path.</summary>
    public static string FirstSqliteFile(StorageOptions options, string defaultDataDirectory)
    {
        string directory = string.IsNullOrWhiteSpace(options.DataDirectory) ? defaultDataDirectory : options.DataDirectory;
        return Path.GetFullPath(Path.Combine(directory, options.SqliteFile));
    }

    internal static Database OpenSqlite(SqliteDialect dialect, string file, int shard = 0, int count = 1) => new(dialect,
        new SqliteConnectionStringBuilder { DataSource = file, Pooling = true, DefaultTimeout = 30 }.ConnectionString, shard, count)
    {
        Description = "SQLite " + file,
        File = file,
    };

    /// <summary>
    /// Shard 0 is the configured file itself, so a single-file database keeps its name; the other shards add
    /// "-k", the signature stores "-signs-k".
    /// </summary>
    internal static string ShardFile(string first, int shard, string kind)
    {
        if (shard == 0 && kind.Length == 0)
            return first;
        string suffix = kind.Length == 0 ? $"-{shard}" : $"-{kind}-{shard}";
        return Path.Combine(Path.GetDirectoryName(first)!, Path.GetFileNameWithoutExtension(first) + suffix + Path.GetExtension(first));
    }

    /// <summary>
    /// Creates or migrates every shard's schema and the signature stores' one table, and checks that the files
    /// were made for this many shards.
    /// </summary>
    public void Migrate()
    {
        foreach (Database database in _all)
        {
            database.Migrate();
            CheckLayout(database, "accounts");
            if (Count > 1)
                database.Write(s => s.Dialect.PrepareShardIdentities(s, ["accounts", "withdrawals", "config_versions"]));
        }
        foreach (Database store in _signStores)
        {
            if (store.Schema is { } schema)
                store.Write(s => s.Execute($"CREATE SCHEMA IF NOT EXISTS {schema}"));
            store.Write(s => s.Execute(
                $"CREATE TABLE IF NOT EXISTS ad_signs (sign TEXT PRIMARY KEY, account_id BIGINT NOT NULL, created_ms BIGINT NOT NULL){store.Dialect.KeyOnlyTableSuffix}"));
            CheckLayout(store, "ad_signs");
        }
    }

    /// <summary>
    /// Each database records its place among how many shards. Another count or order would send accounts to the
    /// wrong database, so the start stops. A database of an older version without the record counts as a single
    /// database when it holds accounts.
    /// </summary>
    private void CheckLayout(Database database, string dataTable)
    {
        (int Shard, int Count)? recorded = database.Write(s =>
        {
            s.Execute("CREATE TABLE IF NOT EXISTS storage_layout (shard INTEGER NOT NULL, shards INTEGER NOT NULL)");
            using (var r = s.Query("SELECT shard, shards FROM storage_layout"))
            {
                if (r.Read())
                    return ((int, int)?)(r.GetInt32(0), r.GetInt32(1));
            }
            if (s.ScalarLong($"SELECT COUNT(*) FROM {dataTable}") > 0 && (database.Shard != 0 || Count != 1))
            {
                s.Execute("INSERT INTO storage_layout (shard, shards) VALUES (0, 1)");
                return (0, 1);
            }
            s.Execute("INSERT INTO storage_layout (shard, shards) VALUES (@p0, @p1)", database.Shard, Count);
            return null;
        });
        if (recorded is { } layout && (layout.Shard != database.Shard || layout.Count != Count))
            throw new InvalidOperationException(database.Dialect is SqliteDialect
                ? $"{database.Description} is shard {layout.Shard} of {layout.Count}, but \"Storage:SqliteShards\" is {Count}; " +
                  $"set it back to {layout.Count} (the accounts cannot move between files)."
                : $"{database.Description} is shard {layout.Shard} of {layout.Count}, but \"Storage:Postgres:Shards\" lists it " +
                  $"as shard {database.Shard} of {Count}; list the servers in the order they were first started with.");
    }

    /// <summary>The shard of an account's token (by the token's hash, which is all the database keeps).</summary>
    public int OfToken(string tokenHash) => OfText(tokenHash);

    /// <summary>The shard of a device key, an invite code or an ad signature.</summary>
    public int OfText(string text) => OfText(text, _all.Length);

    /// <summary>The shard of an account or payout id (see <see cref="SqlSession.InsertReturningId"/>).</summary>
    public int OfId(long id) => _all.Length == 1 || id < 1 ? 0 : (int)((id - 1) % _all.Length);

    /// <summary>The shard of <paramref name="text"/> among <paramref name="count"/>.</summary>
    public static int OfText(string text, int count)
    {
        if (count == 1)
            return 0;
        // FNV-1a: stable across processes, unlike string.GetHashCode.
        uint hash = 2166136261;
        foreach (char c in text)
            hash = (hash ^ c) * 16777619;
        return (int)(hash % (uint)count);
    }

    /// <summary>A fresh value of <paramref name="make"/> whose text leads to <paramref name="shard"/> of <paramref name="count"/>.</summary>
    public static string MakeFor(int shard, int count, Func<string> make, Func<string, string>? routedBy = null)
    {
        while (true)
        {
            string value = make();
            if (OfText(routedBy is null ? value : routedBy(value), count) == shard)
                return value;
        }
    }
}
