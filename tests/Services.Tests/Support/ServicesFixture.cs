using Blokari.Services.Admin;
using Blokari.Services.Hosting;
using Blokari.Services.Storage;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Blokari.Services.Tests.Support;

/// <summary>
/// Real services on 127.0.0.1 through the embedded start, on a throw-away database. Test classes share one
/// instance; each test opens its own accounts, so tests never see each other's balances.
/// </summary>
public abstract class ServicesFixture : IAsyncLifetime
{
    public const string AdminPasswordText = "test-operator-password";
    public const string IngestKey = "test-ingest-key-0123456789";
    private static readonly string AdminHash = AdminPassword.Hash(AdminPasswordText, 1000);

    private EmbeddedServices? _services;
    private string? _directory;
    private Microsoft.Extensions.Configuration.IConfiguration? _configuration;

    public ManualClock Clock { get; } = new();
    public LogCapture Logs { get; } = new();

    /// <summary>
    /// Error lines the services logged outside a <see cref="StorageSuite{TFixture}"/> test (which keeps its own): the
    /// class fails at the fixture's end on one that no <c>Faults.Expect</c> named.
    /// </summary>
    public Blokari.Tests.Shared.LoggedFaults Faults { get; } = new();
    public RewardClient Client { get; private set; } = null!;
    public Shards Shards => _services!.Services.GetRequiredService<Shards>();
    public string BaseUrl => _services!.BaseUrl;

    /// <summary>False only for a Postgres suite with no server configured; its tests then report as skipped.</summary>
    public virtual bool Available => true;
    public virtual string UnavailableReason => "";

    protected virtual IEnumerable<KeyValuePair<string, string?>> Settings() =>
    [
        new("RateLimit:RequestsPerSecond", "0"),
        new("Attribution:Devices:paid-install:Network", "unity"),
        new("Attribution:Devices:paid-install:Medium", "rewarded_video"),
        new("RateLimit:NewSessionsPerMinute", "0"),
        new("RateLimit:NewAccountsPerAddressPerDay", "0"),
        // Every test account opens from the loopback address: the queue flags farms by device only.
        new("Console:FarmAddressAccounts", "1000000"),
        new("RateLimit:UnknownTokensPerMinute", "0"),
        new("Ingest:RequestsPerSecond", "0"),
        new("Ingest:AddressRequestsPerSecond", "0"),
        new("AdNetwork:ImpressionsPerSecond", "0"),
        new("AdNetwork:CompletionsPerSecond", "0"),
        new("Ingest:Key", IngestKey),
        // Refusals are answered at once: the hold is a wall-clock timer.
        new("Ingest:RefusalDelaySeconds", "0"),
        new("Admin:PasswordHash", AdminHash),
        new("Logging:LogLevel:Default", "Warning"),
        // A channel without daily limits, for the concurrency test.
        new("Reward:Regions:4:Region", "TT"),
        new("Reward:Regions:4:CountryName", "Testland"),
        new("Reward:Regions:4:Currency", "TTD"),
        new("Reward:Regions:4:Unit", "T$"),
        new("Reward:Regions:4:Rate", "100"),
        new("Reward:Regions:4:Channels:0:Name", "Unlimited"),
        new("Reward:Regions:4:Channels:0:Slots:0:Amount", "1000"),
        new("Reward:Regions:4:Channels:0:Slots:0:DailyCount", "-1"),
    ];

    protected abstract IEnumerable<KeyValuePair<string, string?>> StorageSettings(string directory);

    public async Task InitializeAsync()
    {
        if (!Available)
            return;
        _directory = Directory.CreateTempSubdirectory("blokari-services-test-").FullName;
        _configuration = ServiceConfiguration.WithDefaults(Settings().Concat(StorageSettings(_directory)));
        _services = await EmbeddedServices.StartAsync(_configuration, _directory, clock: Clock);
        Logs.Faults = Faults;
        Service<Microsoft.Extensions.Logging.ILoggerFactory>().AddProvider(Logs);
        Client = new RewardClient(_services.BaseUrl, Clock);
    }

    public async Task DisposeAsync()
    {
        Client?.Dispose();
        if (_services is not null)
            await _services.DisposeAsync();
        await DropDatabaseAsync();
        if (_directory is not null)
        {
            SqliteDirectory.Delete(_directory);
        }
        Faults.ThrowIfUnexpected();
    }

    protected virtual Task DropDatabaseAsync() => Task.CompletedTask;

    /// <summary>
    /// Another instance of the same services on the same database, keys and clock: a second server beside the
    /// first, or (once the first is gone) the same server after a restart. The caller disposes it.
    /// </summary>
    public Task<EmbeddedServices> StartTwinAsync() => EmbeddedServices.StartAsync(_configuration!, _directory!, clock: Clock);

    /// <summary>Gives an account coins through the ledger, as a credit would.</summary>
    public Task GrantCoinsAsync(string token, long coins) =>
        _services!.Services.GetRequiredService<WriteQueue>().Submit(Shards.OfToken(AccountStore.HashToken(token)), AccountStore.HashToken(token), s =>
        {
            Account a = AccountStore.FindByToken(s, AccountStore.HashToken(token), forUpdate: true)!;
            Ledger.Post(s, a.Refund(coins), null, "test-grant", Clock.GetUtcNow().ToUnixTimeMilliseconds());
            return 0;
        });

    /// <summary>An HTTP client of the operator (HTTP Basic with the admin password).</summary>
    public HttpClient AdminClient(string password = AdminPasswordText)
    {
        var http = new HttpClient { BaseAddress = new Uri(BaseUrl) };
        http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Basic",
            Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("operator:" + password)));
        return http;
    }

    /// <summary>The running services' own objects (write queue, operation table …).</summary>
    public T Service<T>() where T : notnull => _services!.Services.GetRequiredService<T>();

    public void AssertLedgerReconciles()
    {
        if (_services is null)
            return;
        ReconciliationReport report = Reconciliation.Run(Shards);
        Assert.True(report.IsClean, $"ledger check failed: {report}");
    }
}

/// <summary>SQLite in one file, as the game runs the services embedded.</summary>
public class SqliteServices : ServicesFixture
{
    protected override IEnumerable<KeyValuePair<string, string?>> StorageSettings(string directory) =>
    [
        new("Storage:Provider", "Sqlite"),
        new("Storage:DataDirectory", directory),
        new("Storage:SqliteShards", "1"),
    ];
}

/// <summary>Services whose accounts are spread over several databases.</summary>
public interface IShardedServices
{
    int Count { get; }

    /// <summary>The shard an account of <paramref name="token"/> lives in.</summary>
    int ShardOf(string token);
}

/// <summary>SQLite spread over four files and a signature store, as the standalone server runs.</summary>
public sealed class ShardedSqliteServices : ServicesFixture, IShardedServices
{
    public const int ShardCount = 4;

    public int Count => ShardCount;

    protected override IEnumerable<KeyValuePair<string, string?>> StorageSettings(string directory) =>
    [
        new("Storage:Provider", "Sqlite"),
        new("Storage:DataDirectory", directory),
        new("Storage:SqliteShards", ShardCount.ToString(System.Globalization.CultureInfo.InvariantCulture)),
    ];

    /// <summary>The shard an account of <paramref name="token"/> lives in.</summary>
    public int ShardOf(string token) => Shards.OfToken(AccountStore.HashToken(token));
}

/// <summary>
/// The same services on PostgreSQL, when BLOKARI_TEST_PG names a server ("Host=…;Username=…"). Each fixture
/// makes its own databases and drops them afterwards. With the variable set, a server that cannot be reached fails
/// the tests; without it they are skipped.
/// </summary>
public class PostgresServices : ServicesFixture
{
    public const string Variable = "BLOKARI_TEST_PG";
    private readonly string? _server = Environment.GetEnvironmentVariable(Variable);
    private readonly string _name = "blokari_test_" + Guid.NewGuid().ToString("N")[..12];
    private readonly List<string> _databases = [];
    private readonly string _signingKey = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256).ExportPkcs8PrivateKeyPem();

    public override bool Available => !string.IsNullOrWhiteSpace(_server);
    public override string UnavailableReason => $"{Variable} is not set: no PostgreSQL server to test against (.ci/postgres.sh starts one).";

    protected override IEnumerable<KeyValuePair<string, string?>> StorageSettings(string directory) =>
    [
        new("Storage:Provider", "Postgres"),
        new("Storage:PostgresConnection", CreateDatabase(_name)),
        .. SharedInstanceSettings(),
    ];

    /// <summary>What every instance on one PostgreSQL deployment shares through its settings.</summary>
    public IEnumerable<KeyValuePair<string, string?>> SharedInstanceSettings() =>
    [
        new("Services:ReplySecret", "test-reply-secret-" + _name),
        new("AdNetwork:SigningKey", _signingKey),
    ];

    /// <summary>Makes a fresh database on the test server and answers its connection string.</summary>
    public string CreateDatabase(string name)
    {
        using (var admin = new NpgsqlConnection(_server))
        {
            admin.Open();
            using var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            create.ExecuteNonQuery();
        }
        _databases.Add(name);
        return new NpgsqlConnectionStringBuilder(_server) { Database = name }.ConnectionString;
    }

    protected string Name => _name;

    /// <summary>An outage and its end: every database of the fixture refuses connections (those open are cut), then takes them again.</summary>
    public async Task AllowConnectionsAsync(bool allowed)
    {
        await using var admin = new NpgsqlConnection(_server);
        await admin.OpenAsync();
        foreach (string name in _databases)
        {
            await using var alter = new NpgsqlCommand($"ALTER DATABASE {name} ALLOW_CONNECTIONS {(allowed ? "true" : "false")}", admin);
            await alter.ExecuteNonQueryAsync();
            await using var cut = new NpgsqlCommand($"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{name}' AND NOT @allowed", admin);
            cut.Parameters.AddWithValue("allowed", allowed);
            await cut.ExecuteNonQueryAsync();
        }
    }

    protected override async Task DropDatabaseAsync()
    {
        if (!Available)
            return;
        NpgsqlConnection.ClearAllPools();
        await using var admin = new NpgsqlConnection(_server);
        await admin.OpenAsync();
        foreach (string name in _databases)
        {
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", admin);
            await drop.ExecuteNonQueryAsync();
        }
    }
}

/// <summary>
/// PostgreSQL spread over several databases, listed as the shard servers of a deployment ("Storage:Postgres:Shards").
/// The databases share one test server; to the services each is a server of its own.
/// </summary>
public sealed class ShardedPostgresServices : PostgresServices, IShardedServices
{
    public const int ShardCount = 3;

    public int Count => ShardCount;

    /// <summary>The shards' connection strings, in the order the services list them.</summary>
    public List<string> ShardConnections { get; } = [];

    protected override IEnumerable<KeyValuePair<string, string?>> StorageSettings(string directory)
    {
        ShardConnections.AddRange(Enumerable.Range(0, ShardCount).Select(k => CreateDatabase($"{Name}_s{k}")));
        return
        [
            new("Storage:Provider", "Postgres"),
            .. ShardConnections.Select((c, k) => new KeyValuePair<string, string?>($"Storage:Postgres:Shards:{k}", c)),
            // Every store has its lanes' connections open: the test server serves several such fixtures at once.
            new("Storage:WriterLanes", "2"),
            .. SharedInstanceSettings(),
        ];
    }

    public int ShardOf(string token) => Shards.OfToken(AccountStore.HashToken(token));
}
