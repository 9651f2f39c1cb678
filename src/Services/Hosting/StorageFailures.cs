using System.Data.Common;
using System.Net.Sockets;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Blokari.Services.Hosting;

/// <summary>
/// How the operator doors (the admin API, the console) answer when a request fails: storage out of reach gives
/// 503 with Retry-After, anything else 500, and either is one folded log line (<see cref="QuietLog"/>) with the
/// failure's type and message, never a stack trace per request.
/// </summary>
public sealed class StorageFailures(ILogger<StorageFailures> log, TimeProvider clock)
{
    public const int RetryAfterSeconds = 5;
    private readonly QuietLog _quiet = new(log, clock);

    /// <summary>Lines written and failures folded into them.</summary>
    public QuietLog Log => _quiet;

    /// <summary>An endpoint filter that turns a failure of the endpoint into <paramref name="answer"/>'s result.</summary>
    public EndpointFilterDelegate Guard(EndpointFilterDelegate next, string door, Func<HttpContext, bool, IResult> answer) => async ctx =>
    {
        try
        {
            return await next(ctx).ConfigureAwait(false);
        }
        catch (Exception e) when (!ctx.HttpContext.RequestAborted.IsCancellationRequested)
        {
            bool storage = IsStorage(e);
            _quiet.Note(storage ? LogLevel.Warning : LogLevel.Error, door + (storage ? ": storage out of reach" : ": the request failed"),
                e.GetType().Name + ": " + e.Message);
            if (storage)
                ctx.HttpContext.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return answer(ctx.HttpContext, storage);
        }
    };

    /// <summary>A database or the network to it failed (a refused connection, a lost server, a timed-out command).</summary>
    public static bool IsStorage(Exception e)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
        {
            if (x is DbException or SocketException or TimeoutException)
                return true;
        }
        return false;
    }
}
