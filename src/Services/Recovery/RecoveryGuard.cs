using Blokari.Services.Admin;
using Blokari.Services.Storage;
using Microsoft.Extensions.Logging;

namespace Blokari.Services.Recovery;

/// <summary>
/// Guards recovery codes as the operator sign-in guards passwords, per client address and per account handle:
/// after each wrong code the subject waits (1 s, 2 s, 4 s … up to the longest delay) and after the lock-out count
/// in a row it is refused for the lock-out window (the "Admin:SignIn" settings). An attempt holds its subjects
/// while its code is checked, so one address checks one code at a time. The state lives in the first shard, so
/// every instance counts the same attempts. Logged with the address and counts, never with the code.
/// </summary>
public sealed class RecoveryGuard(WriteQueue writes, SignInThrottleOptions options, TimeProvider clock, ILogger<RecoveryGuard> log)
{
    private const string Partition = "recovery-guard";

    public double RefusalDelaySeconds => options.RefusalDelaySeconds;

    /// <summary>Zero when the attempt may be checked now (its subjects are held until it ends); else how long to wait.</summary>
    public Task<TimeSpan> BeginAsync(IReadOnlyList<string> subjects)
    {
        long now = NowMs;
        long hold = now + (long)(Math.Max(1, options.FirstDelaySeconds) * 1000);
        return writes.Submit(0, Partition, s =>
        {
            long until = 0;
            // Each subject's row is locked until the commit, so two instances never both let an attempt through.
            foreach (string subject in subjects)
            {
                s.Execute("INSERT INTO recovery_throttle (subject, failures, last_ms, until_ms) VALUES (@p0, 0, 0, 0) ON CONFLICT (subject) DO NOTHING", subject);
                until = Math.Max(until, s.ScalarLong("SELECT until_ms FROM recovery_throttle WHERE subject = @p0" + s.Dialect.LockRowSuffix, subject));
            }
            if (until > now)
                return TimeSpan.FromMilliseconds(until - now);
            foreach (string subject in subjects)
                s.Execute("INSERT INTO recovery_throttle (subject, failures, last_ms, until_ms) VALUES (@p0, 0, 0, @p1) " +
                          "ON CONFLICT (subject) DO UPDATE SET until_ms = @p1", subject, hold);
            return TimeSpan.Zero;
        });
    }

    /// <summary>The right code: its subjects start afresh.</summary>
    public Task SucceededAsync(IReadOnlyList<string> subjects) => writes.Submit(0, Partition, s =>
    {
        foreach (string subject in subjects)
            s.Execute("DELETE FROM recovery_throttle WHERE subject = @p0", subject);
        return 0;
    });

    /// <summary>A wrong code: every subject counts one more failure and waits.</summary>
    public async Task FailedAsync(IReadOnlyList<string> subjects, string address)
    {
        long now = NowMs;
        long forget = (long)((options.LockoutMinutes * 60 + options.MaxDelaySeconds) * 1000);
        int worst = await writes.Submit(0, Partition, s =>
        {
            int most = 0;
            foreach (string subject in subjects)
            {
                int failures = 0;
                using (var r = s.Query("SELECT failures, last_ms FROM recovery_throttle WHERE subject = @p0" + s.Dialect.LockRowSuffix, subject))
                {
                    if (r.Read() && now - r.GetInt64(1) <= forget)
                        failures = r.GetInt32(0);
                }
                failures++;
                long until = now + (long)WaitAfter(failures).TotalMilliseconds;
                s.Execute("INSERT INTO recovery_throttle (subject, failures, last_ms, until_ms) VALUES (@p0, @p1, @p2, @p3) " +
                          "ON CONFLICT (subject) DO UPDATE SET failures = @p1, last_ms = @p2, until_ms = @p3", subject, failures, now, until);
                most = Math.Max(most, failures);
            }
            return most;
        }).ConfigureAwait(false);
        if (worst >= options.LockoutFailures)
            log.LogWarning("Wrong recovery code from {Address}: {Failures} in a row, locked out for {Minutes} min", address, worst, options.LockoutMinutes);
        else
            log.LogWarning("Wrong recovery code from {Address}: {Failures} in a row, next attempt in {Seconds} s", address, worst, WaitAfter(worst).TotalSeconds);
    }

    /// <summary>An attempt that came to no verdict (storage failed): its subjects may try again at once.</summary>
    public Task AbandonedAsync(IReadOnlyList<string> subjects) => writes.Submit(0, Partition, s =>
    {
        foreach (string subject in subjects)
            s.Execute("UPDATE recovery_throttle SET until_ms = last_ms WHERE subject = @p0", subject);
        return 0;
    });

    /// <summary>Rows of subjects quiet for longer than a lock-out are dropped (by the housekeeping).</summary>
    public Task<int> SweepAsync()
    {
        long before = NowMs - (long)((options.LockoutMinutes * 60 + options.MaxDelaySeconds) * 1000);
        return writes.Submit(0, Partition, s => s.Execute("DELETE FROM recovery_throttle WHERE until_ms < @p0 AND last_ms < @p0", before));
    }

    private TimeSpan WaitAfter(int failures) => failures >= options.LockoutFailures
        ? TimeSpan.FromMinutes(options.LockoutMinutes)
        : SignInThrottle.DelayAfter(options, failures);

    private long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
