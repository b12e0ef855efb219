namespace RummyNine.Server.Cluster.Backplane;

/// <summary>How much the backplane may hold back (section "Cluster", beside <c>Cluster:Redis</c>).</summary>
public sealed class BackplaneOptions
{
    public const string SectionName = "Cluster";

    /// <summary>
    /// Bytes of messages waiting to leave for the other processes. Past it (Redis slow or away) further messages are
    /// dropped and counted in the log, as a failed publish is, rather than held without end.
    /// </summary>
    public long BackplaneQueueBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>
    /// Bytes handed to one connection of this process and not yet written to it. A receiver that cannot keep up is
    /// closed past it, as a lost connection (a room keeps its seat), rather than growing the server's memory.
    /// </summary>
    public long ConnectionQueueBytes { get; set; } = 4L * 1024 * 1024;

    /// <summary>Publishes sent to Redis and not yet answered; more wait in the queue above.</summary>
    public int PublishesInFlight { get; set; } = 64;
}
