using System.Net;
using System.Net.Sockets;

namespace RummyNine.Server.Accounts.Security;

/// <summary>The key under which a client's requests are limited: its IPv4 address, or the /64 of its IPv6 address,
/// since one IPv6 client usually holds a whole /64 and could otherwise take a fresh address for every request.</summary>
public static class ClientAddress
{
    public static string KeyOf(IPAddress? address)
    {
        if (address is null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
