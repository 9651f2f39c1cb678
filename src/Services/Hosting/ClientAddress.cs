using System.Net;
using System.Net.Sockets;

namespace Blokari.Services.Hosting;

/// <summary>
/// The key a client address is counted under by the per-address limits: an IPv4 address as it is, an IPv6
/// address by its /64 network (one host usually holds a whole /64, so counting single addresses would let it
/// walk past every limit).
/// </summary>
public static class ClientAddress
{
    public static string Key(IPAddress? address)
    {
        if (address is null)
            return "unknown";
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
            return address.ToString();
        byte[] bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
