using System.Net;
using System.Net.Sockets;

namespace Blokari.Game.Tests.journeys;

/// <summary>
/// A TCP relay in front of the reward services, to take them out of the game's reach and bring them back: while
/// <see cref="Down"/> every connection is cut and every new one closed at once, as a lost network does.
/// </summary>
public sealed class ServicesRelay : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly int _target;
    private readonly HashSet<TcpClient> _open = new();
    private volatile bool _down;

    public ServicesRelay(string servicesUrl)
    {
        _target = new Uri(servicesUrl).Port;
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _ = AcceptAsync();
    }

    /// <summary>The address the game is given instead of the services'.</summary>
    public string Url { get; }

    public bool Down
    {
        get => _down;
        set
        {
            _down = value;
            if (!value) return;
            TcpClient[] open;
            lock (_open) open = _open.ToArray();
            foreach (var c in open) c.Close();
        }
    }

    private async Task AcceptAsync()
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException)
            {
                return;
            }
            if (_down) client.Close();
            else _ = PipeAsync(client);
        }
    }

    private async Task PipeAsync(TcpClient client)
    {
        using var server = new TcpClient();
        lock (_open) { _open.Add(client); _open.Add(server); }
        try
        {
            await server.ConnectAsync(IPAddress.Loopback, _target).ConfigureAwait(false);
            var a = client.GetStream();
            var b = server.GetStream();
            await Task.WhenAny(a.CopyToAsync(b), b.CopyToAsync(a)).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or InvalidOperationException)
        {
            // A cut connection: the game sees its request fail in transport.
        }
        finally
        {
            lock (_open) { _open.Remove(client); _open.Remove(server); }
            client.Close();
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        Down = true;
    }
}
