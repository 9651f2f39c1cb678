using Blokari.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Blokari.Services.Reward;

public static class RewardEndpoints
{
    /// <summary>The operation prefix as a path; the operation path follows it as written, so "//user/data" reaches here too.</summary>
    public const string Prefix = "/" + PelliqDefine.ApiPrefix;

    /// <summary>
    /// Every operation under the prefix. Matched by hand rather than by route template: five paths begin with a
    /// slash, which gives an empty segment that route templates do not match.
    /// </summary>
    public static void UseRewardApi(this WebApplication app, int maxBodyBytes)
    {
        RewardPipeline pipeline = app.Services.GetRequiredService<RewardPipeline>();
        Hosting.ServiceMetrics metrics = app.Services.GetRequiredService<Hosting.ServiceMetrics>();
        app.Use(async (http, next) =>
        {
            string path = http.Request.Path.Value ?? "";
            if (!path.StartsWith(Prefix, StringComparison.Ordinal))
            {
                await next(http).ConfigureAwait(false);
                return;
            }
            if (!PelliqDefine.TryFindByPath(path.AsSpan(Prefix.Length), out OperationInfo info))
            {
                http.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            if (!HttpMethods.IsPost(http.Request.Method))
            {
                http.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
                return;
            }
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            string? body = await BodyReader.ReadTextAsync(http.Request, maxBodyBytes).ConfigureAwait(false);
            string stamp = http.Request.QueryString.HasValue ? http.Request.QueryString.Value![1..] : "";
            string reply = await pipeline.AnswerAsync(info, http.Request.Headers[ProtocolHeaders.Token], stamp, body ?? "",
                http.Connection.RemoteIpAddress).ConfigureAwait(false);
            metrics.Request(info.Path, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds);
            http.Response.StatusCode = StatusCodes.Status200OK;
            http.Response.ContentType = "application/json; charset=utf-8";
            await http.Response.WriteAsync(reply).ConfigureAwait(false);
        });
    }
}
