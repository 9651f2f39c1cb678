using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Blokari.Services.Hosting;

/// <summary>
/// HEAD answers wherever GET does (a load balancer's or a monitor's check, a link checker): the request runs as
/// a GET, with its status and headers, and the body is dropped.
/// </summary>
internal static class HeadRequests
{
    public static void UseHeadAsGet(this WebApplication app) => app.Use(async (http, next) =>
    {
        if (!HttpMethods.IsHead(http.Request.Method))
        {
            await next(http).ConfigureAwait(false);
            return;
        }
        http.Request.Method = HttpMethods.Get;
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
