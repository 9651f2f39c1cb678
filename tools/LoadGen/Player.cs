using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using Blokari.Protocol;

namespace Blokari.LoadGen;

/// <summary>One simulated player: its token, its instance, and what the backend said it credited.</summary>
internal sealed class Player(HttpClient http, EnvelopeCodec codec, string baseUrl, string token)
{
    public string Token { get; } = token;
    public long CreditedCoins { get; private set; }
    public int Credits { get; private set; }

    /// <summary>Credits that paid coins or bank, each of which the ledger holds an entry of (one past every bound pays nothing).</summary>
    public int PaidCredits { get; private set; }
    public int Failures { get; private set; }

    /// <summary>Replies of any kind received (echo included): the phase's throughput.</summary>
    public long Replies { get; private set; }
    public List<long> LatencyTicks { get; } = new(4096);

    // URL time stamps are UTC milliseconds, as the game sends them, kept rising per player so no two requests of
    // one player share a stamp.
    private long _stamp;
    private string? _account;

    public static async Task<Player> StartAsync(HttpClient http, EnvelopeCodec codec, string baseUrl)
    {
        PostUserInfo user = PostUserInfo.NewInstance();
        user.uuid = Guid.NewGuid().ToString();
        user.country = "US";
        string reply = await SendAsync(http, PelliqDefine.GetUrl(baseUrl, OPERATION.START_USER_ACCOUNT, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()), codec.EncodeRequest(user), "");
        ReplyEnvelope envelope = codec.DecodeReply(reply);
        if (!envelope.IsSuccess)
            throw new InvalidOperationException($"user/start answered {envelope.code} {envelope.msg}");
        return new Player(http, codec, baseUrl, envelope.ReadData<UserAccountSettings>()!.token!);
    }

    /// <summary>
    /// Credits as fast as replies come until <paramref name="until"/>; every reply is checked. With
    /// <paramref name="receipts"/> each credit is paid as the game's are: an impression booked at the ad network, its
    /// view completed for a signed receipt, and the credit sent with that receipt as its sign (three requests).
    /// <paramref name="echoBase"/> sends the same requests to the echo instead of the services.
    /// </summary>
    public async Task CreditUntilAsync(long until, string? echoBase, bool receipts)
    {
        PostRewardInfo reward = PostRewardInfo.NewInstance(1, "load-ad", null, 0, (int)COIN_FROM.过关红包, 0.0021, 1, null, 0);
        string target = echoBase ?? baseUrl;
        while (Stopwatch.GetTimestamp() < until)
        {
            long stamp = _stamp = Math.Max(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), _stamp + 1);
            string url = PelliqDefine.GetUrl(target, OPERATION.PERFORM_COIN, stamp);
            long started = Stopwatch.GetTimestamp();
            string body;
            try
            {
                reward.sign = receipts ? await ReceiptAsync(target).ConfigureAwait(false) : Token[..8] + "-" + stamp.ToString(System.Globalization.CultureInfo.InvariantCulture);
                body = await SendAsync(http, url, codec.EncodeRequest(reward), Token);
            }
            catch (Exception e) when (e is HttpRequestException or JsonException or KeyNotFoundException)
            {
                Failures++;
                continue;
            }
            ReplyEnvelope envelope = codec.DecodeReply(body);
            LatencyTicks.Add(Stopwatch.GetTimestamp() - started);
            if (!envelope.IsSuccess)
            {
                Failures++;
                continue;
            }
            Replies++;
            if (echoBase is not null)
                continue;
            Credits++;
            BaseResponseInfo paid = envelope.ReadData<BaseResponseInfo>()!;
            CreditedCoins += paid.credit;
            if (paid.credit + paid.save > 0)
                PaidCredits++;
        }
    }

    /// <summary>A view of a rewarded video as the game's ad network reports it: booked, completed, its signed receipt.</summary>
    private async Task<string> ReceiptAsync(string target)
    {
        _account ??= Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(Token)));
        using JsonDocument booked = await PostJsonAsync(target + "adnet/v1/impressions", new { format = "Reward", placement = "load", account = _account }).ConfigureAwait(false);
        string impression = booked.RootElement.GetProperty("impression").GetString()!;
        using JsonDocument completed = await PostJsonAsync($"{target}adnet/v1/impressions/{Uri.EscapeDataString(impression)}/complete", new { account = _account, rewarded = true }).ConfigureAwait(false);
        return completed.RootElement.GetProperty("receipt").GetString()!;
    }

    private async Task<JsonDocument> PostJsonAsync(string url, object body)
    {
        using HttpResponseMessage response = await http.PostAsJsonAsync(url, body).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        return await JsonDocument.ParseAsync(await response.Content.ReadAsStreamAsync().ConfigureAwait(false)).ConfigureAwait(false);
    }

    /// <summary>One credit of <paramref name="source"/>; the balance the reply gives, or an error naming the reply.</summary>
    public async Task<int> CreditOnceAsync(COIN_FROM source)
    {
        PostRewardInfo reward = PostRewardInfo.NewInstance(1, "check", null, 0, (int)source, 0, 1, null, 0);
        string url = PelliqDefine.GetUrl(baseUrl, OPERATION.PERFORM_COIN, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        ReplyEnvelope envelope = codec.DecodeReply(await SendAsync(http, url, codec.EncodeRequest(reward), Token));
        if (!envelope.IsSuccess)
            throw new InvalidOperationException($"the credit answered {envelope.code} {envelope.msg}");
        return envelope.ReadData<BaseResponseInfo>()!.credit;
    }

    private static async Task<string> SendAsync(HttpClient http, string url, string body, string token)
    {
        using HttpRequestMessage request = RewardExchange.BuildRequest(url, body, token);
        using HttpResponseMessage response = await http.SendAsync(request).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsStringAsync().ConfigureAwait(false);
    }
}
