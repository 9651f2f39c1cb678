using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Blokari.LoadGen;

/// <summary>
/// What runs beside the players in the attack phases: a flood of 1 MiB event batches, and connections sending
/// wrong operator passwords. Each counts what the services answered.
/// </summary>
internal sealed class Storms(HttpClient http, string baseUrl)
{
    public const string IngestKey = "load-generator-ingest-key";
    public long EventsAccepted, BatchesRefused, PasswordAnswers, PasswordsLimited;

    /// <summary>One batch of 500 events of about 2 KiB each: the ingest's largest.</summary>
    private static readonly byte[] Batch = Encoding.UTF8.GetBytes("[" + string.Join(",", Enumerable.Range(0, 500).Select(i =>
        $"{{\"event\":\"Flood_{i % 50}\",\"distinctId\":\"flood-{i}\",\"properties\":{{\"pad\":\"{new string('x', 2000)}\"}}}}")) + "]");

    public Task FloodEventsAsync(int connections, long until) => Task.WhenAll(Enumerable.Range(0, connections).Select(_ => Task.Run(async () =>
    {
        while (Stopwatch.GetTimestamp() < until)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, baseUrl + "v1/events") { Content = new ByteArrayContent(Batch) };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", IngestKey);
            try
            {
                using HttpResponseMessage response = await http.SendAsync(request).ConfigureAwait(false);
                string body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                if (response.IsSuccessStatusCode && body.Contains("\"accepted\":500", StringComparison.Ordinal))
                {
                    Interlocked.Add(ref EventsAccepted, 500);
                    continue;
                }
            }
            catch (HttpRequestException)
            {
                // A refusal closes the connection, possibly while the body is still on its way.
            }
            Interlocked.Increment(ref BatchesRefused);
        }
    })));

    public Task WrongPasswordsAsync(int connections, long until) => Task.WhenAll(Enumerable.Range(0, connections).Select(c => Task.Run(async () =>
    {
        int attempt = 0;
        while (Stopwatch.GetTimestamp() < until)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, baseUrl + "admin/reconcile");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", $"wrong-{c}-{attempt++}");
            using HttpResponseMessage response = await http.SendAsync(request).ConfigureAwait(false);
            Interlocked.Increment(ref PasswordAnswers);
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
                Interlocked.Increment(ref PasswordsLimited);
        }
    })));
}
