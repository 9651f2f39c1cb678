using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Blokari.Services.Hosting;

/// <summary>
/// HEAD answers wherever GET does (a load balancer's or a monitor's check, a link checker): the request runs as
/// a GET, with its status and headers, and the body is dropped.
/// </summary>
public static class HeadRequests
{
    private const string Item = "request.head";

    /// <summary>True when the request came as HEAD (it runs as a GET): it shows, and must change, nothing.</summary>
    public static bool CameAsHead(HttpContext http) => http.Items.ContainsKey(Item);

    internal static void UseHeadAsGet(this WebApplication app) => app.Use(async (http, next) =>
    {
        if (!HttpMethods.IsHead(http.Request.Method))
        {
            await next(http).ConfigureAwait(false);
            return;
        }
        http.Request.Method = HttpMethods.Get;
        http.Items[Item] = true;
        Stream body = http.Response.Body;
        http.Response.Body = Stream.Null;
        try
        {
            await next(http).ConfigureAwait(false);
        }
        finally
        {
            http.Response.Body = body;
        }
    });
}
