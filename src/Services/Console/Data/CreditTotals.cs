using Blokari.Services.Storage;

namespace Blokari.Services.Console.Data;

/// <summary>
/// Coins credited by reward sources, all time, without summing the whole ledger on each view: per database, the
/// sum of the entries before the last settled day boundary is kept and moved on a day at a time through the
/// ledger's time index; each view sums only the entries since that boundary. The first view after a start sums
/// the older entries once.
/// </summary>
public sealed class CreditTotals
{
    // An entry is stamped when its request arrives and committed moments later: ten minutes past midnight no entry of
    // the day before is still on its way.
    private const long SettleMs = 10 * Stats.Minute;
    private const string Credits = "SELECT COALESCE(SUM(amount), 0) FROM ledger WHERE kind = 'coins' AND source > 0 AND created_ms ";

    private readonly Dictionary<Database, (long Boundary, long Sum)> _settled = new(ReferenceEqualityComparer.Instance);
    private readonly Lock _gate = new();

    public long Of(Database database, SqlSession s, long nowMs)
    {
        long boundary = (nowMs - SettleMs) / Stats.Day * Stats.Day;
        long settled;
        lock (_gate)
        {
            if (!_settled.TryGetValue(database, out var kept) || boundary < kept.Boundary)
                kept = (boundary, s.ScalarLong(Credits + "< @p0", boundary));
            else if (boundary > kept.Boundary)
                kept = (boundary, kept.Sum + s.ScalarLong(Credits + ">= @p0 AND created_ms < @p1", kept.Boundary, boundary));
            _settled[database] = kept;
            settled = kept.Sum;
        }
        return settled + s.ScalarLong(Credits + ">= @p0", boundary);
    }
}
