using System.Collections.Concurrent;
using System.Net;
using Blokari.Services.Admin;
using Microsoft.Extensions.Logging;

namespace Blokari.Services.Console.Sessions;

/// <summary>
/// The admin password checked once per sign-in. Each wrong password from an address doubles that address's
/// wait before its answer (from a quarter second to eight seconds); a right one clears it.
/// </summary>
public sealed class PasswordSignIn(AdminPassword? password, TimeProvider clock, ILogger<PasswordSignIn> log) : ISignInCheck
{
    private const int MaxRemembered = 10_000;
    private readonly ConcurrentDictionary<string, int> _failures = new(StringComparer.Ordinal);

    public async Task<bool> CheckAsync(string presented, IPAddress? caller, CancellationToken cancellationToken)
    {
        string address = caller?.ToString() ?? "unknown";
        if (password is not null && password.Verify(presented))
        {
            _failures.TryRemove(address, out _);
            return true;
        }
        if (_failures.Count >= MaxRemembered)
            _failures.Clear();
        int failures = _failures.AddOrUpdate(address, 1, (_, n) => Math.Min(n + 1, 6));
        log.LogWarning("Console sign-in refused: wrong password from {Address} ({Failures} in a row)", address, failures);
        await Task.Delay(TimeSpan.FromMilliseconds(250 << (failures - 1)), clock, cancellationToken).ConfigureAwait(false);
        return false;
    }
}
