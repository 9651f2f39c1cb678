namespace Blokari.Services.Console.Sessions;

/// <summary>
/// A signed-in operator. <see cref="Csrf"/> is the form token every POST of the session must carry;
/// <see cref="Tag"/> names the session in the audit log without giving its cookie away; <see cref="Flash"/> holds the
/// banners of the last form's outcome until a page shows them.
/// </summary>
public sealed record ConsoleSession(string IdHash, string Operator, string Csrf, string Address, long CreatedMs, long SeenMs, Flash? Flash = null)
{
    public string Tag => IdHash[..8];

    /// <summary>Who did something, as the audit log and a settled payout record it.</summary>
    public string Who => $"{Operator} (session {Tag})";
}

/// <summary>What the last form did, shown once on the page after it: a success and a failure, either may be empty.</summary>
public sealed record Flash(string Ok, string Error)
{
    public string Stored => System.Text.Json.JsonSerializer.Serialize(new[] { Ok, Error });

    public static Flash? Read(string? stored)
    {
        try
        {
            return stored is null ? null : System.Text.Json.JsonSerializer.Deserialize<string[]>(stored) is [string ok, string error] ? new Flash(ok, error) : null;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }
}
