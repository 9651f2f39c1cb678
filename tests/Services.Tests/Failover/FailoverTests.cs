using System.Diagnostics;
using Blokari.Protocol;
using Blokari.Services.Hosting;
using Blokari.Services.Storage;
using Blokari.Services.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Xunit.Abstractions;

namespace Blokari.Services.Tests.Failover;

/// <summary>
/// Credits under load while shard servers die: a killed primary is replaced by its standby and the services
/// follow it by themselves; a shard without any server holds up only its own accounts. The players resend a
/// request until it is answered, as the game does, and in the end every account holds exactly what its
/// acknowledged credits paid: nothing acknowledged is lost, nothing is paid twice.
/// </summary>
public sealed class FailoverTests(AutoFailoverCluster cluster, ITestOutputHelper output) : IClassFixture<AutoFailoverCluster>
{
    private const int Players = 16;

    /// <summary>Primary kills in one run: 1 by default; a soak run sets BLOKARI_FAILOVER_KILLS (docs/deploy.md).</summary>
    private static int Kills => int.TryParse(Environment.GetEnvironmentVariable("BLOKARI_FAILOVER_KILLS"), out int kills) && kills > 0 ? kills : 1;

    [SkippableFact]
    public async Task A_killed_primary_is_replaced_and_no_acknowledged_credit_is_lost_or_doubled()
    {
        Skip.IfNot(cluster.Available, cluster.UnavailableReason);
        await cluster.SettleAsync();
        await using EmbeddedServices services = await StartAsync();
        using var load = await CreditLoad.StartAsync(services, Players, cluster.Describe);
        var seconds = new List<double>();
        for (int kill = 0; kill < Kills; kill++)
        {
            int shard = kill % AutoFailoverCluster.ShardCount;
            int other = (shard + 1) % AutoFailoverCluster.ShardCount;
            await load.WaitForAcksAsync(shard, count: load.Acks(shard) + 50);

            AutoFailoverCluster.Node primary = await cluster.PrimaryAsync(shard);
            await cluster.KillAsync(primary);
            // From when the kill has happened: a request sent while the kill command ran may still have been answered.
            long killed = Stopwatch.GetTimestamp();
            seconds.Add(await load.SecondsToFirstAckAsync(shard, since: killed));
            AutoFailoverCluster.Node promoted = await cluster.PrimaryAsync(shard);
            Assert.NotEqual(primary, promoted);
            // The services followed the promotion by themselves, and say so (once their next connection is open).
            ShardHealth health = services.Services.GetRequiredService<Shards>().Health;
            var watch = Stopwatch.StartNew();
            while (health.ServerOf(shard) != "127.0.0.1:" + promoted.Port && watch.Elapsed < TimeSpan.FromSeconds(10))
                await Task.Delay(50);
            Assert.Equal("127.0.0.1:" + promoted.Port, health.ServerOf(shard));
            await load.WaitForAcksAsync(other, count: load.Acks(other) + 50);
            if (kill + 1 < Kills)
                await cluster.SettleAsync();
        }
        seconds.Sort();
        output.WriteLine($"bench: failover_kills {seconds.Count} kills");
        output.WriteLine($"bench: failover_first_credit_min {seconds[0]:F1} s");
        output.WriteLine($"bench: failover_first_credit_median {seconds[seconds.Count / 2]:F1} s");
        output.WriteLine($"bench: failover_first_credit_max {seconds[^1]:F1} s");

        await load.StopAsync();
        await load.AssertPaidExactlyWhatWasAcknowledgedAsync();
        output.WriteLine($"bench: failover_acknowledged_credits {load.Acks(0) + load.Acks(1)} credits");
    }

    [SkippableFact]
    public async Task A_shard_without_servers_holds_up_only_its_own_accounts()
    {
        Skip.IfNot(cluster.Available, cluster.UnavailableReason);
        await cluster.SettleAsync();
        await using EmbeddedServices services = await StartAsync();
        using var load = await CreditLoad.StartAsync(services, Players, cluster.Describe);
        await load.WaitForAcksAsync(shard: 1, count: 20);

        AutoFailoverCluster.Node[] second = cluster.Nodes.Where(n => n.Shard == 1).ToArray();
        foreach (AutoFailoverCluster.Node node in second)
            await cluster.KillAsync(node);
        long down = Stopwatch.GetTimestamp();
        int before = load.Acks(shard: 1);
        await load.WaitForAcksAsync(shard: 0, count: load.Acks(shard: 0) + 100);
        // Whatever was in flight when the servers died may still have been answered; nothing after that.
        Assert.InRange(load.Acks(shard: 1), before, before + Players);
        int stalled = load.Acks(shard: 1);
        await load.WaitForAcksAsync(shard: 0, count: load.Acks(shard: 0) + 100);
        Assert.Equal(stalled, load.Acks(shard: 1));

        foreach (AutoFailoverCluster.Node node in second)
            cluster.Restart(node);
        output.WriteLine($"bench: shard_outage_first_credit {await load.SecondsToFirstAckAsync(shard: 1, since: down):F1} s");
        await load.StopAsync();
        await load.AssertPaidExactlyWhatWasAcknowledgedAsync();
    }

    private Task<EmbeddedServices> StartAsync() => EmbeddedServices.StartAsync(ServiceConfiguration.WithDefaults(
    [
        new("Storage:Provider", "Postgres"),
        .. Enumerable.Range(0, AutoFailoverCluster.ShardCount)
            .Select(k => new KeyValuePair<string, string?>($"Storage:Postgres:Shards:{k}", cluster.ConnectionString(k))),
        new("Services:ReplySecret", "test-reply-secret-failover"),
        new("AdNetwork:SigningKey", System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256).ExportPkcs8PrivateKeyPem()),
        new("AdNetwork:ImpressionsPerSecond", "0"),
        new("AdNetwork:CompletionsPerSecond", "0"),
        // Every credit pays: the suite is about the servers, not the daily caps.
        new("Reward:DailyCoinCap", "2000000000"),
        new("Reward:Sources:过关红包:DailyCap", "100000000"),
        new("RateLimit:RequestsPerSecond", "0"),
        new("RateLimit:NewSessionsPerMinute", "0"),
        new("Logging:LogLevel:Default", "Critical"),
    ]), Path.GetTempPath());

    /// <summary>Players crediting side by side, each request resent until answered, with what each acknowledged.</summary>
    private sealed class CreditLoad : IDisposable
    {
        private readonly RewardClient _client;
        private readonly Shards _shards;
        private readonly List<(string Token, int Shard)> _players;
        private readonly CancellationTokenSource _stop = new();
        private readonly int[] _acks = new int[AutoFailoverCluster.ShardCount];
        // Per shard: when the latest acknowledged request was first sent, and when its answer came.
        private readonly long[] _firstSent = new long[AutoFailoverCluster.ShardCount];
        private readonly long[] _ackedAt = new long[AutoFailoverCluster.ShardCount];
        private readonly Dictionary<string, long> _paid = [];
        private readonly Dictionary<string, long> _opening = [];
        private Task[] _running = [];

        private Func<string> _describe = () => "";

        private CreditLoad(RewardClient client, Shards shards, List<(string, int)> players)
        {
            _client = client;
            _shards = shards;
            _players = players;
        }

        public static async Task<CreditLoad> StartAsync(EmbeddedServices services, int players, Func<string> describe)
        {
            var client = new RewardClient(services.BaseUrl);
            Shards shards = services.Services.GetRequiredService<Shards>();
            var list = new List<(string, int)>();
            while (list.Count < players || list.Select(p => p.Item2).Distinct().Count() < AutoFailoverCluster.ShardCount)
            {
                string token = (await client.StartAsync()).token!;
                list.Add((token, shards.OfToken(AccountStore.HashToken(token))));
            }
            var load = new CreditLoad(client, shards, list) { _describe = describe };
            foreach ((string token, _) in list)
                load._opening[token] = await load.BalanceAsync(token);
            load._running = list.Select(p => Task.Run(() => load.CreditAsync(p.Item1, p.Item2))).ToArray();
            return load;
        }

        public int Acks(int shard) => Volatile.Read(ref _acks[shard]);

        private async Task CreditAsync(string token, int shard)
        {
            while (!_stop.IsCancellationRequested)
            {
                // A watched ad's receipt, as the game gets one; its shard may be down too, so that is retried as well.
                string? receipt = null;
                while (receipt is null && !_stop.IsCancellationRequested)
                {
                    try
                    {
                        receipt = await _client.ReceiptAsync(token);
                    }
                    catch (HttpRequestException)
                    {
                        await Task.Delay(50);
                    }
                }
                if (receipt is null)
                    return;
                string body = _client.Codec.EncodeRequest(RewardClient.Reward(COIN_FROM.过关红包, receipt));
                long stamp = _client.NextStamp();
                long sent = Stopwatch.GetTimestamp();
                // The same request until it is answered: a lost reply or a failed write is retried as it was.
                while (true)
                {
                    ReplyEnvelope? reply = null;
                    try
                    {
                        reply = _client.Codec.DecodeReply(await _client.PostRawAsync(OPERATION.PERFORM_COIN, body, token, stamp));
                    }
                    catch (HttpRequestException)
                    {
                    }
                    if (reply is { code: 200 })
                    {
                        lock (_paid)
                        {
                            _paid[token] = _paid.GetValueOrDefault(token) + reply.ReadData<BaseResponseInfo>()!.credit;
                        }
                        Interlocked.Increment(ref _acks[shard]);
                        lock (_firstSent)
                        {
                            if (sent > _firstSent[shard])
                                (_firstSent[shard], _ackedAt[shard]) = (sent, Stopwatch.GetTimestamp());
                        }
                        break;
                    }
                    if (reply is not null && reply.code != (int)ERROR_CODE.ERROR)
                        throw new InvalidOperationException($"A credit was refused: {reply.code} {reply.msg}");
                    await Task.Delay(50);
                }
            }
        }

        public async Task WaitForAcksAsync(int shard, int count)
        {
            var watch = Stopwatch.StartNew();
            while (Acks(shard) < count)
            {
                ThrowIfFailed();
                if (watch.Elapsed > TimeSpan.FromSeconds(60))
                    throw new TimeoutException($"Shard {shard} acknowledged {Acks(shard)} credits of {count} in 60 s; {_describe()}");
                await Task.Delay(50);
            }
        }

        /// <summary>Seconds from <paramref name="since"/> to the answer of the shard's first credit sent after it.</summary>
        public async Task<double> SecondsToFirstAckAsync(int shard, long since)
        {
            var watch = Stopwatch.StartNew();
            while (true)
            {
                lock (_firstSent)
                {
                    if (_firstSent[shard] >= since)
                        return Stopwatch.GetElapsedTime(since, _ackedAt[shard]).TotalSeconds;
                }
                ThrowIfFailed();
                if (watch.Elapsed > TimeSpan.FromSeconds(90))
                    throw new TimeoutException($"No credit of shard {shard} was acknowledged within 90 s; {_describe()}");
                await Task.Delay(20);
            }
        }

        public async Task StopAsync()
        {
            _stop.Cancel();
            await Task.WhenAll(_running);
        }

        public async Task AssertPaidExactlyWhatWasAcknowledgedAsync()
        {
            // A credit lost would leave the balance short, a credit paid twice above it.
            foreach ((string token, _) in _players)
            {
                long coins = _paid.GetValueOrDefault(token);
                Assert.Equal(_opening[token] + coins, await BalanceAsync(token));
            }
            ReconciliationReport report = Reconciliation.Run(_shards);
            Assert.True(report.IsClean, $"ledger check failed: {report}");
        }

        /// <summary>The account's balance as the services report it, asked again while a shard that just came back still fails.</summary>
        private async Task<long> BalanceAsync(string token)
        {
            var watch = Stopwatch.StartNew();
            while (true)
            {
                ReplyEnvelope reply = await _client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), token);
                if (reply.code == 200)
                    return reply.ReadData<ResSyncData>()!.total;
                if (watch.Elapsed > TimeSpan.FromSeconds(30))
                    throw new TimeoutException($"The balance could not be read for 30 s: {reply.code} {reply.msg}; {_describe()}");
                await Task.Delay(100);
            }
        }

        private void ThrowIfFailed()
        {
            if (_running.FirstOrDefault(t => t.IsFaulted) is { } failed)
                throw failed.Exception!.InnerException!;
        }

        public void Dispose()
        {
            _stop.Cancel();
            _client.Dispose();
        }
    }
}
