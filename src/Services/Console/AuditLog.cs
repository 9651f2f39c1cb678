using Blokari.Services.Storage;
using Microsoft.Extensions.Logging;

namespace Blokari.Services.Console;

/// <summary>One operator action as the audit log keeps it.</summary>
public sealed record AuditEntry(long Id, long TimeMs, string Operator, string Address, string Action, string Subject, string Detail);

/// <summary>
/// Every operator action (sign-in, sign-out, settlement, document change, ledger check) with its time, address
/// and what changed, in the first shard. An entry is written after the action it records has committed.
/// </summary>
public sealed class AuditLog(Shards shards, WriteQueue writes, TimeProvider clock, ILogger<AuditLog> log)
{
    public async Task RecordAsync(string who, string address, string action, string subject, string detail)
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        try
        {
            await writes.Submit(0, "audit", s => s.Execute(
                "INSERT INTO audit_log (time_ms, operator, address, action, subject, detail) VALUES (@p0, @p1, @p2, @p3, @p4, @p5)",
                now, Texts.Cut(who, 120), Texts.Cut(address, 64), action, Texts.Cut(subject, 200), Texts.Cut(detail, 2000))).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // The action itself stands; the console log keeps what the table could not.
            log.LogError("Audit entry not stored ({Action} {Subject} by {Who}): {Error}", action, subject, who, e.Message);
        }
    }

    /// <summary>Newest first; <paramref name="before"/> pages back by id.</summary>
    public List<AuditEntry> Page(string? action, long? before, int count) => shards[0].Read(s => s.List(
        "SELECT id, time_ms, operator, address, action, subject, detail FROM audit_log WHERE (@p0 = '' OR action = @p0) AND id < @p1 ORDER BY id DESC LIMIT @p2",
        r => new AuditEntry(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetString(6)),
        action ?? "", before ?? long.MaxValue, count));
}
