using System.Text.Json;
using Blokari.Protocol;
using Blokari.Services.Admin;
using Blokari.Services.Hosting;
using Blokari.Services.Reward;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Blokari.Services.Analytics;

/// <summary>
/// The analytics ingest. POST /v1/events takes a JSON array of events, or {"events": [...]}; each event is
/// {"event", "distinctId", "time" (ms since 1970; now when absent), "properties", "superProperties"}. The sender
/// is a live account (its token in the "token" header, as the reward exchange sends it) or holds the ingest key
/// ("Authorization: Bearer &lt;Ingest:Key&gt;"). Batches are limited per client address and per sender, and are
/// stored whole or refused whole (400 with the reason). GET /v1/events?distinctId=…&amp;limit=… reads the
/// newest back for the operator (admin credentials).
/// </summary>
public static class EventEndpoints
{
    public const int MaxBatch = 500;
    private const int MaxBodyBytes = 1 << 20;
    private const int MaxNameLength = 128;

    public static void MapAnalytics(this IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/events", async (HttpContext http, EventLog events, IngestGate gate, EventTokens tokens, TimeProvider clock) =>
        {
            if (gate.Refusal(http) is { } refused)
                return await gate.HoldAsync(http, refused).ConfigureAwait(false);
            if (http.Request.ContentLength is long announced && !gate.TakeBytes(announced))
                return await gate.HoldAsync(http, Busy(http)).ConfigureAwait(false);
            string? body = await BodyReader.ReadTextAsync(http.Request, MaxBodyBytes).ConfigureAwait(false);
            if (body is null)
                return Results.BadRequest(new { error = $"the batch exceeds {MaxBodyBytes} bytes" });
            if (http.Request.ContentLength is null && !gate.TakeBytes(body.Length))
                return Busy(http);
            long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            (List<AnalyticsEvent>? parsed, string? error) = Parse(body, now);
            if (parsed is null)
                return Results.BadRequest(new { error });
            if (parsed.Count == 0)
                return Results.Ok(new { accepted = 0, dropped = 0 });
            string sender = IngestGate.SenderOf(http), address = ClientAddress.Key(http.Connection.RemoteIpAddress);
            List<AnalyticsEvent> scrubbed = tokens.Scrub(parsed, http.Request.Headers[ProtocolHeaders.Token].ToString().Trim());
            Task<IngestResult>? stored = events.Append(scrubbed.Select(e => e with { Sender = sender, Address = address }).ToList());
            if (stored is null)
                return Busy(http);
            IngestResult result;
            try
            {
                result = await stored.ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // The events store failed (a full disk …): logged once per kind by the events writer; the game
                // keeps the batch and sends it again.
                return Busy(http);
            }
            // No room for it now: the game keeps the batch and sends it again after the wait.
            if (result.StoreFull)
                return Busy(http, FullRetrySeconds);
            return Results.Ok(new { accepted = result.Accepted, dropped = result.Dropped });
        });

        app.MapGet("/v1/events", async (HttpContext http, AdminAuth auth, EventLog events, string? distinctId, int? limit) =>
            await auth.RefusalAsync(http).ConfigureAwait(false)
                ?? Results.Ok(events.Latest(distinctId, Math.Clamp(limit ?? 100, 1, 1000))));
    }

    private const int FullRetrySeconds = 300;

    private static IResult Busy(HttpContext http, int retryAfterSeconds = 5)
    {
        http.Response.Headers.RetryAfter = retryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Results.Problem("The ingest is busy; send the batch again later.", statusCode: StatusCodes.Status503ServiceUnavailable);
    }

    internal static (List<AnalyticsEvent>? Events, string? Error) Parse(string body, long now)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(body);
        }
        catch (JsonException)
        {
            return (null, "the body is not JSON");
        }
        using (doc)
        {
            JsonElement list = doc.RootElement;
            if (list.ValueKind == JsonValueKind.Object && list.TryGetProperty("events", out JsonElement inner))
                list = inner;
            if (list.ValueKind != JsonValueKind.Array)
                return (null, "expected an array of events or {\"events\": [...]}");
            if (list.GetArrayLength() > MaxBatch)
                return (null, $"at most {MaxBatch} events per batch");
            var events = new List<AnalyticsEvent>(list.GetArrayLength());
            int index = 0;
            foreach (JsonElement e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object)
                    return (null, $"event {index} is no object");
                string? name = Text(e, "event");
                if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength)
                    return (null, $"event {index} needs an \"event\" name of 1 to {MaxNameLength} characters");
                string distinct = Text(e, "distinctId") ?? "";
                if (distinct.Length > MaxNameLength)
                    return (null, $"event {index}: \"distinctId\" is longer than {MaxNameLength} characters");
                long time = e.TryGetProperty("time", out JsonElement t) && t.ValueKind == JsonValueKind.Number && t.TryGetInt64(out long ms) ? ms : now;
                events.Add(new AnalyticsEvent(name, distinct, time, ObjectOrEmpty(e, "properties"), ObjectOrEmpty(e, "superProperties")));
                index++;
            }
            return (events, null);
        }
    }

    private static string? Text(JsonElement e, string key)
        => e.TryGetProperty(key, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static string ObjectOrEmpty(JsonElement e, string key)
        => e.TryGetProperty(key, out JsonElement v) && v.ValueKind == JsonValueKind.Object ? v.GetRawText() : "{}";
}
