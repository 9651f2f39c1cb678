using System.Security.Cryptography;
using System.Text;
using Blokari.Protocol;
using Blokari.Services.Hosting;
using Blokari.Services.Reward;
using Blokari.Services.Storage;
using Microsoft.AspNetCore.Http;

namespace Blokari.Services.Analytics;

/// <summary>
/// Who may send events and how fast: the client address first (so made-up tokens cost the address, not a
/// database read each), then the sender, a live account token or the ingest key, each with its own bucket,
/// and then the bytes of all batches together against one budget per second.
/// </summary>
public sealed class IngestGate(IngestOptions options, Shards shards, AccountIds accountIds, TimeProvider clock)
{
    private readonly TokenRateLimiter _perAddress = new(options.AddressRequestsPerSecond, options.AddressBurst, clock);
    private readonly TokenRateLimiter _perSender = new(options.RequestsPerSecond, options.Burst, clock);
    private readonly TokenRateLimiter _bytes = new(options.MaxMegabytesPerSecond * 1024 * 1024, options.MaxMegabytesPerSecond * 1024 * 1024 * 2, clock);
    private readonly byte[]? _key = options.Key.Length == 0 ? null : SHA256.HashData(Encoding.UTF8.GetBytes(options.Key));

    /// <summary>Null when the batch may be read, else the answer to send.</summary>
    public IResult? Refusal(HttpContext http)
    {
        if (!_perAddress.TryAcquire(ClientAddress.Key(http.Connection.RemoteIpAddress)))
            return TooMany(http);
        string? sender = Sender(http.Request);
        if (sender is null)
            return Results.Problem("Send the account token in the \"token\" header, or the ingest key as a bearer value.",
                statusCode: StatusCodes.Status401Unauthorized);
        http.Items[SenderItem] = sender;
        return _perSender.TryAcquire(sender) ? null : TooMany(http);
    }

    private const string SenderItem = "blokari-ingest-sender";

    /// <summary>The sender of batches that hold the ingest key (a relay of the operator's own).</summary>
    public const string KeySender = "key";

    /// <summary>The sender a let-through batch counts against (its token hash, or "key"); its share of the store is kept under it.</summary>
    public static string SenderOf(HttpContext http) => http.Items[SenderItem] as string ?? "";

    /// <summary>
    /// Charges a batch's bytes against the ingest's budget for all senders together: whatever the number of
    /// senders, the events cost the machine a bounded share. False when the budget is spent.
    /// </summary>
    public bool TakeBytes(long bytes) => _bytes.TryAcquire("all", bytes);

    /// <summary>
    /// Holds a refusal for <see cref="IngestOptions.RefusalDelaySeconds"/> before it goes out with the connection
    /// closed behind it: the unread body is never drained, and a flooding sender waits instead of sending.
    /// </summary>
    public async Task<IResult> HoldAsync(HttpContext http, IResult refusal)
    {
        http.Response.Headers.Connection = "close";
        if (options.RefusalDelaySeconds > 0)
        {
            try
            {
                await Task.Delay(TimeSpan.FromSeconds(options.RefusalDelaySeconds), http.RequestAborted).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // The sender went away: the answer goes nowhere.
            }
        }
        return refusal;
    }

    private static IResult TooMany(HttpContext http) => TooManyRequests.Answer(http, "Too many event batches; send them again later.");

    /// <summary>The sender's bucket key, or null when it is no live account and holds no key.</summary>
    private string? Sender(HttpRequest request)
    {
        string auth = request.Headers.Authorization.ToString();
        if (_key is not null && auth.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)
            && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(auth[7..].Trim())), _key))
            return KeySender;
        string token = request.Headers[ProtocolHeaders.Token].ToString().Trim();
        if (token.Length is 0 or > 128)
            return null;
        string hash = AccountStore.HashToken(token);
        return accountIds.Find(shards.OfToken(hash), hash) is null ? null : hash;
    }
}
