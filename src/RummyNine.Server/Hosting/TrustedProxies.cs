using System.Net;
using Microsoft.AspNetCore.HttpOverrides;
using IPNetwork = System.Net.IPNetwork;

namespace RummyNine.Server.Hosting;

/// <summary>
/// Behind a TLS proxy the connection comes from the proxy: the client's own address is read from
/// X-Forwarded-For (and the scheme from X-Forwarded-Proto), but only on connections from the proxies listed in
/// <see cref="Key"/>, so nobody else can pick the address their requests are limited under.
/// </summary>
public static class TrustedProxies
{
    /// <summary>Comma-separated addresses or networks (<c>10.0.0.5, 192.168.0.0/24, ::1</c>); empty: no proxy is trusted.</summary>
    public const string Key = "Server:TrustedProxies";

    public static IReadOnlyList<IPNetwork> Parse(string? text, string key = Key)
    {
        var networks = new List<IPNetwork>();
        foreach (var part in (text ?? "").Split([',', ';', ' '], StringSplitOptions.RemoveEmptyEntries))
        {
            if (IPNetwork.TryParse(part, out var network)) networks.Add(network);
            else if (IPAddress.TryParse(part, out var address)) networks.Add(new IPNetwork(address, address.GetAddressBytes().Length * 8));
            else throw new FormatException($"{key}: '{part}' is neither an address nor a network.");
        }
        return networks;
    }

    /// <summary>Adds the forwarded-headers step in front of everything else when a proxy is configured.</summary>
    public static IServiceCollection AddTrustedProxies(this IServiceCollection services)
    {
        services.AddOptions<ForwardedHeadersOptions>().Configure<IConfiguration>((options, configuration) =>
        {
            options.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            // The framework trusts loopback by default; only what is configured counts here.
            options.KnownProxies.Clear();
            options.KnownIPNetworks.Clear();
            foreach (var network in Parse(configuration[Key])) options.KnownIPNetworks.Add(network);
            // Walk back through every trusted hop to the first address that is not a trusted proxy.
            options.ForwardLimit = null;
        });
        services.AddSingleton<IStartupFilter, ForwardedHeadersStartupFilter>();
        return services;
    }

    private sealed class ForwardedHeadersStartupFilter(IConfiguration configuration) : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            // With no proxy listed the middleware would trust every sender, so it is left out.
            if (Parse(configuration[Key]).Count > 0) app.UseForwardedHeaders();
            next(app);
        };
    }
}
