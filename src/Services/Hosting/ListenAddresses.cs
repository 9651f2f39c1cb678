using System.Net;
using System.Net.Sockets;

namespace Blokari.Services.Hosting;

/// <summary>
/// "Services:Urls" checked before anything starts: a port that another program holds, or that this user may not
/// open, stops the start with one line naming it, instead of the web server's exception after the databases opened.
/// </summary>
internal static class ListenAddresses
{
    public static void CheckFree(string urls)
    {
        foreach (string url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Kestrel's "any address" forms are no URI host.
            string parsed = url.Replace("://*", "://0.0.0.0", StringComparison.Ordinal).Replace("://+", "://0.0.0.0", StringComparison.Ordinal);
            if (!Uri.TryCreate(parsed, UriKind.Absolute, out Uri? uri) || uri.Port <= 0)
                continue;
            IPAddress address = IPAddress.TryParse(uri.Host.Trim('[', ']'), out IPAddress? literal) ? literal
                : uri.IsLoopback ? IPAddress.Loopback : IPAddress.Any;
            using var probe = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                probe.Bind(new IPEndPoint(address, uri.Port));
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.AddressAlreadyInUse or SocketError.AccessDenied)
            {
                throw new InvalidOperationException(e.SocketErrorCode == SocketError.AddressAlreadyInUse
                    ? $"\"Services:Urls\" names {url}, but another program already listens on port {uri.Port}."
                    : $"\"Services:Urls\" names {url}, but this user may not listen on port {uri.Port}.");
            }
        }
    }
}
