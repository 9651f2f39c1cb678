using System.Data.Common;
using Blokari.Services.Storage;

namespace Blokari.Services.Reward;

/// <summary>
/// A once-only source pays once per device as well as once per account: an account that a device opened after
/// a reset (or several) finds what the device's earlier accounts were paid. The counts are the lifetime rows of
/// every account opened on the device; a device's accounts all live in its shard, where it opened them.
/// </summary>
internal sealed class DeviceOnce
{
    private readonly Dictionary<long, string> _deviceOf = new();
    private readonly Dictionary<(string Device, int Source), int> _counts = new();

    private DeviceOnce()
    {
    }

    public static readonly DeviceOnce None = new();

    /// <summary>The devices of <paramref name="accountIds"/> and what their accounts were paid of once-only sources.</summary>
    public static DeviceOnce Read(SqlSession s, IReadOnlyCollection<long> accountIds)
    {
        var found = new DeviceOnce();
        foreach (long[] chunk in accountIds.Distinct().Chunk(s.Dialect.RowsPerStatement))
        {
            using DbDataReader r = s.Query(
                $"SELECT id, opened_device FROM accounts WHERE opened_device <> '' AND id IN ({SqlSession.List(0, chunk.Length)})", chunk.Cast<object?>().ToArray());
            while (r.Read())
                found._deviceOf[r.GetInt64(0)] = r.GetString(1);
        }
        // Another account of a device may be credited on another writer lane at the same moment: the device's
        // credits wait for each other here, and the counts below, read afterwards, include what the other paid.
        s.Dialect.LockNames(s, found._deviceOf.Values.Select(device => "once-only device:" + device));
        foreach (string[] chunk in found._deviceOf.Values.Distinct(StringComparer.Ordinal).Chunk(s.Dialect.RowsPerStatement))
        {
            object?[] args = [Operations.CreditCoin.LifetimeDay, .. chunk];
            using DbDataReader r = s.Query(
                "SELECT a.opened_device, d.source, SUM(d.count) FROM accounts a JOIN daily_counts d ON d.account_id = a.id " +
                $"WHERE d.day = @p0 AND a.opened_device IN ({SqlSession.List(1, chunk.Length)}) GROUP BY a.opened_device, d.source", args);
            while (r.Read())
                found._counts[(r.GetString(0), r.GetInt32(1))] = (int)r.GetInt64(2);
        }
        return found;
    }

    /// <summary>The credits of <paramref name="source"/> so far on the account's device, at least <paramref name="ownCount"/>.</summary>
    public int SoFar(long accountId, int source, int ownCount)
        => _deviceOf.TryGetValue(accountId, out string? device) ? Math.Max(ownCount, _counts.GetValueOrDefault((device, source))) : ownCount;

    /// <summary>One more credit of <paramref name="source"/> on the account's device.</summary>
    public void Add(long accountId, int source)
    {
        if (_deviceOf.TryGetValue(accountId, out string? device))
            _counts[(device, source)] = _counts.GetValueOrDefault((device, source)) + 1;
    }
}
