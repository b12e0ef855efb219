using System.Net;
using Microsoft.AspNetCore.SignalR;
using OpenTelemetry.Exporter;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;
using OpenTelemetry.Trace;
using RummyNine.Protocol.Account;
using RummyNine.Protocol.Presence;
using RummyNine.Protocol.Rooms;
using RummyNine.Server.Hosting;
using IPNetwork = System.Net.IPNetwork;

namespace RummyNine.Server.Telemetry;

/// <summary>
/// Metrics for Prometheus at <see cref="MetricsPath"/> when <see cref="MetricsEnabledKey"/> is set, readable only from
/// the addresses <see cref="MetricsReadersKey"/> names (loopback when it names none); traces of the account requests
/// and hub calls, and the metrics too, to the OTLP collector <see cref="OtlpEndpointKey"/> names.
/// </summary>
public static class TelemetryHosting
{
    public const string MetricsEnabledKey = "Metrics:Enabled";
    public const string MetricsReadersKey = "Metrics:AllowedReaders";
    public const string OtlpEndpointKey = "Telemetry:OtlpEndpoint";
    public const string OtlpProtocolKey = "Telemetry:OtlpProtocol";
    public const string MetricsPath = "/metrics";
    public const string ServiceName = "rummynine-server";

    /// <summary>The framework's own activity source for hub method calls.</summary>
    private const string SignalRSource = "Microsoft.AspNetCore.SignalR.Server";

    private static readonly string[] OtherMeters =
    [
        "Microsoft.Orleans", "Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel", "Microsoft.AspNetCore.Http.Connections",
    ];

    public static WebApplicationBuilder AddServerTelemetry(this WebApplicationBuilder builder)
    {
        var config = builder.Configuration;
        builder.Services.AddSingleton<ServerMetrics>();
        var metrics = config.GetValue<bool>(MetricsEnabledKey);
        var otlp = OtlpEndpoint(config);
        if (!metrics && otlp is null) return builder;
        // Only when someone reads: the filter costs about 70 ns a relayed message even with nobody listening.
        builder.Services.AddSingleton<HubTelemetryFilter>();
        builder.Services.Configure<HubOptions>(o => o.AddFilter<HubTelemetryFilter>());
        var protocol = string.Equals(config[OtlpProtocolKey], "http", StringComparison.OrdinalIgnoreCase) ? OtlpExportProtocol.HttpProtobuf : OtlpExportProtocol.Grpc;
        var telemetry = builder.Services.AddOpenTelemetry().ConfigureResource(r => r.AddService(ServiceName));
        telemetry.WithMetrics(m =>
        {
            m.AddMeter(ServerMetrics.MeterName).AddMeter(OtherMeters);
            // No cached answer: a scrape shows what happened up to it (the readers are few and known).
            if (metrics) m.AddPrometheusExporter(o => o.ScrapeResponseCacheDurationMilliseconds = 0);
            if (otlp is not null) m.AddOtlpExporter(o => Point(o, otlp, protocol, "v1/metrics"));
        });
        if (otlp is not null)
            telemetry.WithTracing(t => t
                .AddSource(SignalRSource)
                .AddAspNetCoreInstrumentation(o => o.Filter = http => IsTraced(http.Request.Path))
                .AddOtlpExporter(o => Point(o, otlp, protocol, "v1/traces")));
        return builder;
    }

    /// <summary>Before the routes: the scrape endpoint (when on) and the account answers' counts.</summary>
    public static WebApplication UseServerTelemetry(this WebApplication app)
    {
        var config = app.Configuration;
        if (config.GetValue<bool>(MetricsEnabledKey))
        {
            var readers = Readers(config);
            app.UseOpenTelemetryPrometheusScrapingEndpoint(http => http.Request.Path == MetricsPath && MayRead(http, readers));
        }
        if (app.Services.GetService<Cluster.Backplane.ClusterBackplane>() is { } backplane)
            app.Services.GetRequiredService<ServerMetrics>().ObserveBackplane(() => backplane.QueueLength);
        app.UseAccountRequestMetrics();
        return app;
    }

    /// <summary>The listed readers, or loopback alone when none are listed.</summary>
    public static IReadOnlyList<IPNetwork> Readers(IConfiguration config)
    {
        var listed = TrustedProxies.Parse(config[MetricsReadersKey], MetricsReadersKey);
        return listed.Count > 0 ? listed : [new IPNetwork(IPAddress.Parse("127.0.0.0"), 8), new IPNetwork(IPAddress.IPv6Loopback, 128)];
    }

    /// <summary>
    /// A reader on the list, asking directly: a request that came through a proxy the server does not trust still
    /// carries its forwarding header, and its connection's address (the proxy's) says nothing about who asks.
    /// </summary>
    internal static bool MayRead(HttpContext http, IReadOnlyList<IPNetwork> readers)
    {
        if (http.Request.Headers.ContainsKey("X-Forwarded-For") || http.Request.Headers.ContainsKey("Forwarded")) return false;
        if (http.Connection.RemoteIpAddress is not { } address) return false;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        return readers.Any(n => n.Contains(address));
    }

    private static bool IsTraced(PathString path) =>
        path.StartsWithSegments("/api/account") || path.StartsWithSegments(RoomHubRoutes.Path) || path.StartsWithSegments("/" + PresenceRoutes.HubPath);

    private static Uri? OtlpEndpoint(IConfiguration config) =>
        string.IsNullOrWhiteSpace(config[OtlpEndpointKey]) ? null
        : Uri.TryCreate(config[OtlpEndpointKey], UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" ? uri
        : throw new FormatException($"{OtlpEndpointKey}: '{config[OtlpEndpointKey]}' is not an http:// or https:// address.");

    // Over HTTP each signal has its own path under the collector's address; gRPC takes the address as it is.
    private static void Point(OtlpExporterOptions o, Uri endpoint, OtlpExportProtocol protocol, string signalPath)
    {
        o.Protocol = protocol;
        o.Endpoint = protocol == OtlpExportProtocol.HttpProtobuf && endpoint.AbsolutePath is "/" or ""
            ? new Uri(endpoint, signalPath)
            : endpoint;
    }
}
