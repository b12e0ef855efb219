using System.Runtime.CompilerServices;
using System.Security.Claims;
using BenchmarkDotNet.Attributes;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using OpenTelemetry;
using OpenTelemetry.Metrics;
using RummyNine.Protocol.Rooms;
using RummyNine.Server.Rooms;
using RummyNine.Server.Telemetry;

namespace RummyNine.Benchmarks;

/// <summary>
/// What the metrics add to one relayed message: the hub filter's counting and timing around a hub call that does
/// nothing, with nobody listening (metrics off) and with the Prometheus exporter's aggregation listening (on).
/// </summary>
[MemoryDiagnoser]
public class RelayMetricsBenchmarks
{
    private static readonly ValueTask<object?> Done = ValueTask.FromResult<object?>(null);
    private static readonly Func<HubInvocationContext, ValueTask<object?>> Next = _ => Done;

    private ServiceProvider services = null!;
    private MeterProvider? listening;
    private HubTelemetryFilter filter = null!;
    private HubInvocationContext invocation = null!;

    [Params(false, true)]
    public bool MetricsOn { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        services = new ServiceCollection().AddMetrics().AddSingleton<ServerMetrics>().BuildServiceProvider();
        var metrics = services.GetRequiredService<ServerMetrics>();
        if (MetricsOn) listening = Sdk.CreateMeterProviderBuilder().AddMeter(ServerMetrics.MeterName).AddPrometheusExporter().Build();
        filter = new HubTelemetryFilter(metrics);
        // The filter looks only at the hub's type and the method's name: the hub need not be built.
        var hub = (Hub)RuntimeHelpers.GetUninitializedObject(typeof(RoomHub));
        var method = typeof(RoomHub).GetMethod(nameof(IRoomHubServer.RaiseEvent))!;
        invocation = new HubInvocationContext(new Caller(), services, hub, method, [(byte)1, new byte[] { 7 }, RoomReceivers.Others, 0L]);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        listening?.Dispose();
        services.Dispose();
    }

    [Benchmark(Baseline = true)]
    public ValueTask<object?> WithoutFilter() => Next(invocation);

    [Benchmark]
    public ValueTask<object?> ThroughFilter() => filter.InvokeMethodAsync(invocation, Next);

    private sealed class Caller : HubCallerContext
    {
        public override string ConnectionId => "c1";
        public override string? UserIdentifier => null;
        public override ClaimsPrincipal? User => null;
        public override IDictionary<object, object?> Items { get; } = new Dictionary<object, object?>();
        public override IFeatureCollection Features { get; } = new FeatureCollection();
        public override CancellationToken ConnectionAborted => CancellationToken.None;
        public override void Abort() { }
    }
}
