/*
 * Checks the attribution endpoint, which tells an app with a valid key which ad network brought a
 * device. The tests post JSON over HTTP to the shared SQLite services and look at the status and,
 * on success, at the answer's fields.
 */
using System.Net;
using System.Net.Http.Json;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

public sealed class AttributionTests(SqliteServices fixture) : IClassFixture<SqliteServices>
{
    /// <summary>
    /// Has to equal the key these services are configured with; it is a constant so that InlineData
    /// can use it.
    /// </summary>
    private const string DevelopmentKey = "blokari-dev-attribution";

    /// <summary>
    /// The body is read only on success, so Answer is null for a refusal.
    /// </summary>
    private async Task<(HttpStatusCode Status, Dictionary<string, string>? Answer)> Ask(object body)
    {
        using HttpResponseMessage response = await fixture.Client.Http.PostAsJsonAsync("v1/attribution", body);
        return (response.StatusCode, response.IsSuccessStatusCode ? await response.Content.ReadFromJsonAsync<Dictionary<string, string>>() : null);
    }

    [Fact]
    public async Task A_listed_device_gets_its_paid_network_and_any_other_is_organic()
    {
        var paid = await Ask(new { apiKey = DevelopmentKey, deviceId = "paid-install" });
        Assert.Equal(HttpStatusCode.OK, paid.Status);
        Assert.Equal(("unity", "rewarded_video"), (paid.Answer!["ad_network"], paid.Answer["ad_medium"]));

        // A new GUID cannot be on the list of paid devices.
        var organic = await Ask(new { apiKey = DevelopmentKey, deviceId = Guid.NewGuid().ToString() });
        Assert.Equal("organic", organic.Answer!["ad_network"]);
    }

    /// <summary>
    /// Each case has a single defect, so the status shows which check refused it; a null key counts
    /// as a wrong key, not as a bad request.
    /// </summary>
    [Theory]
    [InlineData("wrong-key", "some-device", HttpStatusCode.Unauthorized)]
    [InlineData(null, "some-device", HttpStatusCode.Unauthorized)]
    [InlineData(DevelopmentKey, "", HttpStatusCode.BadRequest)]
    public async Task A_wrong_key_or_a_missing_device_gets_no_answer(string? key, string device, HttpStatusCode expected)
        => Assert.Equal(expected, (await Ask(new { apiKey = key, deviceId = device })).Status);

    [Fact]
    public async Task A_body_that_is_no_request_is_refused()
    {
        // Valid JSON, but an array where an object is needed.
        using var content = new StringContent("[1,2]", System.Text.Encoding.UTF8, "application/json");
        using HttpResponseMessage response = await fixture.Client.Http.PostAsync("v1/attribution", content);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }
}
