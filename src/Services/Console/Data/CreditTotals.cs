using Blokari.Services.Storage;

namespace Blokari.Services.Console.Data;

/// <summary>
/// Coins credited by reward sources, all time and per day, without summing the ledger's past on each view: per
/// database, the sum of the entries before the last settled day boundary is kept and moved on a day at a time
/// through the ledger's time index, and so is each settled day's own sum; a view reads only the entries since
/// that boundary. The first view after a start sums the older entries once.
/// </summary>
public sealed class CreditTotals
{
    // An entry is stamped when its request arrives and committed moments later: ten minutes past midnight no entry of
    // the day before is still on its way.
    private const long SettleMs = 10 * Stats.Minute;
    private const string Credits = "SELECT COALESCE(SUM(amount), 0) FROM ledger WHERE kind = 'coins' AND source > 0 AND created_ms ";

    private readonly Dictionary<Database, (long Boundary, long Sum)> _settled = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Database, long Day), long> _days = [];
    private readonly Lock _gate = new();

    /// <summary>
    /// All coins credited in <paramref name="database"/>; <paramref name="sinceTodayMs"/> is what the caller read for
    /// today already (since 00:00 UTC), so today's entries are read once.
    /// </summary>
    public long Of(Database database, SqlSession s, long nowMs, long sinceTodayMs)
    {
        long boundary = Boundary(nowMs);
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
        return settled + (boundary == nowMs / Stats.Day * Stats.Day ? sinceTodayMs : s.ScalarLong(Credits + ">= @p0", boundary));
    }

    /// <summary>Coins credited in each of the last <paramref name="days"/> UTC days (oldest first); settled days are read once.</summary>
    public long[] PerDay(Database database, SqlSession s, long nowMs, int days)
    {
        long today = nowMs / Stats.Day;
        long settledBefore = Boundary(nowMs) / Stats.Day;
        var sums = new long[days];
        for (int i = 0; i < days; i++)
        {
            long day = today - days + 1 + i;
            if (day < settledBefore)
            {
                lock (_gate)
                {
                    if (!_days.TryGetValue((database, day), out sums[i]))
                        _days[(database, day)] = sums[i] = s.ScalarLong(Credits + ">= @p0 AND created_ms < @p1", day * Stats.Day, (day + 1) * Stats.Day);
                }
            }
            else
            {
                sums[i] = s.ScalarLong(Credits + ">= @p0 AND created_ms < @p1", day * Stats.Day, (day + 1) * Stats.Day);
            }
        }
        lock (_gate)
            _days.Keys.Where(k => k.Day < today - 60).ToList().ForEach(k => _days.Remove(k));
        return sums;
    }

    private static long Boundary(long nowMs) => (nowMs - SettleMs) / Stats.Day * Stats.Day;
}
