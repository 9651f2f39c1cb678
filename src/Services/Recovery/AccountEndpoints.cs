/*
 * Translates account-recovery HTTP calls into calls on AccountRecovery and its results into status
 * codes, keeping no state of its own. The status and bind routes first pass Caller, which refuses
 * a blank token and spends a per-token permit; a null result afterwards goes to NoAccount, which
 * spends a per-address permit. The recover route takes no token, so its throttling happens inside
 * RecoverAsync, by address and code handle. The unbind route runs only after the group's admin
 * filter lets the request through.
 */
using System.Text.Json;
using Blokari.Protocol;
using Blokari.Services.Admin;
using Blokari.Services.Hosting;
using Blokari.Services.Reward;
using Blokari.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Blokari.Services.Recovery;

/// <summary>
/// The account's recovery, beside the reward exchange (the player's token in the "token" header, JSON bodies):
/// POST /v1/account/status answers {"bound", "boundMs"}, /v1/account/bind a new code {"code"} (shown once, never
/// stored), /v1/account/recover with {"code", "installation"} the moved account's new token and stored game data {"token", "gameData"}, or 403 for
/// any code that opens nothing and 429 (Retry-After) while the address or the account must wait. The operator
/// unbinds an account with POST /admin/accounts/{id}/unbind.
/// </summary>
public static class AccountEndpoints
{
    private const int MaxBodyBytes = 4096;
    public const string WrongCode = "the recovery code is not valid";

    public static void MapAccountRecovery(this WebApplication app)
    {
        app.MapPost("/v1/account/status", async (HttpContext http, AccountRecovery recovery, RequestLimits limits) =>
        {
            // Has to precede the lookup, since a missing header would otherwise be hashed and
            // looked up like a real token.
            if (Caller(http, limits) is { } refusal) return refusal;
            Bindings.Status? status = await recovery.StatusAsync(TokenHash(http)).ConfigureAwait(false);
            return status is null ? NoAccount(http, limits) : Results.Json(new { bound = status.Bound, boundMs = status.BoundMs });
        });

        app.MapPost("/v1/account/bind", async (HttpContext http, AccountRecovery recovery, RequestLimits limits) =>
        {
            if (Caller(http, limits) is { } refusal) return refusal;
            // Each call replaces the earlier code, so a client that loses this answer has to bind
            // again; only a digest remains on the server.
            string? code = await recovery.NewCodeAsync(TokenHash(http), http.Connection.RemoteIpAddress).ConfigureAwait(false);
            return code is null ? NoAccount(http, limits) : Results.Json(new { code });
        });

        app.MapPost("/v1/account/recover", async (HttpContext http, AccountRecovery recovery) =>
        {
            string? body = await BodyReader.ReadTextAsync(http.Request, MaxBodyBytes).ConfigureAwait(false);
            if (body is null || !TryRead(body, out string? code, out string installation))
                return Results.BadRequest(new { error = "expected {\"code\": …, \"installation\": …}" });
            // A null code still goes through, so that it counts as a wrong attempt against the
            // address. The call may pause before it reports Throttled.
            AccountRecovery.Outcome outcome = await recovery.RecoverAsync(code, installation, http.Connection.RemoteIpAddress).ConfigureAwait(false);
            // Retry-After is in whole seconds, rounded up and at least 1: 5.4 s left becomes 6,
            // and 0 becomes 1.
            return outcome.Verdict switch
            {
                AccountRecovery.Verdict.Moved => Results.Json(new { token = outcome.Token, gameData = outcome.GameData }),
                AccountRecovery.Verdict.Throttled => TooManyRequests.Answer(http, "too many recovery attempts; wait before the next",
                    (int)Math.Ceiling(Math.Max(1, outcome.RetryAfter.TotalSeconds))),
                _ => Results.Json(new { error = WrongCode }, statusCode: StatusCodes.Status403Forbidden),
            };
        });

        // A non-null refusal becomes the response and the handler is skipped; null lets the
        // request go on. The filter sits on the group, so it covers routes added to this chain.
        app.MapGroup("/admin/accounts")
            .AddEndpointFilter(async (ctx, next) =>
                await ctx.HttpContext.RequestServices.GetRequiredService<AdminAuth>().RefusalAsync(ctx.HttpContext).ConfigureAwait(false)
                    ?? await next(ctx).ConfigureAwait(false))
            .MapPost("/{id:long}/unbind", async (long id, HttpContext http, AccountRecovery recovery) =>
            {
                string address = http.Connection.RemoteIpAddress?.ToString() ?? "unknown";
                // False covers both an unknown id and an account without a binding, so repeating a
                // successful unbind answers 404.
                return await recovery.UnbindAsync(id, "admin API from " + address, address, "unbound through the admin API").ConfigureAwait(false)
                    ? Results.Json(new { id, unbound = true })
                    : Results.NotFound(new { error = "no bound account has this id" });
            });
    }

    private static string TokenHash(HttpContext http) => AccountStore.HashToken(Token(http));

    /// <summary>
    /// An absent header reads as an empty string, which Caller relies on to detect a missing token.
    /// </summary>
    private static string Token(HttpContext http) => http.Request.Headers[ProtocolHeaders.Token].ToString().Trim();

    /// <summary>A caller without a token, or past its token's limit, is refused before any read.</summary>
    private static IResult? Caller(HttpContext http, RequestLimits limits)
    {
        string token = Token(http);
        if (token.Length == 0)
            return NoAccount(http, limits);
        // Null means the request may proceed; the permit is already spent by then.
        return limits.PerToken.TryAcquire(AccountStore.HashToken(token)) ? null : TooManyRequests.Answer(http, "too many requests; try again shortly");
    }

    /// <summary>An unknown token, counted per address as the reward exchange counts them.</summary>
    private static IResult NoAccount(HttpContext http, RequestLimits limits)
        => limits.UnknownTokens.TryAcquire("addr:" + ClientAddress.Key(http.Connection.RemoteIpAddress))
            ? Results.Json(new { error = "unknown or missing account token" }, statusCode: StatusCodes.Status401Unauthorized)
            : TooManyRequests.Answer(http, "too many requests; try again shortly");

    /// <summary>
    /// True means only that the body is a JSON object: {"code": 5} gives a null code and ends as
    /// 403, while [1] gives false and ends as 400.
    /// </summary>
    private static bool TryRead(string body, out string? code, out string installation)
    {
        code = null;
        installation = "";
        try
        {
            using JsonDocument doc = JsonDocument.Parse(body);
            // TryGetProperty throws InvalidOperationException on a non-object, which the catch
            // below does not handle.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            code = doc.RootElement.TryGetProperty("code", out JsonElement c) && c.ValueKind == JsonValueKind.String ? c.GetString() : null;
            // Optional: a missing or non-text value becomes empty, and RecoverAsync uses it only
            // to describe the move in the audit.
            installation = doc.RootElement.TryGetProperty("installation", out JsonElement i) && i.ValueKind == JsonValueKind.String
                ? Texts.Cut(i.GetString(), 128) ?? "" : "";
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
