using System.Net;
using System.Net.Sockets;

namespace RummyNine.Game.Account;

/// <summary>
/// Where the game may talk to a server over plain http: passwords and session tokens cross that connection, so
/// only https is accepted on the public internet. Loopback and private-network addresses stay allowed (one player
/// hosting for others on a home network), and a setting can allow everything.
/// </summary>
public static class ServerAddressPolicy
{
    /// <summary>Host name endings used only inside home and office networks.</summary>
    private static readonly string[] PrivateNameEndings = [".local", ".lan", ".home.arpa", ".internal", ".localhost"];

    public static bool IsAllowed(Uri address, bool allowPlainHttp) =>
        allowPlainHttp || address.Scheme == Uri.UriSchemeHttps || IsLocalOrPrivate(address);

    private static bool IsLocalOrPrivate(Uri address)
    {
        if (address.IsLoopback) return true;
        if (address.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6)
            return IPAddress.TryParse(address.DnsSafeHost, out var ip) && IsPrivate(ip);
        var host = address.DnsSafeHost.TrimEnd('.').ToLowerInvariant();
        // A name without a dot is a machine on the local network.
        return !host.Contains('.') || PrivateNameEndings.Any(host.EndsWith);
    }

    private static bool IsPrivate(IPAddress ip)
    {
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        if (IPAddress.IsLoopback(ip)) return true;
        if (ip.AddressFamily == AddressFamily.InterNetworkV6) return ip.IsIPv6LinkLocal || ip.IsIPv6UniqueLocal || ip.IsIPv6SiteLocal;
        var b = ip.GetAddressBytes();
        return b[0] == 10
            || (b[0] == 172 && b[1] >= 16 && b[1] <= 31)
            || (b[0] == 192 && b[1] == 168)
            || (b[0] == 169 && b[1] == 254);
    }
}
