using System.Diagnostics.Metrics;
using System.Reflection;
using Microsoft.AspNetCore.SignalR;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Server.Telemetry;

/// <summary>
/// The server's own measurements, all on one meter. Instruments cost next to nothing while nobody listens (metrics
/// off); the hubs, the lobby and the account service report through the one-line calls below.
/// </summary>
public sealed class ServerMetrics : IDisposable
{
    public const string MeterName = "RummyNine.Server";

    /// <summary>The refusal causes as the room hub's messages name them, so a cause tag is one of a known few.</summary>
    private static readonly Dictionary<string, string> CauseOf = typeof(RoomMessages)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .GroupBy(f => (string)f.GetRawConstantValue()!, StringComparer.Ordinal)
        .ToDictionary(g => g.Key, g => g.First().Name, StringComparer.Ordinal);

    private static readonly object RefusedMark = new();

    private readonly Meter meter;
    private readonly UpDownCounter<long> connections;
    private readonly Counter<long> relayed;
    private readonly Counter<long> refusals;
    private readonly Histogram<double> relayDuration;
    private readonly Counter<long> signIns;
    private readonly Counter<long> lockouts;
    private readonly Counter<long> rateLimited;
    private long rooms, tablesInPlay;
    private Func<long?>? backplaneQueue;

    public ServerMetrics(IMeterFactory meters)
    {
        meter = meters.Create(MeterName);
        connections = meter.CreateUpDownCounter<long>("rummynine.hub.connections", "{connection}", "Open hub connections on this process, by hub.");
        relayed = meter.CreateCounter<long>("rummynine.relay.messages", "{message}", "Messages offered for relay in a room, by method and outcome (relayed or refused).");
        refusals = meter.CreateCounter<long>("rummynine.relay.refusals", "{message}", "Room hub requests refused, by cause.");
        relayDuration = meter.CreateHistogram<double>("rummynine.relay.duration", "s", "Time from a relayed message's arrival until it is handed to every receiver's connection.",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.0001, 0.00025, 0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 1] });
        signIns = meter.CreateCounter<long>("rummynine.account.sign_ins", "{request}", "Sign-in, guest and registration requests, by kind and outcome.");
        lockouts = meter.CreateCounter<long>("rummynine.account.lockouts", "{lockout}", "Accounts whose password sign-ins were locked after too many wrong passwords.");
        rateLimited = meter.CreateCounter<long>("rummynine.rate_limit.refusals", "{request}", "Requests refused for going over a rate limit, by limit.");
        meter.CreateObservableGauge("rummynine.rooms", () => Volatile.Read(ref rooms), "{room}", "Rooms that exist (kept by the process that holds the lobby).");
        meter.CreateObservableGauge("rummynine.tables.in_play", () => Volatile.Read(ref tablesInPlay), "{room}", "Rooms whose match has begun (closed to newcomers).");
        meter.CreateObservableGauge("rummynine.backplane.queue", ObserveBackplane, "{message}", "Messages waiting to leave for the other processes of a cluster.");
    }

    public void HubConnected(string hub) => connections.Add(1, new KeyValuePair<string, object?>("hub", hub));

    public void HubDisconnected(string hub) => connections.Add(-1, new KeyValuePair<string, object?>("hub", hub));

    /// <summary>A room hub request refused; a relayed message the connection is handling now counts as refused.</summary>
    public void Refused(HubCallerContext connection, string reason)
    {
        var cause = CauseOf.GetValueOrDefault(reason, "Other");
        refusals.Add(1, new KeyValuePair<string, object?>("cause", cause));
        if (reason == RoomMessages.TooFast) RateLimited("room_messages");
        connection.Items[RefusedMark] = RefusedMark;
    }

    /// <summary>Clears the mark <see cref="Refused"/> leaves; a connection's calls run one at a time.</summary>
    internal static void StartRelay(HubCallerContext connection) => connection.Items.Remove(RefusedMark);

    internal void Relayed(HubCallerContext connection, string method, TimeSpan took)
    {
        var outcome = connection.Items.ContainsKey(RefusedMark) ? "refused" : "relayed";
        relayed.Add(1, new KeyValuePair<string, object?>("method", method), new KeyValuePair<string, object?>("outcome", outcome));
        if (outcome == "relayed") relayDuration.Record(took.TotalSeconds, new KeyValuePair<string, object?>("method", method));
    }

    internal void SignIn(string kind, string outcome) =>
        signIns.Add(1, new KeyValuePair<string, object?>("kind", kind), new KeyValuePair<string, object?>("outcome", outcome));

    public void AccountLocked() => lockouts.Add(1);

    public void RateLimited(string limit) => rateLimited.Add(1, new KeyValuePair<string, object?>("limit", limit));

    /// <summary>The lobby's whole list, each time it changed: how many rooms there are and how many play.</summary>
    public void Rooms(IReadOnlyCollection<Rooms.Grains.LobbyRoom> all)
    {
        Volatile.Write(ref rooms, all.Count);
        Volatile.Write(ref tablesInPlay, all.Count(r => !r.IsOpen));
    }

    /// <summary>Where the backplane's queue is read from, in a cluster.</summary>
    public void ObserveBackplane(Func<long?> queueLength) => backplaneQueue = queueLength;

    private IEnumerable<Measurement<long>> ObserveBackplane() =>
        backplaneQueue?.Invoke() is { } n ? [new Measurement<long>(n)] : [];

    public void Dispose() => meter.Dispose();
}
