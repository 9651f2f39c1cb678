using Blokari.Services.Hosting;
using Blokari.Services.Reward;
using Blokari.Services.Signals;
using Blokari.Services.Storage;
using Microsoft.AspNetCore.Http;

namespace Blokari.Services.AdNetwork;

/// <summary>
/// The ad network's limits per client address ("AdNetwork" rates): impressions booked and views completed, each
/// with its own buckets, refilled on the services' clock and shared by every instance on one database. A refusal is counted as an abuse signal of the address.
/// </summary>
public sealed class AdNetworkLimits(AdNetworkOptions options, AbuseSignals signals, TimeProvider clock, SharedBuckets? shared = null)
{
    private readonly TokenRateLimiter _bookings = new(options.ImpressionsPerSecond, options.ImpressionBurst, clock, shared, "booking");
    private readonly TokenRateLimiter _completions = new(options.CompletionsPerSecond, options.CompletionBurst, clock, shared, "completion");

    /// <summary>Null when the caller may book an impression, else the answer to send.</summary>
    public IResult? BookingRefusal(HttpContext http)
        => Refusal(http, _bookings, options.ImpressionsPerSecond, "Too many impressions booked from this address; try again shortly.");

    /// <summary>Null when the caller may complete a view, else the answer to send.</summary>
    public IResult? CompletionRefusal(HttpContext http)
        => Refusal(http, _completions, options.CompletionsPerSecond, "Too many completed views from this address; try again shortly.");

    private IResult? Refusal(HttpContext http, TokenRateLimiter limiter, double perSecond, string detail)
    {
        if (limiter.TryAcquire(ClientAddress.Key(http.Connection.RemoteIpAddress)))
            return null;
        signals.Count(SignalKind.RateLimited, AbuseSignals.Address(http.Connection.RemoteIpAddress));
        // When the next unit is back in the bucket.
        return TooManyRequests.Answer(http, detail, (int)Math.Clamp(Math.Ceiling(1 / perSecond), 1, 60));
    }
}
