using System.Text;
using Microsoft.AspNetCore.Http;

namespace Blokari.Services.Admin;

/// <summary>
/// Guards the operator endpoints: the password travels as HTTP Basic credentials (any user name) or as a
/// bearer value, and is checked against <see cref="AdminPassword"/>. Without a configured hash every call is refused.
/// </summary>
public sealed class AdminAuth(AdminPassword? password)
{
    public IResult? Refusal(HttpContext http)
    {
        if (password is null)
            return Results.Problem("The admin API is off: set \"Admin:PasswordHash\".", statusCode: StatusCodes.Status403Forbidden);
        string? presented = Presented(http.Request.Headers.Authorization.ToString());
        if (presented is not null && password.Verify(presented))
            return null;
        http.Response.Headers.WWWAuthenticate = "Basic realm=\"blokari-admin\"";
        return Results.Unauthorized();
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
