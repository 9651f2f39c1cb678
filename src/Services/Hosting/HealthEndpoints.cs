using Blokari.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Prometheus;

namespace Blokari.Services.Hosting;

/// <summary>
/// What a load balancer and a scraper ask: /health (the process answers), /ready (every store is reachable and
/// its schema is this program's) and /metrics (the Prometheus text; behind the console's network guard, since it
/// names stores and counts of refusals).
/// </summary>
internal static class HealthEndpoints
{
    private static readonly TimeSpan ReadyWait = TimeSpan.FromSeconds(2);

    public static void MapHealth(this WebApplication app)
    {
        Shards shards = app.Services.GetRequiredService<Shards>();
        app.MapMethods("/health", [HttpMethods.Get, HttpMethods.Head], () => Results.Text("alive\n"));
        app.MapMethods("/ready", [HttpMethods.Get, HttpMethods.Head], async () =>
        {
            StoreState[] states = await Task.WhenAll(shards.Stores.Select((db, i) => CheckAsync(db, i))).ConfigureAwait(false);
            bool ready = states.All(s => s.Reachable && s.SchemaCurrent);
            return Results.Json(new { ready, stores = states }, statusCode: ready ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
        });
        app.MapMetrics("/metrics", app.Services.GetRequiredService<ServiceMetrics>().Registry);
    }

    private sealed record StoreState(int Store, bool Reachable, bool SchemaCurrent);

    private static async Task<StoreState> CheckAsync(Database db, int store)
    {
        // A signature store has only its one table; an account shard must be at this program's schema version.
        string sql = db.Schema is not null || db.Health is null ? "SELECT 1" : "SELECT COALESCE(MAX(version), 0) FROM schema_version";
        try
        {
            long value = await Task.Run(() => db.Read(s => s.ScalarLong(sql))).WaitAsync(ReadyWait).ConfigureAwait(false);
            return new StoreState(store, true, sql == "SELECT 1" || value == Migrations.Latest);
        }
        catch (Exception e) when (e is TimeoutException or System.Data.Common.DbException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            return new StoreState(store, false, false);
        }
    }
}
