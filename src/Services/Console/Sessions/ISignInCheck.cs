using System.Net;

namespace Blokari.Services.Console.Sessions;

/// <summary>What the sign-in page asks of the admin password: is this the password, for this caller?</summary>
public interface ISignInCheck
{
    /// <summary>
    /// True when <paramref name="password"/> is the admin password. A wrong one is logged (never the password)
    /// and slowed down per address, so the answer may take a while.
    /// </summary>
    Task<bool> CheckAsync(string password, IPAddress? caller, CancellationToken cancellationToken);
}
