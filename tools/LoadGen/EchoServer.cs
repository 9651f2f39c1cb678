using System.Text.Json;
using Blokari.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Blokari.LoadGen;

/// <summary>
/// The least a server answering the players' requests must do: a bare Kestrel app on 127.0.0.1 with the services'
/// request shapes (the ad network's booking and completion, the enciphered credit), which reads each request and
/// answers a reply of the same shape, storing nothing. The load's figures are read against it, in the same run.
/// </summary>
internal sealed class EchoServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private long _impressions;

    private EchoServer(WebApplication app) => _app = app;

    public string BaseUrl { get; private set; } = "";

    public const string Usage = "echo-server URL SETTINGS_FILE   the echo as a process of its own at URL, until stopped";

    /// <summary>The echo in a process of its own, so that its memory is read as the services' is.</summary>
    public static async Task<int> RunAsync(string url, string settingsFile)
    {
        await using EchoServer echo = await StartAsync(ServerCheck.CodecFor(settingsFile), url);
        Console.WriteLine($"echo-server: listening on {echo.BaseUrl}");
        await Microsoft.Extensions.Hosting.HostingAbstractionsHostExtensions.WaitForShutdownAsync(echo._app).ConfigureAwait(false);
        return 0;
    }

    public static async Task<EchoServer> StartAsync(EnvelopeCodec codec, string url = "http://127.0.0.1:0")
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.UseUrls(url);
        var app = builder.Build();
        var echo = new EchoServer(app);
        app.MapPost("/adnet/v1/impressions", async (HttpRequest request) =>
        {
            using var doc = await JsonDocument.ParseAsync(request.Body).ConfigureAwait(false);
            long id = Interlocked.Increment(ref echo._impressions);
            return Results.Ok(new { impression = "echo-" + id, expiresMs = DateTimeOffset.UtcNow.AddHours(1).ToUnixTimeMilliseconds() });
        });
        app.MapPost("/adnet/v1/impressions/{id}/complete", async (string id, HttpRequest request) =>
        {
            using var doc = await JsonDocument.ParseAsync(request.Body).ConfigureAwait(false);
            return Results.Ok(new { receipt = "receipt-" + id });
        });
        app.MapPost("/api/app/fc/{**operation}", async (HttpRequest request) =>
        {
            using var reader = new StreamReader(request.Body);
            var reward = codec.DecodeRequest<PostRewardInfo>(await reader.ReadToEndAsync().ConfigureAwait(false));
            string reply = codec.EncodeReply(ReplyEnvelope.SuccessCode, "success",
                new BaseResponseInfo { credit = 1, from = reward.from, sign = reward.sign, adKey = reward.adKey, adPlatform = reward.adPlatform, text = "" });
            return Results.Text(reply, "application/json; charset=utf-8");
        });
        await app.StartAsync().ConfigureAwait(false);
        echo.BaseUrl = app.Urls.First().TrimEnd('/') + "/";
        return echo;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
