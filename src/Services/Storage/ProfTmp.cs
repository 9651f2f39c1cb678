/*
 * Adds up elapsed stopwatch ticks per step, indexed alike in both arrays, and reports the totals
 * as text.
 */
namespace Blokari.Services.Storage;
public static class ProfTmp
{
    public static readonly long[] Ticks = new long[16];
    public static readonly string[] Names = ["begin","stored","accounts","daily","signs","decide+json","ins_signs","ins_ledger","upd_acc","daily_ups","ins_idem","commit","complete","batches","items","wait"];
    /// <summary>
    /// Returns its own reading, to pass as the next call's since, so consecutive steps leave no
    /// gap.
    /// </summary>
    public static long Mark(int i, long since) { long now = System.Diagnostics.Stopwatch.GetTimestamp(); Ticks[i] += now - since; return now; }
    /// <summary>
    /// Slots 13 and 14 print raw; ticks elsewhere become milliseconds: 5000 at 10,000,000 per
    /// second give 0.5.
    /// </summary>
    public static string Report() => string.Join("\n", Names.Select((n, i) => i >= 13 && i<15 ? $"{n}: {Ticks[i]}" : $"{n}: {Ticks[i] * 1000.0 / System.Diagnostics.Stopwatch.Frequency:0.0} ms"));
}
