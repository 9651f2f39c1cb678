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
    private readonly string?[] _server;

    public ShardHealth(int shards)
    {
        _up = new int[shards];
        Array.Fill(_up, 1);
        _server = new string?[shards];
    }

    /// <summary>A shard's state changed: the shard, and whether it moved to another server.</summary>
    public event Action<int, bool>? Changed;

    public bool IsUp(int shard) => Volatile.Read(ref _up[shard]) == 1;

    /// <summary>The server the shard's last connection reached ("host:port"); null before the first or on SQLite.</summary>
    public string? ServerOf(int shard) => Volatile.Read(ref _server[shard]);

    internal void Reached(int shard, DbConnection connection)
    {
        string? server = connection is NpgsqlConnection pg ? $"{pg.Host}:{pg.Port}" : null;
        bool wasDown = Interlocked.Exchange(ref _up[shard], 1) == 0;
        string? before = server is null ? null : Interlocked.Exchange(ref _server[shard], server);
        bool moved = before is not null && !string.Equals(before, server, StringComparison.Ordinal);
        if (wasDown || moved)
            Changed?.Invoke(shard, moved);
    }

    internal void Lost(int shard)
    {
        if (Interlocked.Exchange(ref _up[shard], 0) == 1)
            Changed?.Invoke(shard, false);
    }
}
