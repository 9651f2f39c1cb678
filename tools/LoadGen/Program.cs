using System.Diagnostics;
using System.Globalization;
using Blokari.LoadGen;
using Blokari.Protocol;
using Blokari.Services;
using Blokari.Services.Hosting;
using Blokari.Services.Storage;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using UtilTool.Runtime;
using static Blokari.LoadGen.Figures;

// Load run of the reward backend: simulated players credit coins through the enciphered exchange for a while,
// first against a bare echo of the same request shapes (no storage), then for real; the ledger is then
// checked against what the replies said (nothing lost, nothing doubled). Figures are printed as bench: lines.
if (args is ["check", string url, string settingsFile])
    return await ServerCheck.RunAsync(url, settingsFile);
if (args is ["echo-server", string echoUrl, string echoSettings])
    return await EchoServer.RunAsync(echoUrl, echoSettings);
if (LoadOptions.WantsHelp(args))
{
    Console.Out.WriteLine(LoadOptions.Usage);
    return 0;
}
LoadOptions options;
try
{
    options = LoadOptions.Parse(args);
}
catch (Exception e) when (e is ArgumentException or FormatException)
{
    Console.Error.WriteLine(e.Message + " (see --help)");
    return 2;
}

ThreadPool.SetMinThreads(Environment.ProcessorCount * 4, Environment.ProcessorCount * 4);
if (options.Url is { } remote)
    return await RemoteRun.RunAsync(options, remote, PhaseAsync);
int failed = 0;
if (options.Sqlite)
{
    KeyValuePair<string, string?>[] sqlite = [new("Storage:Provider", "Sqlite"), new("Storage:DataDirectory", Path.Combine(options.DataDirectory, "sqlite"))];
    if (options.Shards > 0)
        sqlite = [.. sqlite, new("Storage:SqliteShards", options.Shards.ToString(CultureInfo.InvariantCulture))];
    foreach (bool bounds in options.BoundsRuns)
        failed += await RunAsync(Named("sqlite", bounds), 1, [.. sqlite, new("Storage:DataDirectory", Path.Combine(options.DataDirectory, "sqlite-" + Named("", bounds)))], bounds);
}
if (options.Postgres is { } server)
{
    // Several servers ("Host=a|Host=b") are the shards of one deployment, a fresh database on each.
    string[] servers = server.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    foreach (bool bounds in options.BoundsRuns)
    {
        var databases = new List<KeyValuePair<string, string?>>();
        for (int k = 0; k < servers.Length; k++)
            databases.Add(new(servers.Length == 1 ? "Storage:PostgresConnection" : $"Storage:Postgres:Shards:{k}", await LoadDatabase.CreateAsync(servers[k])));
        failed += await RunAsync(Named("postgres", bounds), options.Instances, [new("Storage:Provider", "Postgres"), .. databases], bounds);
    }
}
else if (!options.Sqlite)
    Console.Error.WriteLine("No store to run against.");
if (Directory.Exists(options.DataDirectory))
    Directory.Delete(options.DataDirectory, recursive: true);
return failed == 0 ? 0 : 1;

// With "--bounds both" each figure is named for its run; otherwise as before.
string Named(string store, bool bounds) => options.Bounds == "both" ? store + (bounds ? "_bounds_on" : "_bounds_off") : store;

async Task<int> RunAsync(string store, int instanceCount, KeyValuePair<string, string?>[] storage, bool bounds)
{
    IConfiguration configuration = ServiceConfiguration.WithDefaults(storage.Concat(Bounds.Settings(bounds, options.Capped)).Concat(
    [
        new("RateLimit:RequestsPerSecond", "0"),
        new("RateLimit:NewSessionsPerMinute", "0"), // every player starts from this one address
        new("RateLimit:NewAccountsPerAddressPerDay", "0"),
        new("RateLimit:UnknownTokensPerMinute", "0"),
        new("Services:ReplySecret", Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32))),
        new("AdNetwork:SigningKey", System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256).ExportPkcs8PrivateKeyPem()),
        // Receipts are required as in a deployment, unless the run asks for made-up signs ("--no-receipts"); the ad
        // network's limits per address are off, since every player books from this one address.
        new("Reward:RequireAdReceipt", options.Receipts ? "true" : "false"),
        new("AdNetwork:ImpressionsPerSecond", "0"),
        new("AdNetwork:CompletionsPerSecond", "0"),
        // The attack phases: an operator password of the real cost, and an ingest open to the flood (no limits,
        // a cap above what a phase sends) so that every batch reaches the events writer: its worst case.
        new("Admin:PasswordHash", options.Storms ? Blokari.Services.Admin.AdminPassword.Hash("load-generator-operator") : ""),
        new("Ingest:Key", Storms.IngestKey),
        new("Ingest:RequestsPerSecond", "0"),
        new("Ingest:AddressRequestsPerSecond", "0"),
        new("Ingest:MaxStoredMegabytes", "16384"),
        new("Logging:LogLevel:Default", "Warning"),
        new("Storage:WriterLanes", options.Lanes.ToString(CultureInfo.InvariantCulture)),
    ]));
    var instances = new List<EmbeddedServices>();
    for (int i = 0; i < instanceCount; i++)
        instances.Add(await EmbeddedServices.StartAsync(configuration, options.DataDirectory));
    try
    {
        if (options.WriterOnly)
        {
            IServiceProvider services = instances[0].Services;
            double writerRate = await WriterBench.RunAsync(services.GetRequiredService<Shards>(), services.GetRequiredService<WriteQueue>(),
                services.GetRequiredService<Blokari.Services.Reward.OperationTable>().CreditBatch, options.Players, options.Seconds);
            Bench($"writer_credits_per_second_{store}", writerRate, "credits/s");
            ReconciliationReport ledgerCheck = Reconciliation.Run(services.GetRequiredService<Shards>());
            Bench($"ledger_mismatched_accounts_{store}", ledgerCheck.Mismatched, "accounts");
            return ledgerCheck.IsClean ? 0 : 1;
        }
        var codec = new EnvelopeCodec(CryptoSettings.Read(key => configuration[key]));
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Players, PooledConnectionLifetime = TimeSpan.FromMinutes(10) });
        var players = new Player[options.Players];
        for (int i = 0; i < players.Length; i++)
            players[i] = await Player.StartAsync(http, codec, instances[i % instances.Count].BaseUrl);
        int shardCount = instances[0].Services.GetRequiredService<Shards>().Count;
        Console.WriteLine($"{store}: {players.Length} players on {instances.Count} instance(s) with {shardCount} database(s), {options.Seconds} s per phase");

        // The same requests against a bare echo first, in the same run: the figures below are read against it.
        double echoRate, echoP99;
        await using (var echo = await EchoServer.StartAsync(codec))
            (echoRate, _, echoP99) = await PhaseAsync(players, _ => echo.BaseUrl);
        foreach (Player p in players)
            p.LatencyTicks.Clear();
        long creditsBefore = players.Sum(p => (long)p.Credits);
        WriteQueue[] queues = instances.Select(i => i.Services.GetRequiredService<WriteQueue>()).ToArray();
        long commitsBefore = queues.Sum(q => q.Commits);
        var lanesBefore = queues.SelectMany(q => q.Lanes).Select(l => (l.Items, l.BusyTicks)).ToArray();
        Shards stores = instances[0].Services.GetRequiredService<Shards>();
        long bytesBefore = Bounds.StoredBytes(stores);
        long phaseStarted = Stopwatch.GetTimestamp();
        // Halfway through, what the stores hold: the second half's growth goes on all day, the first half's was once.
        Task<long> halfway = Task.Delay(TimeSpan.FromSeconds(options.Seconds / 2.0)).ContinueWith(_ => Bounds.StoredBytes(stores), TaskScheduler.Default);
        (double rate, double p50, double p99) = await PhaseAsync(players, null);
        long bytesAfter = Bounds.StoredBytes(stores), bytesHalfway = await halfway;
        long grown = bytesAfter - bytesBefore;
        double perPlayerPerDay = ((bytesHalfway - bytesBefore) + (double)(bytesAfter - bytesHalfway) / (options.Seconds / 2.0) * (86_400 - options.Seconds / 2.0)) / players.Length;
        ShowLanes(queues.SelectMany(q => q.Lanes).ToArray(), lanesBefore, Stopwatch.GetTimestamp() - phaseStarted);
        long commits = queues.Sum(q => q.Commits) - commitsBefore;
        long credits = players.Sum(p => (long)p.Credits) - creditsBefore;

        Bench($"credits_per_second_{store}", rate, "credits/s");
        Bench($"credit_p50_latency_{store}", p50, "ms");
        Bench($"credit_p99_latency_{store}", p99, "ms");
        Bench($"echo_per_second_{store}", echoRate, "credits/s");
        Bench($"echo_p99_latency_{store}", echoP99, "ms");
        Bench($"credit_to_echo_ratio_{store}", rate / echoRate, "ratio");
        Bench($"credit_p99_to_echo_ratio_{store}", echoP99 == 0 ? 0 : p99 / echoP99, "ratio");
        Bench($"requests_per_credit_{store}", options.Receipts ? 3 : 1, "requests");
        Bench($"credits_per_commit_{store}", commits == 0 ? 0 : (double)credits / commits, "credits");
        Bench($"failed_requests_{store}", players.Sum(p => p.Failures), "requests");
        // What the stores grew by during the credit phase, per credit, and per player for a day at this pace (the
        // first half as it was, the second half's rate for the rest of the day: growth that a bound stops stops there).
        Bench($"stored_bytes_per_credit_{store}", credits == 0 ? 0 : (double)grown / credits, "bytes");
        Bench($"stored_bytes_per_player_per_day_{store}", perPlayerPerDay, "bytes");
        if (options.Storms)
        {
            // Connections of their own, so the attackers never wait for the players' pool or the other way round.
            using var attackers = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.StormConnections });
            await StormPhasesAsync(store, players, new Storms(attackers, instances[0].BaseUrl), instances[0].Services);
        }

        Shards shards = instances[0].Services.GetRequiredService<Shards>();
        (long lost, long doubled) = Audit(shards, players);
        ReconciliationReport report = Reconciliation.Run(shards);
        Bench($"lost_credits_{store}", lost, "credits");
        Bench($"doubled_credits_{store}", doubled, "credits");
        Bench($"ledger_mismatched_accounts_{store}", report.Mismatched, "accounts");
        return lost == 0 && doubled == 0 && report.IsClean ? 0 : 1;
    }
    finally
    {
        foreach (EmbeddedServices instance in instances)
            await instance.DisposeAsync();
    }
}

// Rounds of three phases: quiet, beside an event flood, beside a wrong-password storm. Alternating them lets each
// attack be compared with quiet phases of the same moments on a shared machine; the medians are printed.
async Task StormPhasesAsync(string store, Player[] players, Storms storms, IServiceProvider services)
{
    var auth = services.GetRequiredService<Blokari.Services.Admin.AdminAuth>();
    // The hash counter is read before the first round, so the figure printed at the end covers the
    // storm rounds only.
    long hashesBefore = auth.HashesComputed;
    var figures = new Dictionary<string, List<(double Rate, double P99)>>();
    for (int round = 0; round < options.StormRounds; round++)
    {
        await CreditsBesideAsync("quiet", _ => Task.CompletedTask);
        await CreditsBesideAsync("event_flood", until => storms.FloodEventsAsync(options.StormConnections, until));
        await CreditsBesideAsync("password_storm", until => storms.WrongPasswordsAsync(options.StormConnections, until));
    }
    // Each phase name holds one entry per round, and the median keeps a single disturbed round
    // from deciding the figure.
    foreach ((string phase, List<(double Rate, double P99)> runs) in figures)
    {
        Bench($"credits_per_second_{store}_{phase}", Median(runs.Select(r => r.Rate)), "credits/s");
        Bench($"credit_p99_latency_{store}_{phase}", Median(runs.Select(r => r.P99)), "ms");
    }
    // Each attack runs once per round, so 10 seconds and 3 rounds make 30 seconds of that attack;
    // the quiet phases are not counted.
    double attackSeconds = (double)options.Seconds * options.StormRounds;
    Bench($"flood_events_stored_per_second_{store}", storms.EventsAccepted / attackSeconds, "events/s");
    Bench($"flood_batches_refused_{store}", storms.BatchesRefused, "batches");
    Bench($"storm_wrong_passwords_per_second_{store}", storms.PasswordAnswers / attackSeconds, "requests/s");
    Bench($"storm_passwords_hashed_{store}", auth.HashesComputed - hashesBefore, "hashes");

    async Task CreditsBesideAsync(string phase, Func<long, Task> attack)
    {
        foreach (Player p in players)
            p.LatencyTicks.Clear();
        // The attack is started but not awaited yet, so that it runs beside the players with
        // nearly the same deadline.
        Task attacking = attack(Stopwatch.GetTimestamp() + options.Seconds * Stopwatch.Frequency);
        (double rate, _, double p99) = await PhaseAsync(players, null);
        // Waits for the attack's last requests, which would otherwise run on into the next phase
        // and load it as well.
        await attacking;
        Console.WriteLine($"{phase}: {rate:F0} credits/s, p99 {p99:F1} ms");
        if (!figures.TryGetValue(phase, out List<(double, double)>? runs))
            figures[phase] = runs = [];
        runs.Add((rate, p99));
    }

    // Needs at least one value. An odd count takes the middle (1, 2, 9 gives 2), an even one the
    // mean of the middle two (1, 2, 4, 9 gives 3).
    static double Median(IEnumerable<double> values)
    {
        double[] sorted = [.. values.Order()];
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}

async Task<(double Rate, double P50, double P99)> PhaseAsync(Player[] players, Func<Player, string>? echo)
{
    long before = players.Sum(p => p.Replies);
    long started = Stopwatch.GetTimestamp();
    long until = started + options.Seconds * Stopwatch.Frequency;
    await Task.WhenAll(players.Select(p => Task.Run(() => p.CreditUntilAsync(until, echo?.Invoke(p), options.Receipts))));
    double elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
    long done = players.Sum(p => p.Replies) - before;
    long[] latencies = players.SelectMany(p => p.LatencyTicks).Order().ToArray();
    double Percentile(double q) => latencies.Length == 0 ? 0 : latencies[(int)Math.Min(latencies.Length - 1, q * latencies.Length)] * 1000.0 / Stopwatch.Frequency;
    return (done / elapsed, Percentile(0.50), Percentile(0.99));
}

// Each player's ledger against its replies: every credit announced has exactly one coin entry and the balance is their sum.
(long Lost, long Doubled) Audit(Shards shards, Player[] players)
{
    long lost = 0, doubled = 0;
    foreach (Player p in players)
    {
        string hash = AccountStore.HashToken(p.Token);
        shards[shards.OfToken(hash)].Read(s =>
        {
            long coins = s.ScalarLong("SELECT coins FROM accounts WHERE token_hash = @p0", hash);
            long entries = s.ScalarLong(
                "SELECT COUNT(*) FROM ledger l JOIN accounts a ON a.id = l.account_id WHERE a.token_hash = @p0 AND l.kind = 'coins'", hash);
            lost += Math.Max(0, p.PaidCredits - entries);
            doubled += Math.Max(0, entries - p.PaidCredits);
            if (coins != p.CreditedCoins)
                Console.Error.WriteLine($"player coins {coins} differ from the credited {p.CreditedCoins}");
            return 0;
        });
    }
    return (lost, doubled);
}

// How busy each writer lane was during the credit phase: the busiest one is the bottleneck.
static void ShowLanes(LaneCounters[] lanes, (long Items, long BusyTicks)[] before, long phaseTicks)
{
    for (int i = 0; i < lanes.Length; i++)
    {
        long items = lanes[i].Items - before[i].Items;
        long busy = lanes[i].BusyTicks - before[i].BusyTicks;
        // Ticks become microseconds before the division: 2 seconds of busy time over 50000 items
        // is 40 µs each. An idle lane shows 0.
        double microsPerItem = items == 0 ? 0 : busy * 1e6 / Stopwatch.Frequency / items;
        Console.WriteLine($"writer {i} ({Path.GetFileName(lanes[i].Store)}): {(double)busy / phaseTicks:P0} busy, {items} items, {microsPerItem:F1} µs per item");
    }
}

