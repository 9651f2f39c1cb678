using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;

namespace Blokari.Services.Attribution;

/// <summary>Where an install came from: the ad network ("organic" for none) and, for a paid one, its medium and campaign.</summary>
public sealed class AttributionAnswer
{
    public string Network { get; set; } = "organic";
    public string Medium { get; set; } = "";
    public string Campaign { get; set; } = "";
}

/// <summary>The "Attribution" section: the API key the game presents, the default answer and answers per device.</summary>
public sealed class AttributionOptions
{
    public string ApiKey { get; set; } = "";
    public AttributionAnswer Default { get; set; } = new();
    public Dictionary<string, AttributionAnswer> Devices { get; set; } = new(StringComparer.Ordinal);
}

/// <summary>
/// Our install-attribution service: POST /v1/attribution with {"apiKey", "deviceId"} answers
/// {"ad_network", "ad_medium", "campaign"} from the configuration — organic unless the device is listed. A wrong or
/// missing key gives 401, a request without a device 400.
/// </summary>
public static class AttributionEndpoints
{
    private const int MaxBodyBytes = 4096;
    private const int MaxDeviceLength = 128;

    public static void MapAttribution(this WebApplication app)
    {
        var options = new AttributionOptions();
        app.Configuration.GetSection("Attribution").Bind(options);
        byte[] key = Encoding.UTF8.GetBytes(options.ApiKey);
        app.MapPost("/v1/attribution", async (HttpRequest request) =>
        {
            string? body = await Reward.BodyReader.ReadTextAsync(request, MaxBodyBytes).ConfigureAwait(false);
            if (body is null || !TryRead(body, out string apiKey, out string device))
                return Results.BadRequest(new { error = "expected {\"apiKey\": …, \"deviceId\": …}" });
            if (key.Length == 0 || !CryptographicOperations.FixedTimeEquals(key, Encoding.UTF8.GetBytes(apiKey)))
                return Results.Json(new { error = "unknown API key" }, statusCode: StatusCodes.Status401Unauthorized);
            if (device.Length == 0 || device.Length > MaxDeviceLength)
                return Results.BadRequest(new { error = $"\"deviceId\" needs 1 to {MaxDeviceLength} characters" });
            AttributionAnswer answer = options.Devices.TryGetValue(device, out AttributionAnswer? listed) ? listed : options.Default;
            return Results.Json(new Dictionary<string, string>
            {
                ["ad_network"] = answer.Network,
                ["ad_medium"] = answer.Medium,
                ["campaign"] = answer.Campaign,
            });
        });
    }

    private static bool TryRead(string body, out string apiKey, out string device)
    {
        apiKey = device = "";
        try
        {
            using JsonDocument doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            apiKey = doc.RootElement.TryGetProperty("apiKey", out JsonElement k) && k.ValueKind == JsonValueKind.String ? k.GetString()! : "";
            device = doc.RootElement.TryGetProperty("deviceId", out JsonElement d) && d.ValueKind == JsonValueKind.String ? d.GetString()! : "";
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
