using System.Data.Common;
using Npgsql;

namespace Blokari.Services.Storage;

/// <summary>
/// Whether each shard was reached by its last connection attempt, and which server took it: with a standby
/// listed beside the primary, a change of server is a failover (or a switch-over) that the services followed.
/// Fed by every connection a shard's <see cref="Database"/> opens; read by the readiness check and the metrics.
/// </summary>
public sealed class ShardHealth
{
    private readonly int[] _up;
    private readonly Server?[] _server;

    public ShardHealth(int shards)
    {
        _up = new int[shards];
        Array.Fill(_up, 1);
        _server = new Server?[shards];
    }

    /// <summary>A shard's state changed: the shard, and whether it moved to another server.</summary>
    public event Action<int, bool>? Changed;

    public bool IsUp(int shard) => Volatile.Read(ref _up[shard]) == 1;

    /// <summary>The server the shard's last connection reached ("host:port"); null before the first or on SQLite.</summary>
    public string? ServerOf(int shard) => Volatile.Read(ref _server[shard])?.ToString();

    internal void Reached(int shard, DbConnection connection)
    {
        // Every pooled open passes here: the usual case (up, same server) reads and writes nothing shared.
        bool wasDown = Volatile.Read(ref _up[shard]) == 0 && Interlocked.Exchange(ref _up[shard], 1) == 0;
        bool moved = false;
        if (connection is NpgsqlConnection pg && Volatile.Read(ref _server[shard]) is var known
            && (known is null || known.Port != pg.Port || !string.Equals(known.Host, pg.Host, StringComparison.Ordinal)))
            moved = Interlocked.Exchange(ref _server[shard], new Server(pg.Host ?? "", pg.Port)) is not null;
        if (wasDown || moved)
            Changed?.Invoke(shard, moved);
    }

    private sealed record Server(string Host, int Port)
    {
        public override string ToString() => $"{Host}:{Port}";
    }

    internal void Lost(int shard)
    {
        if (Interlocked.Exchange(ref _up[shard], 0) == 1)
            Changed?.Invoke(shard, false);
    }
}
