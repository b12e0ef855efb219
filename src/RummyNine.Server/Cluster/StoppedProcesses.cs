namespace RummyNine.Server.Cluster;

/// <summary>
/// Which server processes (silos) of the cluster stopped since the last look, for a grain that keeps connections of
/// other processes: a process that stops dead never says its connections closed. Not thread-safe: one grain's state.
/// </summary>
public sealed class StoppedProcesses(IClusterMembershipService membership)
{
    private MembershipVersion checkedVersion = MembershipVersion.MinValue;
    private readonly HashSet<string> seen = new(StringComparer.Ordinal);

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
        return gone;
    }
}
