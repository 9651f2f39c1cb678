using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Blokari.Game.Tests.reward;

public enum Fault
{
    None,
    /// <summary>The server answers, then the connection is lost before the client reads the reply.</summary>
    DropReply,
    /// <summary>No answer until the client gives up.</summary>
    Hang,
    /// <summary>HTTP 200 with a body that is no reply.</summary>
    Garbage,
    Status404,
    Status503,
}

/// <summary>
/// Stands between the game's client and the services: each request takes the next planned fault (none when the
/// plan is empty) and every attempt is recorded with its URL and body.
/// </summary>
public sealed class FaultyHandler() : DelegatingHandler(new SocketsHttpHandler())
{
    public sealed record Seen(string Url, string Body, string Token);

    private readonly ConcurrentQueue<Fault> _plan = new();
    public ConcurrentQueue<Seen> Attempts { get; } = new();
    public int ServerAnswers;

    public void Plan(params Fault[] faults)
    {
        foreach (var f in faults) _plan.Enqueue(f);
    }

    public IEnumerable<Seen> AttemptsAt(string pathPart) => Attempts.Where(a => a.Url.Contains(pathPart, StringComparison.Ordinal));

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        string body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancel);
        string token = request.Headers.TryGetValues("token", out var t) ? string.Join(",", t) : "";
        Attempts.Enqueue(new Seen(request.RequestUri!.OriginalString, body, token));
        Fault fault = _plan.TryDequeue(out var f) ? f : Fault.None;
        switch (fault)
        {
            case Fault.Hang:
                await Task.Delay(Timeout.Infinite, cancel);
                throw new InvalidOperationException("unreachable");
            case Fault.Garbage:
                return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("<html>proxy error</html>", Encoding.UTF8) };
            case Fault.Status404:
                return new HttpResponseMessage(HttpStatusCode.NotFound) { Content = new StringContent("") };
            case Fault.Status503:
                return new HttpResponseMessage(HttpStatusCode.ServiceUnavailable) { Content = new StringContent("") };
        }
        HttpResponseMessage response = await base.SendAsync(request, cancel);
        await response.Content.LoadIntoBufferAsync(cancel);
        Interlocked.Increment(ref ServerAnswers);
        if (fault == Fault.DropReply)
        {
            response.Dispose();
            throw new HttpRequestException("The connection was reset after the server answered.");
        }
        return response;
    }
}
