using Blokari.Protocol;
using Blokari.Services.Reward;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Blokari.Services.Hosting;

internal static class EchoEndpointExtensions
{
    /// <summary>
    /// POST /v1/echo: deciphers and reads a credit request and answers an enciphered credit reply, storing
    /// nothing — the envelope's share of a credit's cost, for the load tool to compare with.
    /// </summary>
    public static void MapEcho(this WebApplication app)
    {
        EnvelopeCodec codec = app.Services.GetRequiredService<EnvelopeCodec>();
        int maxBody = app.Services.GetRequiredService<ServiceSettings>().MaxBodyBytes;
        app.MapPost("/v1/echo", async (HttpRequest request) =>
        {
            string body = await BodyReader.ReadTextAsync(request, maxBody).ConfigureAwait(false) ?? "";
            string reply;
            try
            {
                var r = codec.DecodeRequest<PostRewardInfo>(body);
                reply = codec.EncodeReply(ReplyEnvelope.SuccessCode, "success",
                    new BaseResponseInfo { credit = 1, from = r.from, sign = r.sign, adKey = r.adKey, adPlatform = r.adPlatform, text = "" });
            }
            catch (ProtocolDecodeException)
            {
                reply = codec.EncodeError(ERROR_CODE.ERROR_BODY_INVALID, "the request body is not valid");
            }
            return Results.Text(reply, "application/json; charset=utf-8");
        });
    }
}
