/*
 * Exercises the plain HTTP endpoints beside the enciphered operations: the remote configuration,
 * the event batches and the answer to an unknown path. Requests go straight through the fixture's
 * HttpClient, and the replies are read as ordinary JSON or as bare status codes. Posting events
 * takes a player's token, while reading them back takes the admin password as a bearer token. The
 * tests share one SQLite fixture, so the event test marks its events with a distinct id of its
 * own.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

public sealed class RemoteConfigAndEventsTests(SqliteServices fixture) : IClassFixture<SqliteServices>
{
    /// <summary>
    /// Keys the product document must hold at its top level. The check looks each one up, so order
    /// is irrelevant and additional keys are allowed.
    /// </summary>
    private static readonly string[] ProductKeys =
    [
        "attributionConfig", "AdConfigDic", "attrEventLv", "gameConfig", "crossAppConfig", "IsCashAd", "maxTurntableCount",
        "QueryCoinTimeout", "maxDoubleCount", "thirdConfig", "bigCashRewardCashMax", "bigCashRewardCupMax",
        "bigCashRewardCupLevelDt", "versionConfig", "EnableRed", "businessConfig",
    ];

    [Fact]
    public async Task Remote_config_serves_every_document_under_the_game_s_keys()
    {
        using JsonDocument doc = JsonDocument.Parse(await fixture.Client.Http.GetStringAsync("v1/remote-config"));
        Assert.True(doc.RootElement.GetProperty("fetchTimeMs").GetInt64() > 0);
        JsonElement values = doc.RootElement.GetProperty("values");
        // Sorting makes the comparison independent of the order served, while a missing or an
        // additional document still fails it.
        string[] keys = values.EnumerateObject().Select(p => p.Name).Order().ToArray();
        Assert.Equal(
            new[] { "com_blokari_game_cfg_100", "com_blokari_game_cfg_ad", "com_blokari_game_cfg_black", "com_blokari_game_cfg_cross", "com_blokari_game_cfg_share", "com_blokari_game_cfg_white" },
            keys);
        // Each document travels as a JSON string, not as a nested object, which is why the ones
        // examined below are parsed a second time.
        Assert.All(values.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));

        using JsonDocument product = JsonDocument.Parse(values.GetProperty("com_blokari_game_cfg_100").GetString()!);
        Assert.All(ProductKeys, k => Assert.True(product.RootElement.TryGetProperty(k, out _), k + " missing"));
        Assert.True(product.RootElement.GetProperty("EnableRed").GetBoolean());
        // This value is checked as plain comma-separated text and is not parsed as JSON.
        Assert.StartsWith("510,", values.GetProperty("com_blokari_game_cfg_white").GetString());
        using JsonDocument black = JsonDocument.Parse(values.GetProperty("com_blokari_game_cfg_black").GetString()!);
        Assert.False(black.RootElement.GetProperty("BanNoSim").GetBoolean());
    }

    [Fact]
    public async Task Event_batches_are_stored_and_read_back_by_the_operator_only()
    {
        // A fresh id keeps events stored by other tests on the same fixture out of the read below.
        string distinct = "player-" + Guid.NewGuid().ToString("N");
        // The second event leaves out time and superProperties, so the batch also shows that both
        // are optional.
        var batch = new
        {
            events = new object[]
            {
                new { @event = "APP_Open", distinctId = distinct, time = 1_700_000_000_000L, properties = new { user_token = "null" }, superProperties = new { appcode = "blokari" } },
                new { @event = "Level_Finish", distinctId = distinct, properties = new { level = 3 } },
            },
        };
        using var post = new HttpRequestMessage(HttpMethod.Post, "v1/events") { Content = JsonContent.Create(batch) };
        post.Headers.Add("token", (await fixture.Client.StartAsync()).token);
        using (HttpResponseMessage posted = await fixture.Client.Http.SendAsync(post))
        {
            Assert.Equal(HttpStatusCode.OK, posted.StatusCode);
            Assert.Equal(2, (await posted.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("accepted").GetInt32());
        }

        // Without credentials the same read must be refused, even for someone who knows the
        // distinct id.
        using (HttpResponseMessage anonymous = await fixture.Client.Http.GetAsync($"v1/events?distinctId={distinct}"))
            Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);

        using var request = new HttpRequestMessage(HttpMethod.Get, $"v1/events?distinctId={distinct}&limit=10");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ServicesFixture.AdminPasswordText);
        using HttpResponseMessage read = await fixture.Client.Http.SendAsync(request);
        JsonElement[] events = (await read.Content.ReadFromJsonAsync<JsonElement[]>())!;
        // Events come back in reverse: Level_Finish was posted second and is read first, so index
        // 1 below is APP_Open.
        Assert.Equal(new[] { "Level_Finish", "APP_Open" }, events.Select(e => e.GetProperty("event").GetString()));
        // The time sent by the client is kept as it was, and nested properties survive with their
        // JSON types.
        Assert.Equal(1_700_000_000_000L, events[1].GetProperty("time").GetInt64());
        Assert.Equal("blokari", events[1].GetProperty("superProperties").GetProperty("appcode").GetString());
        Assert.Equal(3, events[0].GetProperty("properties").GetProperty("level").GetInt32());
    }

    /// <summary>
    /// The cases are text that isn't JSON, an events member that isn't an array, an event without a
    /// name and an event with an empty name.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"events\": 5}")]
    [InlineData("[{\"distinctId\": \"a\"}]")]
    [InlineData("[{\"event\": \"\"}]")]
    public async Task A_malformed_batch_is_refused_whole(string body)
    {
        using var post = new HttpRequestMessage(HttpMethod.Post, "v1/events") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        // The token is a valid one, so the 400 is down to the body and not to a missing account.
        post.Headers.Add("token", (await fixture.Client.StartAsync()).token);
        using HttpResponseMessage response = await fixture.Client.Http.SendAsync(post);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task An_unknown_operation_path_is_not_found()
    {
        using HttpResponseMessage response = await fixture.Client.Http.PostAsync("api/app/fc/no/such/op?1", new StringContent(""));
        // An unknown path gets a bare 404, unlike a failed known operation, which answers with an
        // envelope and an error code.
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }
}
