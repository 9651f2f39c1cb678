/*
 * Runs the move-shard tool as a child process against PostgreSQL databases and checks both its
 * refusals and its copy. The test fills three shards through running services, records each
 * account's balance, and tries a move while they are up. It then stops them, copies the third
 * shard and starts services on a list with the copy in its place. StartAsync turns a connection
 * string's position in the list into its shard number, and MoveAsync runs the tool, checks its
 * exit code and returns its text for the asserts.
 */
using System.Diagnostics;
using Blokari.Protocol;
using Blokari.Services.Hosting;
using Blokari.Services.Storage;
using Blokari.Services.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Blokari.Services.Tests;

/// <summary>
/// A shard database moved whole to another server (tools/ShardMove): refused while the services use it, then
/// copied and checked, and the services started on the new list find every account as it was.
/// </summary>
public sealed class ShardMoveTests(PostgresServices fixture) : IClassFixture<PostgresServices>
{
    [SkippableFact]
    public async Task A_moved_shard_keeps_every_account_balance_and_ledger_entry()
    {
        Skip.IfNot(fixture.Available, fixture.UnavailableReason);
        string name = "blokari_move_" + Guid.NewGuid().ToString("N")[..8];
        string[] shards = [.. Enumerable.Range(0, 3).Select(k => fixture.CreateDatabase($"{name}_{k}"))];
        var balances = new Dictionary<string, long>();
        await using (EmbeddedServices services = await StartAsync(shards))
        {
            using var client = new RewardClient(services.BaseUrl);
            for (int i = 0; i < 12; i++)
            {
                string token = (await client.StartAsync()).token!;
                Assert.Equal(200, (await client.PostAsync(OPERATION.PERFORM_COIN, await client.PaidRewardAsync(COIN_FROM.过关红包, token), token)).code);
                balances[token] = (await client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), token)).ReadData<ResSyncData>()!.total;
            }
            // Must stay inside the using block, since this refusal depends on the services still
            // running. The target is a fresh database, so the tool cannot be refusing it for being
            // non-empty.
            Assert.Contains("stop the services' instances", await MoveAsync(shards[2], fixture.CreateDatabase($"{name}_busy"), expectExit: 1));
        }
        // Npgsql pools belong to this process and outlive the disposed services, so their idle
        // connections would still be open on the source when the tool runs again.
        NpgsqlConnection.ClearAllPools();

        string moved = fixture.CreateDatabase($"{name}_moved");
        string said = await MoveAsync(shards[2], moved, expectExit: 0);
        Assert.Contains("copied shard 2 of 3", said);
        Assert.Contains("now point this shard's entry", said);
        Assert.Contains("the target database is not empty", await MoveAsync(shards[1], moved, expectExit: 1));

        // The copy takes index 2, the place its source had; at another index it would be offered
        // as a different shard.
        await using EmbeddedServices after = await StartAsync([shards[0], shards[1], moved]);
        using var again = new RewardClient(after.BaseUrl);
        foreach ((string token, long balance) in balances)
            Assert.Equal(balance, (await again.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), token)).ReadData<ResSyncData>()!.total);
        Assert.True(Reconciliation.Run(after.Services.GetRequiredService<Shards>()).IsClean);
    }

    private Task<EmbeddedServices> StartAsync(string[] shards) => EmbeddedServices.StartAsync(ServiceConfiguration.WithDefaults(
    [
        new("Storage:Provider", "Postgres"),
        .. shards.Select((c, k) => new KeyValuePair<string, string?>($"Storage:Postgres:Shards:{k}", c)),
        .. fixture.SharedInstanceSettings(),
        new("Storage:WriterLanes", "1"),
        new("RateLimit:NewSessionsPerMinute", "0"),
        new("AdNetwork:ImpressionsPerSecond", "0"),
        new("AdNetwork:CompletionsPerSecond", "0"),
        new("Logging:LogLevel:Default", "Warning"),
    ]), Path.GetTempPath());

    /// <summary>Runs the tool as an operator would, with libpq connection strings, and answers what it said.</summary>
    private static async Task<string> MoveAsync(string from, string to, int expectExit)
    {
        var start = new ProcessStartInfo(Path.Combine(Blokari.Tools.RepoRoot.Find(), "tools", "ShardMove", "move-shard"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Libpq(from));
        start.ArgumentList.Add(Libpq(to));
        using Process process = Process.Start(start)!;
        // Standard output is read in the background while standard error is awaited. Draining one
        // pipe after the other could hang: the tool would block on the full one and never exit.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        string errors = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        string said = await output + errors;
        Assert.True(process.ExitCode == expectExit, $"move-shard exited with {process.ExitCode}: {said}");
        return said;
    }

    private static string Libpq(string npgsql)
    {
        // Only these four settings reach the tool. It has to connect without anything else the
        // Npgsql string holds, such as a password.
        var b = new NpgsqlConnectionStringBuilder(npgsql);
        return $"host={b.Host} port={b.Port} user={b.Username} dbname={b.Database}";
    }
}
