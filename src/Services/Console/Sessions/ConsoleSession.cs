namespace Blokari.Services.Console.Sessions;

/// <summary>
/// A signed-in operator. <see cref="Csrf"/> is the form token every POST of the session must carry;
/// <see cref="Tag"/> names the session in the audit log without giving its cookie away.
/// </summary>
public sealed record ConsoleSession(string IdHash, string Operator, string Csrf, string Address, long CreatedMs, long SeenMs)
{
    public string Tag => IdHash[..8];

    /// <summary>Who did something, as the audit log and a settled payout record it.</summary>
    public string Who => $"{Operator} (session {Tag})";
}
