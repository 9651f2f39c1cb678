using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Blokari.Services.Admin;

/// <summary>What a sign-in attempt came to.</summary>
public enum SignInResult
{
    Accepted,
    /// <summary>A wrong password (logged and counted against the address).</summary>
    Rejected,
    /// <summary>The address must wait (<see cref="SignInOutcome.RetryAfter"/>); the password was not checked.</summary>
    Throttled,
    /// <summary>No password hash is configured: the operator doors are shut.</summary>
    Off,
}

public readonly record struct SignInOutcome(SignInResult Result, TimeSpan RetryAfter = default)
{
    public bool Accepted => Result == SignInResult.Accepted;
}

/// <summary>
/// Checks operator passwords for every operator door (the admin API, the console's sign-in). Wrong passwords are
/// slowed down per address by <see cref="SignInThrottle"/>. The costly PBKDF2 hash runs at most once per
/// presented credential: outcomes are remembered under a keyed digest (a key of this process, so the table
/// itself tells nothing), and at most a few hashes run at once, so a storm of attempts cannot take the
/// processors from the reward exchange. A refused attempt is held for a moment before its answer, so a
/// client that hammers gets few answers and costs little.
/// </summary>
public sealed class AdminAuth
{
    private const int RememberAtMost = 4096;
    private readonly AdminPassword? _password;
    private readonly SignInThrottle _throttle;
    private readonly SemaphoreSlim _hashing;
    private readonly byte[] _digestKey = RandomNumberGenerator.GetBytes(32);
    private readonly ConcurrentDictionary<string, bool> _known = new(StringComparer.Ordinal);
    private readonly double _refusalDelaySeconds;
    private long _hashes;

    public AdminAuth(AdminPassword? password, SignInThrottle throttle, SignInThrottleOptions options)
    {
        _password = password;
        _throttle = throttle;
        _refusalDelaySeconds = options.RefusalDelaySeconds;
        int concurrent = options.ConcurrentHashes > 0 ? options.ConcurrentHashes : Math.Max(1, Environment.ProcessorCount / 4);
        _hashing = new SemaphoreSlim(concurrent, concurrent);
    }

    public bool IsOn => _password is not null;

    /// <summary>Password hashes computed since start.</summary>
    public long HashesComputed => Interlocked.Read(ref _hashes);

    /// <summary>
    /// Checks <paramref name="password"/> presented from <paramref name="address"/> at the door named
    /// <paramref name="where"/>. A throttled address is answered at once, without hashing.
    /// </summary>
    public async Task<SignInOutcome> SignInAsync(IPAddress? address, string? password, string where, CancellationToken cancellationToken = default)
    {
        if (_password is null)
            return new SignInOutcome(SignInResult.Off);
        if (string.IsNullOrEmpty(password))
            return new SignInOutcome(SignInResult.Rejected); // no attempt (a client's first, unauthenticated call): nothing to count
        TimeSpan wait = _throttle.Begin(address);
        if (wait > TimeSpan.Zero)
        {
            TimeSpan hold = TimeSpan.FromSeconds(Math.Min(wait.TotalSeconds, _refusalDelaySeconds));
            if (hold > TimeSpan.Zero)
                await Task.Delay(hold, cancellationToken).ConfigureAwait(false);
            return new SignInOutcome(SignInResult.Throttled, wait - hold);
        }
        bool right;
        try
        {
            right = await VerifyOnceAsync(password, cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            _throttle.Abandoned(address);
            throw;
        }
        if (right)
        {
            _throttle.Succeeded(address);
            return new SignInOutcome(SignInResult.Accepted);
        }
        _throttle.Failed(address, where);
        return new SignInOutcome(SignInResult.Rejected);
    }

    /// <summary>The admin API's check of an HTTP request: null when it may go on, else the refusal to send.</summary>
    public async Task<IResult?> RefusalAsync(HttpContext http)
    {
        SignInOutcome outcome = await SignInAsync(http.Connection.RemoteIpAddress, Presented(http.Request.Headers.Authorization.ToString()),
            "admin API", http.RequestAborted).ConfigureAwait(false);
        switch (outcome.Result)
        {
            case SignInResult.Accepted:
                return null;
            case SignInResult.Off:
                return Results.Problem("The admin API is off: set \"Admin:PasswordHash\".", statusCode: StatusCodes.Status403Forbidden);
            case SignInResult.Throttled:
                http.Response.Headers.RetryAfter = RetryAfterSeconds(outcome.RetryAfter);
                return Results.Problem("Too many wrong passwords from this address; try again later.", statusCode: StatusCodes.Status429TooManyRequests);
            default:
                http.Response.Headers.WWWAuthenticate = "Basic realm=\"blokari-admin\"";
                return Results.Unauthorized();
        }
    }

    /// <summary>Whole seconds, rounded up, for a Retry-After header.</summary>
    public static string RetryAfterSeconds(TimeSpan wait)
        => Math.Max(1, (long)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private async Task<bool> VerifyOnceAsync(string password, CancellationToken cancellationToken)
    {
        string digest = Convert.ToBase64String(HMACSHA256.HashData(_digestKey, Encoding.UTF8.GetBytes(password)));
        if (_known.TryGetValue(digest, out bool known))
            return known;
        await _hashing.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            if (_known.TryGetValue(digest, out known))
                return known;
            Interlocked.Increment(ref _hashes);
            bool right = _password!.Verify(password);
            if (_known.Count >= RememberAtMost)
                ForgetWrongOnes();
            _known[digest] = right;
            return right;
        }
        finally
        {
            _hashing.Release();
        }
    }

    private void ForgetWrongOnes()
    {
        foreach ((string digest, bool right) in _known)
        {
            if (!right)
                _known.TryRemove(digest, out _);
        }
    }

    private static string? Presented(string header)
    {
        if (header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
            return header[7..].Trim();
        if (!header.StartsWith("Basic ", StringComparison.OrdinalIgnoreCase))
            return null;
        try
        {
            string pair = Encoding.UTF8.GetString(Convert.FromBase64String(header[6..].Trim()));
            int colon = pair.IndexOf(':', StringComparison.Ordinal);
            return colon < 0 ? null : pair[(colon + 1)..];
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
