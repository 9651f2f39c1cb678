using Blokari.Services.Storage;
using Microsoft.Extensions.Logging;

namespace Blokari.Services.Admin;

/// <summary>
/// The wrong operator passwords of each address, in the first shard, so that every instance on one deployment
/// counts the same run of failures and keeps the same wait and lock-out: with the counts in each instance's
/// memory, N instances would give an address N times the attempts. When the shard does not answer, the
/// instance's own count decides (<see cref="SignInThrottle"/>), logged once a minute.
/// </summary>
public sealed class SharedSignInFailures(Shards shards, TimeProvider clock, ILogger<SharedSignInFailures> log)
{
    private readonly Hosting.QuietLog _log = new(log, clock);

    /// <summary>Until when (UTC ms) the address must wait; 0 when it need not, null when the store did not answer.</summary>
    public long? UntilMs(string address) => Try(() => shards[0].Read(s => s.ScalarLong("SELECT until_ms FROM sign_in_throttle WHERE address = @p0", address)));

    /// <summary>Counts a wrong password: the run of failures so far among all instances, and the wait it earns from now.</summary>
    public int? Failed(string address, long nowMs, long forgetMs, Func<int, TimeSpan> waitAfter) => Try(() => shards[0].Write(s =>
    {
        int failures = 0;
        using (var r = s.Query("SELECT failures, last_ms FROM sign_in_throttle WHERE address = @p0" + s.Dialect.LockRowSuffix, address))
        {
            if (r.Read() && nowMs - r.GetInt64(1) <= forgetMs)
                failures = r.GetInt32(0);
        }
        failures++;
        s.Execute("INSERT INTO sign_in_throttle (address, failures, last_ms, until_ms) VALUES (@p0, @p1, @p2, @p3) " +
                  "ON CONFLICT (address) DO UPDATE SET failures = @p1, last_ms = @p2, until_ms = @p3",
            address, failures, nowMs, nowMs + (long)waitAfter(failures).TotalMilliseconds);
        return failures;
    }));

    /// <summary>The right password: the address starts afresh on every instance.</summary>
    public void Succeeded(string address) => Try(() => shards[0].Read(s => s.Execute("DELETE FROM sign_in_throttle WHERE address = @p0", address)));

    private T? Try<T>(Func<T> work) where T : struct
    {
        try
        {
            return work();
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
            _log.Note(LogLevel.Warning, "The shared sign-in failures could not be read; this instance's own count decides", e.GetType().Name + ": " + e.Message);
            return null;
        }
    }
}
