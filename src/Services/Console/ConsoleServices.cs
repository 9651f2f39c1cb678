/*
 * Carries the stores, clock and options that MapConsole gathers once and hands to each page's Map
 * call, so requests share these same instances.
 */
using Blokari.Services.Admin;
using Blokari.Services.Analytics;
using Blokari.Services.Console.Data;
using Blokari.Services.Console.Sessions;
using Blokari.Services.RemoteConfig;
using Blokari.Services.Signals;
using Blokari.Services.Storage;

namespace Blokari.Services.Console;

/// <summary>What the console's pages stand on, made once when the console is mapped.</summary>
public sealed class ConsoleServices
{
    public required Shards Shards { get; init; }
    public required WriteQueue Writes { get; init; }
    public required TimeProvider Clock { get; init; }
    public required SessionStore Sessions { get; init; }
    public required AdminAuth SignIn { get; init; }
    public required AuditLog Audit { get; init; }
    public required RemoteConfigDocuments Documents { get; init; }
    public required AbuseSignals Signals { get; init; }
    public required EventLog Events { get; init; }
    public ConsoleOptions Options { get; init; } = new();
    /// <summary>
    /// Holds sums already read, so it must outlive single requests; a fresh instance would sum the
    /// older ledger entries again.
    /// </summary>
    public CreditTotals Credited { get; } = new();

    /// <summary>
    /// Read anew on each access; keep it in a local where several values must agree.
    /// </summary>
    public long NowMs => Clock.GetUtcNow().ToUnixTimeMilliseconds();
}
