using System.Net;
using System.Text;

namespace Blokari.Protocol;

/// <summary>How one HTTP attempt of the reward exchange ended.</summary>
public enum AttemptOutcome
{
    /// <summary>The server answered with a status below 400; <see cref="ExchangeAttempt.Body"/> holds its reply.</summary>
    Replied,
    /// <summary>The server answered with a status of 400 or above.</summary>
    HttpError,
    /// <summary>No answer: refused connection, failed look-up, reset, invalid certificate.</summary>
    TransportError,
    /// <summary>No answer within the attempt's time.</summary>
    TimedOut,
}

/// <summary>One attempt's result. Only a transport failure, a time-out or a 5xx status is worth repeating.</summary>
public readonly record struct ExchangeAttempt(AttemptOutcome Outcome, int Status, string? Body, string? Error)
{
    public bool IsReplied => Outcome == AttemptOutcome.Replied;

    /// <summary>
    /// A 4xx says the request itself is refused: sending the same bytes again cannot change the answer.
    /// </summary>
    public bool IsRetryable => Outcome is AttemptOutcome.TransportError or AttemptOutcome.TimedOut
        || (Outcome == AttemptOutcome.HttpError && Status >= 500);
}

/// <summary>
/// The one client shape of the reward exchange, shared by the game, the service tests and the load tool: POST of
/// the enciphered body to the formed URL with the four headers (in their order), no expect-continue, the reply
/// buffered. Callers decide time-outs and retries; this class never throws for a failed attempt.
/// </summary>
public sealed class RewardExchange(HttpClient http, EnvelopeCodec codec)
{
    public HttpClient Http { get; } = http;
    public EnvelopeCodec Codec { get; } = codec;

    /// <summary>The request of one attempt; the content type is sent exactly as the protocol writes it.</summary>
    public static HttpRequestMessage BuildRequest(string url, string cipherBody, string? token)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, url);
        request.Headers.ExpectContinue = false;
        request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(cipherBody));
        foreach ((string name, string value) in ProtocolHeaders.For(token))
        {
            if (name == ProtocolHeaders.ContentType)
                request.Content.Headers.TryAddWithoutValidation(name, value);
            else
                request.Headers.TryAddWithoutValidation(name, value);
        }
        return request;
    }

    /// <summary>One attempt with a body already enciphered. Cancelling <paramref name="cancel"/> ends it as timed out.</summary>
    public async Task<ExchangeAttempt> SendAsync(string url, string cipherBody, string? token, CancellationToken cancel = default)
    {
        try
        {
            using HttpRequestMessage request = BuildRequest(url, cipherBody, token);
            using HttpResponseMessage response = await Http.SendAsync(request, HttpCompletionOption.ResponseContentRead, cancel).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status >= 400)
                return new ExchangeAttempt(AttemptOutcome.HttpError, status, null, $"HTTP/{response.Version} {status} {response.ReasonPhrase}");
            string body = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
            return new ExchangeAttempt(AttemptOutcome.Replied, status, body, null);
        }
        catch (OperationCanceledException)
        {
            return new ExchangeAttempt(AttemptOutcome.TimedOut, 0, null, "Request timeout");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return new ExchangeAttempt(AttemptOutcome.TransportError, 0, null, e.Message);
        }
    }

    /// <summary>One attempt of <paramref name="op"/> with a record: formed URL, enciphered body.</summary>
    public Task<ExchangeAttempt> SendAsync(string rootUrl, OPERATION op, long utcMilliseconds, object? record, string? token,
        CancellationToken cancel = default)
        => SendAsync(PelliqDefine.GetUrl(rootUrl, op, utcMilliseconds), record is null ? "" : Codec.EncodeRequest(record), token, cancel);

    /// <summary>
    /// One attempt whose reply is read as the envelope. A failed attempt or an unreadable reply throws, for callers
    /// (tests, the load tool) that treat either as a fault.
    /// </summary>
    /// <exception cref="HttpRequestException">The attempt failed.</exception>
    /// <exception cref="ProtocolDecodeException">The reply is no envelope.</exception>
    public async Task<ReplyEnvelope> PostAsync(string rootUrl, OPERATION op, long utcMilliseconds, object? record, string? token,
        CancellationToken cancel = default)
    {
        ExchangeAttempt attempt = await SendAsync(rootUrl, op, utcMilliseconds, record, token, cancel).ConfigureAwait(false);
        if (!attempt.IsReplied)
            throw new HttpRequestException(attempt.Error, null, attempt.Status == 0 ? null : (HttpStatusCode)attempt.Status);
        return Codec.DecodeReply(attempt.Body);
    }
}
