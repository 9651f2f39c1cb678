/*
 * Registers the ad network's services at startup and maps its two POST routes onto them.
 * AddAdNetwork has to run before MapAdNetwork, which takes the loaded keys from the container to
 * decide whether to map anything. Each route asks AdNetworkLimits first, then reads and validates
 * the JSON body, then hands over to ImpressionBook and turns its outcome into an HTTP answer.
 * Booked impressions live in the book's storage, so nothing is kept here between the two calls.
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
/// sends as the ad's sign and the reward services verify. The signing key never leaves the server. Both are limited
/// per client address (429).
/// </summary>
public static class AdNetworkEndpoints
{
    public const string Prefix = "/adnet/v1/impressions";
    private const int MaxBodyBytes = 4096;
    /// <summary>
    /// AdReceipt.MaxLength is worked out from this same constant, so accepting longer texts here
    /// alone could produce receipts beyond that length.
    /// </summary>
    private const int MaxText = AdReceipt.MaxTextLength;

    /// <summary>The network's keys, impressions and limits, and the receipt check of the reward services.</summary>
    public static void AddAdNetwork(this IServiceCollection services, AdNetworkOptions options, StorageOptions storage, Shards shards, string defaultDataDirectory)
    {
        // Null on any other dialect, which leaves AdNetworkKeys.Load nowhere to keep a generated
        // key: it then throws unless a key is configured.
        string? directory = shards.Dialect is SqliteDialect
            ? (string.IsNullOrWhiteSpace(storage.DataDirectory) ? defaultDataDirectory : storage.DataDirectory)
            : null;
        // Runs before the keys are loaded, so bad settings stop the start before a key file is
        // written.
        options.Check();
        var keys = AdNetworkKeys.Load(options, directory);
        services.AddSingleton(options);
        services.AddSingleton(keys);
        services.AddSingleton<ImpressionBook>();
        services.AddSingleton<AdNetworkLimits>();
        services.AddSingleton(sp => new AdReceipts(sp.GetRequiredService<ResolvedPolicy>(), keys));
    }

    public static void MapAdNetwork(this IEndpointRouteBuilder app)
    {
        // Signing is null when the network is disabled or only a public key is set. The routes are
        // then absent while AdReceipts still verifies, and ImpressionBook.CompleteAsync relies on
        // a signing key being there.
        if (app.ServiceProvider.GetRequiredService<AdNetworkKeys>().Signing is null) return;

        app.MapPost(Prefix, async (HttpContext http, ImpressionBook book, AdNetworkLimits limits, AccountIds accounts, Shards shards) =>
        {
            // Taken before the body is read, so a refused caller costs no parsing and a malformed
            // request still uses up its allowance.
            if (limits.BookingRefusal(http) is { } refusal)
                return refusal;
            using JsonDocument? doc = await ReadAsync(http).ConfigureAwait(false);
            if (doc is null || Text(doc, "format") is not { } format || Text(doc, "placement") is not { } placement)
                return Results.BadRequest(new { error = "expected {\"format\": text, \"placement\": text, \"account\": optional SHA-256 hex of the player's token}, texts of at most 128 characters" });
            // Open impressions are bounded per live account, and per client address for the rest.
            string booker = Text(doc, "account") is { Length: 64 } account && account.All(char.IsAsciiHexDigitLower)
                            && accounts.Find(shards.OfToken(account), account) is not null
                ? account
                : "addr:" + ClientAddress.Key(http.Connection.RemoteIpAddress);
            (ImpressionBook.Booking outcome, string? id, long expires) = await book.BookAsync(format, placement, booker).ConfigureAwait(false);
            return outcome switch
            {
                ImpressionBook.Booking.Booked => Results.Ok(new { impression = id, expiresMs = expires }),
                ImpressionBook.Booking.Full => Full(http),
                _ => Unavailable(),
            };
        });

        app.MapPost(Prefix + "/{id}/complete", async (HttpContext http, string id, ImpressionBook book, AdNetworkLimits limits) =>
        {
            if (limits.CompletionRefusal(http) is { } refusal)
                return refusal;
            using JsonDocument? doc = await ReadAsync(http).ConfigureAwait(false);
            // Hex in either case is accepted but lower-cased before signing, because
            // AdReceipts.Refusal compares the account ordinally. The flag must be a JSON boolean:
            // "true" in quotes or 1 gets a 400.
            if (doc is null || Text(doc, "account") is not { Length: 64 } account || !account.All(Uri.IsHexDigit)
                || !doc.RootElement.TryGetProperty("rewarded", out var rewarded) || rewarded.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                return Results.BadRequest(new { error = "expected {\"account\": the SHA-256 hex of the player's token, \"rewarded\": true or false}" });
            (ImpressionBook.Outcome outcome, string? receipt) = await book.CompleteAsync(id, account.ToLowerInvariant(), rewarded.GetBoolean()).ConfigureAwait(false);
            // A repeat by the same account is Issued again with the stored receipt, so a client
            // may retry after a lost answer; the first call's rewarded value stands.
            return outcome switch
            {
                ImpressionBook.Outcome.Issued => Results.Ok(new { receipt }),
                ImpressionBook.Outcome.OtherAccount => Results.Conflict(new { error = "this impression was completed by another account" }),
                ImpressionBook.Outcome.Unavailable => Unavailable(),
                _ => Results.NotFound(new { error = "no such impression, or it has expired" }),
            };
        });
    }

    private static IResult Full(HttpContext http)
    {
        // Matches the ten seconds ImpressionBook leaves between sweeps for room.
        http.Response.Headers.RetryAfter = "10";
        return Results.Problem("The ad network holds as many open impressions as it keeps; try again shortly.", statusCode: StatusCodes.Status503ServiceUnavailable);
    }

    private static IResult Unavailable() => Results.Problem("The ad network cannot reach its storage; try again shortly.", statusCode: StatusCodes.Status503ServiceUnavailable);

    /// <summary>
    /// Null covers a missing body, invalid JSON and a root that is not an object; both routes
    /// answer it with 400. The caller disposes the document.
    /// </summary>
    private static async Task<JsonDocument?> ReadAsync(HttpContext http)
    {
        string? body = await BodyReader.ReadTextAsync(http.Request, MaxBodyBytes).ConfigureAwait(false);
        if (body is null) return null;
        try
        {
            var doc = JsonDocument.Parse(body);
            // TryGetProperty throws on a root such as [] or 5, so those are turned away here.
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
            doc.Dispose();
        }
        catch (JsonException) { }
        return null;
    }

    /// <summary>
    /// A missing, non-string, empty or overlong value all give null: 128 characters pass, 129 do
    /// not.
    /// </summary>
    private static string? Text(JsonDocument doc, string name)
        => doc.RootElement.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 and <= MaxText } s ? s : null;
}
