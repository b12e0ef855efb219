namespace RummyNine.Server.Cluster;

/// <summary>
/// Which server processes (silos) of the cluster stopped, for a grain or a service that keeps connections of other
/// processes: a process that stops dead never says its connections closed. Not thread-safe: one grain's state.
/// </summary>
public sealed class StoppedProcesses(IClusterMembershipService membership)
{
    private MembershipVersion checkedVersion = MembershipVersion.MinValue;
    private readonly HashSet<string> seen = new(StringComparer.Ordinal);
    private readonly HashSet<string> stopped = new(StringComparer.Ordinal);
    private readonly List<Func<Task>> unsent = new();
    private bool unfinished;

    /// <summary>How a process is named in the records that hold its connections.</summary>
    public static string NameOf(SiloAddress silo) => silo.ToParsableString();

    /// <summary>Starts from the processes alive now; only a process seen alive can later be found stopped.</summary>
    public void Start() =>
        seen.UnionWith(membership.CurrentSnapshot.Members.Values.Where(m => m.Status == SiloStatus.Active).Select(m => NameOf(m.SiloAddress)));

    /// <summary>The processes seen alive before and no longer alive now; each is answered once.</summary>
    public IReadOnlySet<string> SinceLastLook()
    {
        var snapshot = membership.CurrentSnapshot;
        if (snapshot.Version == checkedVersion) return new HashSet<string>();
        checkedVersion = snapshot.Version;
        var alive = snapshot.Members.Values.Where(m => m.Status != SiloStatus.Dead).Select(m => NameOf(m.SiloAddress)).ToHashSet(StringComparer.Ordinal);
        // A dead silo may leave the snapshot soon after it is declared dead, between two looks: a process seen alive
        // before and no longer listed as alive is gone. One not seen yet may only be missing from a late snapshot.
        var gone = seen.Where(p => !alive.Contains(p)).ToHashSet(StringComparer.Ordinal);
        seen.UnionWith(alive);
        seen.ExceptWith(gone);
        stopped.UnionWith(gone);
        return gone;
    }

    /// <summary>Whether any process was found stopped so far.</summary>
    public bool AnyStopped => stopped.Count > 0;

    /// <summary>Whether the process was found stopped by a look so far.</summary>
    public bool HasStopped(string process) => stopped.Contains(process);

    /// <summary>
    /// Lets go what its owner holds on stopped processes. <paramref name="held"/> lists the records still held on a
    /// process found stopped (the test given); <paramref name="letGo"/> ends one and answers what to send about it, or
    /// null. Every record is let go before anything is sent, so nobody hears of a record that is already gone. Each
    /// record and each send stands alone: one that throws (Redis briefly away) is tried again on the next check while
    /// the others go on. Answers the processes found stopped since the last check.
    /// </summary>
    public async Task<IReadOnlySet<string>> CheckAsync<T>(Func<Func<string?, bool>, IReadOnlyList<T>> held, Func<T, Task<Func<Task>?>> letGo, ILogger log)
    {
        var gone = SinceLastLook();
        if (gone.Count == 0 && !unfinished && unsent.Count == 0) return gone;
        unfinished = false;
        var sends = new List<Func<Task>>(unsent);
        unsent.Clear();
        foreach (var record in held(process => process is not null && stopped.Contains(process)))
        {
            try
            {
                if (await letGo(record) is { } send) sends.Add(send);
            }
            catch (Exception e)
            {
                unfinished = true;
                log.LogWarning(e, "A record of a stopped process was not let go; tried again on the next check");
            }
        }
        foreach (var send in sends)
        {
            try
            {
                await send();
            }
            catch (Exception e)
            {
                unsent.Add(send);
                log.LogWarning(e, "A notice about a stopped process was not sent; sent again on the next check");
            }
        }
        return gone;
    }
}
