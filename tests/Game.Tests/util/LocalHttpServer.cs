/*
 * Runs an HttpListener on a loopback port so that tests can send real HTTP requests to a handler
 * they supply. The constructor finds a port, starts the listener and puts the accept loop on the
 * thread pool. The loop gives each request a task of its own, which records it in Requests and
 * then calls the handler. The handler has to write and close the response, as the Respond
 * overloads do. Dispose stops the listener, which ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Blokari.Game.Tests.util;

/// <summary>A real HTTP server on 127.0.0.1 and a free port, answering with a test's handler.</summary>
public sealed class LocalHttpServer : IDisposable
{
    public sealed record Seen(string Method, string PathAndQuery, Dictionary<string, string> Headers, byte[] Body, bool ExpectContinue);

    private readonly HttpListener _listener;
    private readonly Func<HttpListenerContext, Task> _handler;
    private readonly Task _loop;

    public LocalHttpServer(Func<HttpListenerContext, Task> handler)
    {
        _handler = handler;
        // Up to six tries: a failure on attempts 0 to 4 goes round again with a new port, and one
        // on attempt 5 leaves the constructor as an exception.
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            // A listener whose start failed (the port was taken meanwhile) has closed itself: each attempt takes a new one.
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                listener.Start();
                _listener = listener;
                break;
            }
            catch (HttpListenerException) when (attempt < 5) { listener.Close(); }
        }
        _loop = Task.Run(LoopAsync);
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}/";
    public ConcurrentQueue<Seen> Requests { get; } = new();

    /// <summary>Answers every request with the status and body.</summary>
    public static LocalHttpServer Answering(int status, string body, string contentType = "application/json") =>
        new(ctx => Respond(ctx, status, body, contentType));

    public static async Task Respond(HttpListenerContext ctx, int status, string body, string contentType = "application/json")
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = contentType;
        var bytes = System.Text.Encoding.UTF8.GetBytes(body);
        // The length counts encoded bytes, not characters: "é" is one character but two bytes.
        ctx.Response.ContentLength64 = bytes.Length;
        await ctx.Response.OutputStream.WriteAsync(bytes);
        ctx.Response.Close();
    }

    public static async Task Respond(HttpListenerContext ctx, int status, byte[] body, string contentType)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = contentType;
        ctx.Response.ContentLength64 = body.Length;
        await ctx.Response.OutputStream.WriteAsync(body);
        ctx.Response.Close();
    }

    private async Task LoopAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(async () =>
            {
                using var body = new MemoryStream();
                // This uses up the request stream, so a test that needs the body takes it from
                // Requests.
                await ctx.Request.InputStream.CopyToAsync(body);
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (string? key in ctx.Request.Headers.AllKeys)
                    if (key is not null) headers[key] = ctx.Request.Headers[key] ?? string.Empty;
                // Queued before the handler answers, so a client that has its response finds the
                // request already here.
                Requests.Enqueue(new Seen(ctx.Request.HttpMethod, ctx.Request.Url!.PathAndQuery, headers, body.ToArray(),
                    headers.ContainsKey("Expect")));
                // A handler that throws drops the connection, so the client gets a transport error
                // instead of waiting for an answer.
                try { await _handler(ctx); }
                catch (Exception) { try { ctx.Response.Abort(); } catch (ObjectDisposedException) { } }
            });
        }
    }

    /// <summary>
    /// Port 0 makes the system pick a free port. It is released before the return, so another
    /// process may take it in between.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>A port on which nothing listens (connections are refused).</summary>
    public static string UnreachableUrl() => $"http://127.0.0.1:{FreePort()}/";

    public void Dispose()
    {
        // Stopping makes the pending GetContextAsync throw, at which the loop returns. The wait
        // for it is limited to five seconds and does not cover handlers still running.
        _listener.Stop();
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}
