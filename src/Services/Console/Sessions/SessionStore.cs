using System.Collections.Concurrent;
using System.Security.Cryptography;
using Blokari.Services.Storage;

namespace Blokari.Services.Console.Sessions;

/// <summary>
/// Console sessions, kept in the first shard so that every instance behind one database knows them. The cookie
/// holds a random id; the table holds only its hash. A session ends at sign-out, after
/// <see cref="ConsoleOptions.SessionIdleMinutes"/> without a request, or <see cref="ConsoleOptions.SessionMaxHours"/>
/// after its sign-in.
/// </summary>
public sealed class SessionStore(Shards shards, WriteQueue writes, TimeProvider clock, ConsoleOptions options)
{
    private const int MaxRemembered = 10_000;

    // The last request of each session this instance served, exact. The table's last-seen time is written only when
    // it lags by more than a tenth of the idle time, so a busy operator does not write on every page, and another
    // instance ends a session at most that much early.
    private readonly ConcurrentDictionary<string, long> _lastRequest = new(StringComparer.Ordinal);
    private long TouchAfterMs => options.SessionIdleMinutes * 6_000L;

    public async Task<(string Cookie, ConsoleSession Session)> OpenAsync(string operatorName, string address)
    {
        string cookie = NewSecret();
        long now = Now;
        var session = new ConsoleSession(Texts.Sha256Hex(cookie), operatorName, NewSecret(), address, now, now);
        await writes.Submit(0, "console", s => s.Execute(
            "INSERT INTO console_sessions (id_hash, operator, csrf, address, created_ms, seen_ms) VALUES (@p0, @p1, @p2, @p3, @p4, @p4)",
            session.IdHash, session.Operator, session.Csrf, session.Address, now)).ConfigureAwait(false);
        return (cookie, session);
    }

    /// <summary>The live session of a cookie, or null (none, unknown, ended or timed out).</summary>
    public async Task<ConsoleSession?> FindAsync(string? cookie)
    {
        if (string.IsNullOrEmpty(cookie) || cookie.Length > 128)
            return null;
        string idHash = Texts.Sha256Hex(cookie);
        ConsoleSession? session = shards[0].Read(s => s.List(
            "SELECT id_hash, operator, csrf, address, created_ms, seen_ms, flash FROM console_sessions WHERE id_hash = @p0 AND ended_ms IS NULL",
            r => new ConsoleSession(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4), r.GetInt64(5),
                Flash.Read(r.IsDBNull(6) ? null : r.GetString(6))), idHash)).FirstOrDefault();
        long now = Now;
        if (session is null)
            return null;
        long seen = Math.Max(session.SeenMs, _lastRequest.GetValueOrDefault(idHash));
        if (now - seen > options.SessionIdleMinutes * 60_000L || now - session.CreatedMs > options.SessionMaxHours * 3_600_000L)
        {
            await EndAsync(session).ConfigureAwait(false);
            return null;
        }
        if (_lastRequest.Count >= MaxRemembered)
            _lastRequest.Clear();
        _lastRequest[idHash] = now;
        if (now - session.SeenMs > TouchAfterMs)
            await writes.Submit(0, "console", s => s.Execute("UPDATE console_sessions SET seen_ms = @p0 WHERE id_hash = @p1", now, idHash)).ConfigureAwait(false);
        return session with { SeenMs = now };
    }

    /// <summary>Keeps a form's outcome for the next page of the session (replacing one not shown yet).</summary>
    public Task SetFlashAsync(ConsoleSession session, Flash flash)
        => writes.Submit(0, "console", s => s.Execute("UPDATE console_sessions SET flash = @p0 WHERE id_hash = @p1", flash.Stored, session.IdHash));

    /// <summary>Forgets a flash once a page showed it; a newer one, set meanwhile, stays.</summary>
    public Task ClearFlashAsync(ConsoleSession session, Flash shown)
        => writes.Submit(0, "console", s => s.Execute("UPDATE console_sessions SET flash = NULL WHERE id_hash = @p0 AND flash = @p1", session.IdHash, shown.Stored));

    public Task EndAsync(ConsoleSession session)
    {
        _lastRequest.TryRemove(session.IdHash, out _);
        return writes.Submit(0, "console", s => s.Execute("UPDATE console_sessions SET ended_ms = @p0 WHERE id_hash = @p1 AND ended_ms IS NULL", Now, session.IdHash));
    }

    /// <summary>A form token or cookie value compared in constant time.</summary>
    public static bool SameSecret(string? presented, string expected)
        => presented is not null && CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.UTF8.GetBytes(presented), System.Text.Encoding.UTF8.GetBytes(expected));

    public static string NewSecret() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
