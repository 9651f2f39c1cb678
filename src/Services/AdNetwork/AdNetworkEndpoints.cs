/*
 * Wires the ad network into the host in two steps: AddAdNetwork validates the settings, loads the
 * keys and registers singletons, then MapAdNetwork adds the two POST routes. Both handlers parse
 * the body with ReadAsync, check its fields and pass plain values to the shared ImpressionBook,
 * whose result they turn into a status code. The registration must come first, because mapping
 * resolves AdNetworkKeys from the container.
 */
using System.Text.Json;
using Blokari.Services.Hosting;
using Blokari.Services.Policy;
using Blokari.Services.Reward;
using Blokari.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Blokari.Services.AdNetwork;

/// <summary>
/// The ad network's server side, beside the services: the game's ad SDK books an impression when it loads an ad
/// (POST /adnet/v1/impressions {"format", "placement"} → {"impression", "expiresMs"}) and exchanges a completed view
/// for a signed receipt (POST /adnet/v1/impressions/{id}/complete {"account", "rewarded"} → {"receipt"}), which the game
/// sends as the ad's sign and the reward services verify. The signing key never leaves the server.
/// </summary>
public static class AdNetworkEndpoints
{
    public const string Prefix = "/adnet/v1/impressions";
    private const int MaxBodyBytes = 4096;
    private const int MaxText = 128;

    /// <summary>The network's keys and impressions, and the receipt check of the reward services.</summary>
    public static void AddAdNetwork(this IServiceCollection services, AdNetworkOptions options, StorageOptions storage, Shards shards, string defaultDataDirectory)
    {
        // Only SQLite gets a directory, which lets Load create and keep a signing key there. With
        // any other dialect it is null, so Load throws unless a key is configured.
        string? directory = shards.Dialect is SqliteDialect
            ? (string.IsNullOrWhiteSpace(storage.DataDirectory) ? defaultDataDirectory : storage.DataDirectory)
            : null;
        // Checked before the keys load, so a bad number stops the start before a key file is
        // written.
        if (options.ImpressionSeconds <= 0 || options.ReceiptSeconds <= 0 || options.MaxOpenImpressions <= 0)
            throw new InvalidOperationException("\"AdNetwork:ImpressionSeconds\", \"AdNetwork:ReceiptSeconds\" and \"AdNetwork:MaxOpenImpressions\" must be positive.");
        // Loaded here rather than in a factory, so an unreadable key fails at startup and not on
        // the first request.
        var keys = AdNetworkKeys.Load(options, directory);
        services.AddSingleton(options);
        services.AddSingleton(keys);
        services.AddSingleton<ImpressionBook>();
        services.AddSingleton(sp => new AdReceipts(sp.GetRequiredService<ResolvedPolicy>(), keys));
    }

    public static void MapAdNetwork(this IEndpointRouteBuilder app)
    {
        // Signing is null when the network is disabled or only a public key is set. The routes are
        // then absent, while AdReceipts still verifies with the other key. ImpressionBook.Complete
        // relies on this check, as it uses Signing without testing it.
        if (app.ServiceProvider.GetRequiredService<AdNetworkKeys>().Signing is null) return;

        app.MapPost(Prefix, async (HttpContext http, ImpressionBook book) =>
        {
            using JsonDocument? doc = await ReadAsync(http).ConfigureAwait(false);
            if (doc is null || Text(doc, "format") is not { } format || Text(doc, "placement") is not { } placement)
                return Results.BadRequest(new { error = "expected {\"format\": text, \"placement\": text}, each at most 128 characters" });
            (string id, long expires) = book.Book(format, placement);
            return Results.Ok(new { impression = id, expiresMs = expires });
        });

        app.MapPost(Prefix + "/{id}/complete", async (HttpContext http, string id, ImpressionBook book) =>
        {
            using JsonDocument? doc = await ReadAsync(http).ConfigureAwait(false);
            // The account must be 64 hex digits. It is lower-cased before booking because accounts
            // are compared ordinally, so "AB…" and "ab…" count as one. Checking the kind of
            // "rewarded" keeps GetBoolean from throwing on a text or number.
            if (doc is null || Text(doc, "account") is not { Length: 64 } account || !account.All(Uri.IsHexDigit)
                || !doc.RootElement.TryGetProperty("rewarded", out var rewarded) || rewarded.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                return Results.BadRequest(new { error = "expected {\"account\": the SHA-256 hex of the player's token, \"rewarded\": true or false}" });
            (ImpressionBook.Outcome outcome, string? receipt) = book.Complete(id, account.ToLowerInvariant(), rewarded.GetBoolean());
            return outcome switch
            {
                ImpressionBook.Outcome.Issued => Results.Ok(new { receipt }),
                ImpressionBook.Outcome.OtherAccount => Results.Conflict(new { error = "this impression was completed by another account" }),
                _ => Results.NotFound(new { error = "no such impression, or it has expired" }),
            };
        });
    }

    private static async Task<JsonDocument?> ReadAsync(HttpContext http)
    {
        string? body = await BodyReader.ReadTextAsync(http.Request, MaxBodyBytes).ConfigureAwait(false);
        if (body is null) return null;
        try
        {
            var doc = JsonDocument.Parse(body);
            // Valid JSON such as [1] is turned away too, since TryGetProperty throws on anything
            // but an object. A returned document belongs to the caller, which disposes it; a
            // rejected one is disposed here.
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
            doc.Dispose();
        }
        catch (JsonException) { }
        return null;
    }

    /// <summary>
    /// Missing, non-string, empty and overlong values all give null, so callers need one test: 128
    /// characters pass, 129 do not.
    /// </summary>
    private static string? Text(JsonDocument doc, string name)
        => doc.RootElement.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 and <= MaxText } s ? s : null;
}
