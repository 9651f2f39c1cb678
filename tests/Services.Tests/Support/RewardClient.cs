using Microsoft.Extensions.Configuration;
using System.Net.Http.Json;
using Blokari.Protocol;
using Blokari.Services.Storage;
using UtilTool.Runtime;

namespace Blokari.Services.Tests.Support;

/// <summary>Speaks the reward exchange as the game does (the shared request shape): enciphered body, the four headers, "?" time stamp.</summary>
public sealed class RewardClient : IDisposable
{
    private readonly HttpClient _http;
    private readonly TimeProvider _clock;
    private long _stamp;

    /// <param name="clock">The services' clock: stamps are its UTC milliseconds, as the game sends its own.</param>
    public RewardClient(string baseUrl, TimeProvider? clock = null)
    {
        _http = new HttpClient { BaseAddress = new Uri(baseUrl) };
        _clock = clock ?? TimeProvider.System;
        Codec = new EnvelopeCodec(CryptoSettings.Read(key => TestCrypto.Configuration[key]));
    }

    public EnvelopeCodec Codec { get; }
    public HttpClient Http => _http;

    /// <summary>The clock's UTC milliseconds, rising: no two requests of this client share a stamp.</summary>
    public long NextStamp()
    {
        while (true)
        {
            long last = Interlocked.Read(ref _stamp);
            long next = Math.Max(last + 1, _clock.GetUtcNow().ToUnixTimeMilliseconds());
            if (Interlocked.CompareExchange(ref _stamp, next, last) == last)
                return next;
        }
    }

    public async Task<ReplyEnvelope> PostAsync(OPERATION op, object? record, string? token, long? stamp = null)
        => Codec.DecodeReply(await PostRawAsync(op, record is null ? "" : Codec.EncodeRequest(record), token, stamp ?? NextStamp()));

    public async Task<string> PostRawAsync(OPERATION op, string body, string? token, long stamp)
    {
        using HttpRequestMessage request = RewardExchange.BuildRequest(PelliqDefine.GetUrl(_http.BaseAddress!.ToString(), op, stamp), body, token);
        using HttpResponseMessage response = await _http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>Opens a new account for a new device and answers its token.</summary>
    public async Task<UserAccountSettings> StartAsync(string? device = null, string country = "US")
    {
        ReplyEnvelope reply = await PostAsync(OPERATION.START_USER_ACCOUNT, NewUser(device ?? Guid.NewGuid().ToString(), country), token: "");
        Assert.Equal(200, reply.code);
        return reply.ReadData<UserAccountSettings>()!;
    }

    public static PostUserInfo NewUser(string device, string country)
    {
        PostUserInfo user = PostUserInfo.NewInstance();
        user.uuid = device;
        user.country = country;
        user.location = "CN";
        return user;
    }

    /// <summary>A request of the account routes (JSON, the token in its header); fails unless it succeeds.</summary>
    public async Task<System.Text.Json.JsonElement> AccountAsync(string path, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path);
        request.Headers.Add(ProtocolHeaders.Token, token);
        using HttpResponseMessage response = await _http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadFromJsonAsync<System.Text.Json.JsonElement>();
    }

    /// <summary>Binds the account to a new recovery code and answers the code.</summary>
    public async Task<string> BindAsync(string token) => (await AccountAsync("v1/account/bind", token)).GetProperty("code").GetString()!;

    /// <summary>
    /// A receipt of the ad network for a view completed by <paramref name="token"/>'s account, as the game's ad SDK
    /// obtains one: an impression booked, then the completed view exchanged for the signed receipt.
    /// </summary>
    public async Task<string> ReceiptAsync(string token, string format = "Reward", bool rewarded = true)
    {
        using var booked = await _http.PostAsJsonAsync("adnet/v1/impressions", new { format, placement = "test-ad", account = AccountStore.HashToken(token) });
        booked.EnsureSuccessStatusCode();
        string impression = (await booked.Content.ReadFromJsonAsync<System.Text.Json.JsonElement>()).GetProperty("impression").GetString()!;
        using var completed = await _http.PostAsJsonAsync($"adnet/v1/impressions/{impression}/complete",
            new { account = AccountStore.HashToken(token), rewarded });
        completed.EnsureSuccessStatusCode();
        return (await completed.Content.ReadFromJsonAsync<System.Text.Json.JsonElement>()).GetProperty("receipt").GetString()!;
    }

    /// <summary>A credit of <paramref name="from"/> carrying a fresh receipt of <paramref name="token"/>'s account.</summary>
    public async Task<PostRewardInfo> PaidRewardAsync(COIN_FROM from, string token) => Reward(from, await ReceiptAsync(token));

    public static PostRewardInfo Reward(COIN_FROM from, string? sign = null)
    {
        PostRewardInfo r = PostRewardInfo.NewInstance(1, "test-ad", sign ?? "", 0, (int)from, 0.002, 1, null, 0);
        return r;
    }

    /// <summary>A coin payout to a test payee.</summary>
    public static PostGlobalRedPayInfo Payout(long amount, string region = "US", string payment = "PayPal", bool custom = false)
    {
        PostGlobalRedPayInfo p = new PostGlobalRedPayInfo();
        p.amount = amount;
        p.region = region;
        p.currency = region == "US" ? "USD" : "IDR";
        p.payment = payment;
        p.random = custom ? 1 : 0;
        p.name = "Test Payee";
        p.mail = "payee@example.org";
        p.phone = "";
        return p;
    }

    public void Dispose() => _http.Dispose();
}

/// <summary>The development cipher pair the services read, from the file the protocol ships.</summary>
public static class TestCrypto
{
    public static Microsoft.Extensions.Configuration.IConfiguration Configuration { get; } =
        new Microsoft.Extensions.Configuration.ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, CryptoSettings.FileName))
            .Build();
}
