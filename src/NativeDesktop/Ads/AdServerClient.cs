using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Serialization;

namespace Blokari.NativeDesktop.Ads;

/// <summary>
/// The network's server side, as the SDK reaches it: an impression is booked when an ad is loaded, and a
/// completed view is exchanged for a receipt that the server signs. The account is sent as the SHA-256 of the
/// player's id, so the id itself never leaves for the ad server.
/// </summary>
public sealed class AdServerClient(string baseUrl, HttpMessageHandler? handler = null) : IDisposable
{
    public const string ImpressionsPath = "adnet/v1/impressions";

    private readonly HttpClient _http = new(handler ?? new SocketsHttpHandler(), disposeHandler: true)
    {
        BaseAddress = new Uri(baseUrl),
        Timeout = TimeSpan.FromSeconds(10),
    };

    public sealed record ImpressionRequest(
        [property: JsonPropertyName("format")] string Format,
        [property: JsonPropertyName("placement")] string Placement,
        [property: JsonPropertyName("account"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Account = null);

    public sealed record ImpressionReply(
        [property: JsonPropertyName("impression")] string Impression,
        [property: JsonPropertyName("expiresMs")] long ExpiresMs);

    public sealed record CompleteRequest(
        [property: JsonPropertyName("account")] string Account,
        [property: JsonPropertyName("rewarded")] bool Rewarded);

    public sealed record CompleteReply([property: JsonPropertyName("receipt")] string Receipt);

    /// <summary>Books an impression; the player's account (when there is one yet) holds it, within its own bound of open ones.</summary>
    public async Task<ImpressionReply> BookAsync(string format, string placement, string? userId = null)
    {
        var request = new ImpressionRequest(format, placement, string.IsNullOrEmpty(userId) ? null : AccountOf(userId));
        using var response = await _http.PostAsJsonAsync(ImpressionsPath, request).ConfigureAwait(false);
        return await Read<ImpressionReply>(response).ConfigureAwait(false);
    }

    public async Task<string> CompleteAsync(string impression, string userId, bool rewarded)
    {
        string path = $"{ImpressionsPath}/{Uri.EscapeDataString(impression)}/complete";
        using var response = await _http.PostAsJsonAsync(path, new CompleteRequest(AccountOf(userId), rewarded)).ConfigureAwait(false);
        return (await Read<CompleteReply>(response).ConfigureAwait(false)).Receipt;
    }

    /// <summary>How a receipt names its account: the lower-case hexadecimal SHA-256 of the player's id.</summary>
    public static string AccountOf(string userId) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(userId)));

    private static async Task<T> Read<T>(HttpResponseMessage response)
    {
        if (!response.IsSuccessStatusCode)
        {
            string text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            throw new HttpRequestException($"the ad server answered {(int)response.StatusCode}: {(text.Length > 200 ? text[..200] : text)}");
        }
        return await response.Content.ReadFromJsonAsync<T>().ConfigureAwait(false)
            ?? throw new HttpRequestException("the ad server answered nothing");
    }

    public void Dispose() => _http.Dispose();
}
