using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Blokari.Services.Hosting;

/// <summary>The answer of an HTTP endpoint to a caller past its rate limit: 429, with when to try again.</summary>
public static class TooManyRequests
{
    public static IResult Answer(HttpContext http, string detail, int retryAfterSeconds = 10)
    {
        http.Response.Headers.RetryAfter = retryAfterSeconds.ToString(CultureInfo.InvariantCulture);
        return Results.Problem(detail, statusCode: StatusCodes.Status429TooManyRequests);
    }
}
