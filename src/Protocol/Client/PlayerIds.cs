using System.Security.Cryptography;
using System.Text;

namespace Blokari.Protocol;

/// <summary>
/// The id a player is known by outside the reward exchange (the settings screen, support mail, analytics): the first
/// six bytes of the SHA-256 of the account token as 12 upper-case hex digits. It names the account without being
/// able to act as it, where the token itself signs the player's requests.
/// </summary>
public static class PlayerIds
{
    public const int Length = 12;

    /// <summary>The id of <paramref name="token"/>; empty for an empty token (before the first login).</summary>
    public static string Of(string? token)
        => string.IsNullOrEmpty(token) ? "" : Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)), 0, Length / 2);

    /// <summary>The same id from the token's SHA-256 in lower-case hex, as the services store it.</summary>
    public static string OfHash(string tokenHash) => tokenHash.Length == 64 ? tokenHash[..Length].ToUpperInvariant() : "";
}
