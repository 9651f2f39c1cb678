using System.Collections.Concurrent;
using System.Net;
using Blokari.Services.Hosting;
using Microsoft.Extensions.Logging;

namespace Blokari.Services.Admin;

/// <summary>
/// Slows down wrong passwords per client address: after each one the address waits (1 s, 2 s, 4 s … up to the
/// longest delay), and after <see cref="SignInThrottleOptions.LockoutFailures"/> in a row it is locked out for the
/// lock-out window. Attempts made while an address waits, or while another attempt of it is being checked, are
/// refused without checking the password, so they cost nothing: an address has at most one password check in
/// flight. Each checked failure is logged with the address and count, never with what was presented. With
/// <paramref name="shared"/> (several instances on one database) the runs of failures and their waits are those
/// every instance counts together.
/// </summary>
public sealed class SignInThrottle(SignInThrottleOptions options, TimeProvider clock, ILogger<SignInThrottle> log, SharedSignInFailures? shared = null)
{
    private const int SweepAbove = 10_000;
    private readonly ConcurrentDictionary<string, State> _addresses = new(StringComparer.Ordinal);

    /// <summary>
    /// Zero when an attempt of <paramref name="address"/> may be checked now (end it with <see cref="Failed"/>,
    /// <see cref="Succeeded"/> or <see cref="Abandoned"/>); else how long the address should wait.
    /// </summary>
    public TimeSpan Begin(IPAddress? address)
    {
        if (_addresses.Count > SweepAbove)
            Sweep();
        string key = ClientAddress.Key(address);
        State state = _addresses.GetOrAdd(key, static _ => new State());
        // Another instance's count may hold the address back although this one's does not.
        DateTimeOffset sharedUntil = shared?.UntilMs(key) is long ms and > 0 ? DateTimeOffset.FromUnixTimeMilliseconds(ms) : DateTimeOffset.MinValue;
        lock (state)
        {
            TimeSpan wait = (sharedUntil > state.Until ? sharedUntil : state.Until) - clock.GetUtcNow();
            if (wait <= TimeSpan.Zero && !state.Checking)
            {
                state.Checking = true;
                return TimeSpan.Zero;
            }
            state.Refused++;
            return wait > TimeSpan.Zero ? wait : TimeSpan.FromSeconds(Math.Max(1, options.FirstDelaySeconds));
        }
    }

    /// <summary>An attempt that came to no verdict (the caller went away): the address may try again.</summary>
    public void Abandoned(IPAddress? address)
    {
        if (_addresses.TryGetValue(ClientAddress.Key(address), out State? state))
        {
            lock (state)
                state.Checking = false;
        }
    }

    /// <summary>A wrong password from <paramref name="address"/>; <paramref name="where"/> names the door ("admin API", "console").</summary>
    public void Failed(IPAddress? address, string where)
    {
        string key = ClientAddress.Key(address);
        State state = _addresses.GetOrAdd(key, static _ => new State());
        int failures;
        long refused;
        TimeSpan wait;
        lock (state)
        {
            DateTimeOffset now = clock.GetUtcNow();
            if (now - state.Last > Forget)
                state.Failures = 0;
            state.Failures++;
            state.Last = now;
            state.Checking = false;
            failures = state.Failures;
            if (shared?.Failed(key, now.ToUnixTimeMilliseconds(), (long)Forget.TotalMilliseconds, WaitAfter) is int counted)
                failures = state.Failures = Math.Max(failures, counted);
            wait = WaitAfter(failures);
            state.Until = now + wait;
            refused = state.Refused;
            state.Refused = 0;
        }
        if (failures >= options.LockoutFailures)
            log.LogWarning("Wrong {Where} password from {Address}: {Failures} in a row, locked out for {Minutes} min ({Refused} attempts refused while waiting)",
                where, key, failures, options.LockoutMinutes, refused);
        else
            log.LogWarning("Wrong {Where} password from {Address}: {Failures} in a row, next attempt in {Seconds} s ({Refused} attempts refused while waiting)",
                where, key, failures, wait.TotalSeconds, refused);
    }

    /// <summary>The right password: the address starts afresh.</summary>
    public void Succeeded(IPAddress? address)
    {
        string key = ClientAddress.Key(address);
        // Only a run this instance saw, or that the shared count may hold, needs clearing there.
        if (_addresses.TryRemove(key, out _))
            shared?.Succeeded(key);
    }

    private TimeSpan WaitAfter(int failures) => failures >= options.LockoutFailures ? TimeSpan.FromMinutes(options.LockoutMinutes) : DelayAfter(options, failures);

    /// <summary>The wait after <paramref name="failures"/> wrong attempts in a row, before the lock-out.</summary>
    public static TimeSpan DelayAfter(SignInThrottleOptions options, int failures)
        => TimeSpan.FromSeconds(Math.Min(options.MaxDelaySeconds, options.FirstDelaySeconds * Math.Pow(2, Math.Min(failures - 1, 30))));

    /// <summary>A run of failures is forgotten once the address has been quiet for a lock-out window after its last wait.</summary>
    private TimeSpan Forget => TimeSpan.FromMinutes(options.LockoutMinutes) + TimeSpan.FromSeconds(options.MaxDelaySeconds);

    private void Sweep()
    {
        DateTimeOffset now = clock.GetUtcNow();
        foreach ((string key, State state) in _addresses)
        {
            bool idle;
            lock (state)
                idle = now - state.Last > Forget && state.Until <= now && !state.Checking;
            if (idle)
                _addresses.TryRemove(key, out _);
        }
    }

    private sealed class State
    {
        public int Failures;
        public DateTimeOffset Last;
        public DateTimeOffset Until;
        public long Refused;
        public bool Checking;
    }
}
