using System.Net.Http.Headers;
using System.Text;

namespace Vexel.Analytics;

/// <summary>
/// Sends the queued events to the ingest (POST {url}/v1/events) in batches, off the main thread, one flush at a
/// time. A batch leaves the queue only once the ingest has taken it; when the ingest is down or slow the events
/// wait for the next flush. A refusal that says when to come back (429 or 503 with Retry-After: the ingest is
/// busy, or its store has no room) keeps the batch, and no flush sends before then. The "token" header carries
/// the account token, which the ingest requires.
/// </summary>
public sealed class AnalyticsUploader(AnalyticsQueue queue, HttpClient http, Func<string> token, TimeProvider? clock = null)
{
    public const int BatchSize = 200;
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The longest wait a Retry-After may ask for; a longer one is cut to it.</summary>
    public static readonly TimeSpan MaxRetryAfter = TimeSpan.FromHours(1);

    private readonly SemaphoreSlim _one = new(1, 1);
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private volatile string? _receiverUrl;
    private long _notBeforeMs;

    /// <summary>The ingest's base address; no flush sends anything until it is set.</summary>
    public string? ReceiverUrl
    {
        get => _receiverUrl;
        set => _receiverUrl = string.IsNullOrWhiteSpace(value) ? null : value.TrimEnd('/') + "/v1/events";
    }

    /// <summary>Writes the queue to its file, then sends batches until it is empty or the ingest fails. Never throws.</summary>
    public async Task<FlushResult> FlushAsync(CancellationToken cancel = default)
    {
        await _one.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            queue.Persist();
            var result = new FlushResult();
            string? url = _receiverUrl;
            if (url is null) return result;
            if (_clock.GetUtcNow().ToUnixTimeMilliseconds() < Interlocked.Read(ref _notBeforeMs))
            {
                result.Deferred = true;
                return result;
            }
            while (!cancel.IsCancellationRequested)
            {
                List<string> batch = queue.Peek(BatchSize);
                if (batch.Count == 0) break;
                (int status, TimeSpan? retryAfter) = await PostAsync(url, batch, cancel).ConfigureAwait(false);
                if (status is 429 or 503 && retryAfter is { } wait)
                {
                    TimeSpan bounded = wait < TimeSpan.Zero ? TimeSpan.Zero : wait > MaxRetryAfter ? MaxRetryAfter : wait;
                    Interlocked.Exchange(ref _notBeforeMs, _clock.GetUtcNow().Add(bounded).ToUnixTimeMilliseconds());
                }
                if (status is >= 200 and < 300)
                {
                    queue.RemoveOldest(batch.Count);
                    result.Sent += batch.Count;
                }
                else if (status == 400)
                {
                    // The ingest refuses the batch for what it is: sending it again would block every later event.
                    queue.RemoveOldest(batch.Count);
                    result.Refused += batch.Count;
                }
                else
                {
                    result.Failed = true;
                    break;
                }
            }
            queue.Persist();
            return result;
        }
        finally
        {
            _one.Release();
        }
    }

    /// <returns>The HTTP status (0 when no answer came) and the wait the answer asked for.</returns>
    private async Task<(int Status, TimeSpan? RetryAfter)> PostAsync(string url, List<string> batch, CancellationToken cancel)
    {
        var body = new StringBuilder("{\"events\":[");
        for (int i = 0; i < batch.Count; i++)
        {
            if (i > 0) body.Append(',');
            body.Append(batch[i]);
        }
        body.Append("]}");
        using var request = new HttpRequestMessage(HttpMethod.Post, url)
        {
            Content = new StringContent(body.ToString(), Encoding.UTF8, new MediaTypeHeaderValue("application/json")),
        };
        request.Headers.TryAddWithoutValidation("token", token());
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(RequestTimeout);
        try
        {
            using HttpResponseMessage response = await http.SendAsync(request, timeout.Token).ConfigureAwait(false);
            RetryConditionHeaderValue? retry = response.Headers.RetryAfter;
            TimeSpan? wait = retry?.Delta ?? (retry?.Date is { } at ? at - _clock.GetUtcNow() : null);
            return ((int)response.StatusCode, wait);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            return (0, null);
        }
    }
}

/// <summary>What one flush did.</summary>
public sealed class FlushResult
{
    public int Sent;
    public int Refused;
    public bool Failed;

    /// <summary>Nothing was sent: the ingest asked to wait (Retry-After) and the wait is not over.</summary>
    public bool Deferred;
}
