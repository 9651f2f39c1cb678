/*
 * Reads a request body into memory up to a byte limit, giving up with null as soon as the limit is
 * passed.
 */
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Blokari.Services.Reward;

internal static class BodyReader
{
    /// <summary>The body as UTF-8 text, or null when it is longer than <paramref name="maxBytes"/>.</summary>
    public static async Task<string?> ReadTextAsync(HttpRequest request, int maxBytes)
    {
        // ContentLength is null when the client declares no length; the comparison is then false
        // and the loop enforces the limit.
        if (request.ContentLength > maxBytes)
            return null;
        var buffer = new MemoryStream();
        byte[] chunk = new byte[8192];
        int read;
        while ((read = await request.Body.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBytes)
                return null;
            buffer.Write(chunk, 0, read);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
