using System.Diagnostics;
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

    /// <summary>Credits as fast as replies come until <paramref name="until"/>; every reply is checked.</summary>
    public async Task CreditUntilAsync(long until, string? echoUrl)
    {
        PostRewardInfo reward = PostRewardInfo.NewInstance(1, "load-ad", null, 0, (int)COIN_FROM.过关红包, 0.0021, 1, null, 0);
        while (Stopwatch.GetTimestamp() < until)
        {
            long stamp = _stamp = Math.Max(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), _stamp + 1);
            reward.sign = Token[..8] + "-" + stamp.ToString(System.Globalization.CultureInfo.InvariantCulture);
            string url = echoUrl ?? PelliqDefine.GetUrl(baseUrl, OPERATION.PERFORM_COIN, stamp);
            long started = Stopwatch.GetTimestamp();
            string body;
            try
            {
                body = await SendAsync(http, url, codec.EncodeRequest(reward), Token);
            }
            catch (HttpRequestException)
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
            if (echoUrl is not null)
                continue;
            Credits++;
            BaseResponseInfo paid = envelope.ReadData<BaseResponseInfo>()!;
            CreditedCoins += paid.credit;
            if (paid.credit + paid.save > 0)
                PaidCredits++;
        }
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
