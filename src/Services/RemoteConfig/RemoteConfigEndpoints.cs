using Blokari.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Blokari.Services.RemoteConfig;

public static class RemoteConfigEndpoints
{
    /// <summary>
    /// GET /v1/remote-config: {"fetchTimeMs": …, "values": {key: text}}, every value a document's text: the newest
    /// version an operator stored, else the shipped one.
    /// </summary>
    public static void MapRemoteConfig(this IEndpointRouteBuilder app)
        => app.MapGet("/v1/remote-config", (RemoteConfigDocuments documents, Shards shards, TimeProvider clock) => Results.Json(new
        {
            fetchTimeMs = clock.GetUtcNow().ToUnixTimeMilliseconds(),
            values = DocumentVersions.Current(shards, documents),
        }));
}
