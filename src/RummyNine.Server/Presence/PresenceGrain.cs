using Microsoft.AspNetCore.SignalR;
using RummyNine.Protocol.Presence;
using RummyNine.Server.Cluster;

namespace RummyNine.Server.Presence;

/// <summary>
/// The presence directory. An account has at most one current connection: a newer one from the same machine
/// replaces it quietly (a reconnect), one from another machine replaces it and the older connection is told
/// it is a duplicate. State lives in memory: after a restart every client connects again. In a cluster the players of a
/// process that stops dead are let go as their disconnects would have been, and when the directory's own process
/// stops, the processes left enter their connections again (see <see cref="PresenceRestorer"/>); a copy of who it showed
/// online and of its open invitations (<see cref="IPresenceBackup"/>) then tells them who went with it and gives their
/// hosts the invitations back. Placed with its first caller, so the directory lives on a process that has players.
/// </summary>
[Orleans.Placement.PreferLocalPlacement]
public sealed class PresenceGrain(IClusterMembershipService membership, ILocalSiloDetails localSilo,
    IHubContext<PresenceHub, IPresenceClient> hub, IPresenceBackup backup, ILogger<PresenceGrain> log) : Grain, IPresenceGrain
{
    private static readonly TimeSpan ProcessCheckPeriod = TimeSpan.FromSeconds(2);

    private readonly Dictionary<string, Player> byAccount = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Player> byConnection = new(StringComparer.Ordinal);
    private readonly HashSet<string> watchers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Invitation> invitationsByHost = new(StringComparer.Ordinal);
    private int shownCount;

    // What the directory before this one showed and promised, for the processes that enter their connections again.
    private readonly Dictionary<string, BackedPlayer> formerlyShown = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BackedInvitation> formerInvitations = new(StringComparer.Ordinal);
    private readonly HashSet<string> restoredProcesses = new(StringComparer.Ordinal);
    // Set once a process entered connections this directory did not have: it started anew and the copy is its past.
    // A directory that never lost anything ignores the copy (left by a cluster that ran before, say).
    private bool startedAnew;
    private IGrainTimer? processWatch;
    private StoppedProcesses? stoppedProcesses;

    // Everything here lives only in this activation, and an evening with nobody arriving or leaving looks idle:
    // the directory is never collected.
    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        DelayDeactivation(Timeout.InfiniteTimeSpan);
        try
        {
            var former = await backup.TakeOverAsync();
            foreach (var p in former.Shown) formerlyShown[p.Card.ConnectionId] = p;
            foreach (var (host, invitation) in former.Invitations) formerInvitations[host] = invitation;
            if (formerlyShown.Count + formerInvitations.Count > 0)
                log.LogInformation("Presence: the directory starts anew after {Players} player(s) shown and {Invitations} invitation(s) open",
                    formerlyShown.Count, formerInvitations.Count);
        }
        catch (Exception e)
        {
            // Without the copy the directory still works; only who went with the one before stays untold.
            log.LogWarning(e, "Presence: the copy of the directory before this one was not read");
        }
    }

    public Task<ConnectOutcome> Connect(PresenceEntry entry)
    {
        var duplicates = Array.Empty<string>();
        if (byAccount.TryGetValue(entry.AccountId, out var old))
        {
            if (old.Entry.MachineId != entry.MachineId) duplicates = [old.Entry.ConnectionId];
            Remove(old);
        }
        var player = new Player(entry) { ShowOnline = true };
        Add(player);
        WatchProcessOf(entry);
        return Task.FromResult(new ConnectOutcome(duplicates, Notice(player, isOnline: true)));
    }

    public Task<int> Restore(HeldPresence[] held)
    {
        var restored = 0;
        foreach (var (entry, showOnline, registered) in held)
        {
            if (byConnection.ContainsKey(entry.ConnectionId)) continue;
            if (byAccount.TryGetValue(entry.AccountId, out var other))
            {
                // Two connections of one account held on two processes (the older replaced, not closed yet): the later
                // stays. One the directory took in itself is the current one whatever comes back.
                if (!other.Restored || other.Entry.ConnectedAt >= entry.ConnectedAt) continue;
                Remove(other);
            }
            var player = new Player(entry) { ShowOnline = showOnline, Registered = registered, Restored = true };
            Add(player);
            if (registered) watchers.Add(entry.ConnectionId);
            WatchProcessOf(entry);
            restored++;
        }
        startedAnew |= restored > 0;
        if (startedAnew)
            foreach (var (entry, _, _) in held) BringBackInvitationOf(entry.AccountId);
        return Task.FromResult(restored);
    }

    // A host that is back has its open invitation back, unless it made a new one meanwhile.
    private void BringBackInvitationOf(string accountId)
    {
        if (!byAccount.ContainsKey(accountId) || !formerInvitations.Remove(accountId, out var former) || invitationsByHost.ContainsKey(accountId)) return;
        var invitation = new Invitation(former.RoomName, former.HostName);
        foreach (var (account, name) in former.Pending) invitation.Pending[account] = name;
        invitation.Accepted.UnionWith(former.Accepted);
        invitationsByHost[accountId] = invitation;
        backup.Invitation(accountId, invitation.Backed());
    }

    public Task<RestoreReport> FinishRestore(string process, string[] stopped)
    {
        restoredProcesses.Add(process);
        var alive = membership.CurrentSnapshot.Members.Values.Where(m => m.Status != SiloStatus.Dead)
            .Select(m => StoppedProcesses.NameOf(m.SiloAddress)).ToHashSet(StringComparer.Ordinal);
        alive.ExceptWith(stopped);
        // Gone: shown before and not shown now (left, or hidden meanwhile), on a process that stopped or has entered all it
        // holds. A process yet to enter its connections may still bring its players back.
        var lost = !startedAnew ? [] : formerlyShown.Values
            .Where(p => !(byConnection.TryGetValue(p.Card.ConnectionId, out var now) && now.ShowOnline)
                && p.Process is not null && (!alive.Contains(p.Process) || restoredProcesses.Contains(p.Process)))
            .ToList();
        // Watchers of the processes that finished before heard of everyone but those who left this one meanwhile.
        var earlier = watchers.Where(c => byConnection.TryGetValue(c, out var w) && w.Restored && w.Entry.Process is { } at
            && at != process && restoredProcesses.Contains(at)).ToArray();
        var toEarlier = earlier.Length == 0 ? [] : lost.Where(p => p.Process == process)
            .Select(p => new StatusNotice(Offline(p.Card), false, earlier)).ToArray();
        var online = byAccount.Values.Where(p => p.ShowOnline).Select(p => p.Card()).ToArray();
        return Task.FromResult(new RestoreReport(lost.Select(p => Offline(p.Card)).ToArray(), online, shownCount, toEarlier));
    }

    private static PlayerCard Offline(PlayerCard card) => card with { Version = card.Version + 1 };

    public Task<StatusNotice?> Disconnect(string accountId, string connectionId) =>
        Task.FromResult(IsCurrent(accountId, connectionId, out var player) ? Gone(player) : null);

    private StatusNotice? Gone(Player player)
    {
        var wasShown = player.ShowOnline;
        Remove(player);
        player.Version++;
        return wasShown ? Notice(player, isOnline: false) : null;
    }

    /// <summary>Starts watching the cluster once a player's connection is on another process (those on this one stop with it).</summary>
    private void WatchProcessOf(PresenceEntry entry)
    {
        if (processWatch is not null || entry.Process is null || entry.Process == StoppedProcesses.NameOf(localSilo.SiloAddress)) return;
        stoppedProcesses = new StoppedProcesses(membership);
        stoppedProcesses.Start();
        processWatch = this.RegisterGrainTimer(CheckProcessesAsync, new GrainTimerCreationOptions(ProcessCheckPeriod, ProcessCheckPeriod));
    }

    private async Task CheckProcessesAsync(CancellationToken cancel)
    {
        var gone = await stoppedProcesses!.CheckAsync(
            onStopped => byAccount.Values.Where(p => onStopped(p.Entry.Process)).ToList(), LetGoAsync, log);
        if (gone.Count > 0) log.LogInformation("Presence: the players of stopped process(es) {Processes} go offline", string.Join(", ", gone));
    }

    // Whoever is still connected when the notice goes hears it, also when it goes again after a failure.
    private Task<Func<Task>?> LetGoAsync(Player player)
    {
        if (Gone(player) is not { } notice) return Task.FromResult<Func<Task>?>(null);
        return Task.FromResult<Func<Task>?>(() =>
        {
            var to = notice.Watchers.Where(byConnection.ContainsKey).ToArray();
            return to.Length == 0 ? Task.CompletedTask : hub.Clients.Clients(to).PlayerStatus(PresenceJson.Write(PresenceHub.ToHubPlayer(notice.Player)), notice.IsOnline);
        });
    }

    public Task<PlayerCard[]> Register(string accountId, string connectionId, bool register)
    {
        if (!IsCurrent(accountId, connectionId, out var player)) return Task.FromResult(Array.Empty<PlayerCard>());
        player.Registered = register;
        if (!register)
        {
            watchers.Remove(connectionId);
            return Task.FromResult(Array.Empty<PlayerCard>());
        }
        watchers.Add(connectionId);
        var list = byAccount.Values.Where(p => p.ShowOnline && !ReferenceEquals(p, player)).Select(p => p.Card()).ToArray();
        return Task.FromResult(list);
    }

    public Task<int> CountOnline() => Task.FromResult(shownCount);

    public Task<int> CountConnected() => Task.FromResult(byAccount.Count);

    public Task<bool> IsConnected(string accountId) => Task.FromResult(byAccount.ContainsKey(accountId));

    public Task<StatusNotice?> ChangeOnlineStatus(string accountId, string connectionId, bool showOnline)
    {
        if (!IsCurrent(accountId, connectionId, out var player) || player.ShowOnline == showOnline)
            return Task.FromResult<StatusNotice?>(null);
        player.ShowOnline = showOnline;
        shownCount += showOnline ? 1 : -1;
        player.Version++;
        if (showOnline) backup.Shown(new BackedPlayer(player.Card(), player.Entry.Process));
        else backup.NotShown(connectionId);
        return Task.FromResult<StatusNotice?>(Notice(player, showOnline));
    }

    public Task<InviteOutcome?> Invite(string hostAccountId, string hostConnectionId, string roomName, string[] connectionIds)
    {
        if (!IsCurrent(hostAccountId, hostConnectionId, out var host)) return Task.FromResult<InviteOutcome?>(null);
        var invitees = connectionIds.Distinct(StringComparer.Ordinal)
            .Select(id => byConnection.GetValueOrDefault(id))
            .Where(p => p is not null && p.ShowOnline && !ReferenceEquals(p, host))
            .Select(p => p!)
            .ToList();
        var invitation = new Invitation(roomName, host.Entry.Name);
        foreach (var p in invitees) invitation.Pending[p.Entry.AccountId] = p.Entry.Name;
        invitationsByHost[hostAccountId] = invitation;
        backup.Invitation(hostAccountId, invitation.Backed());
        return Task.FromResult<InviteOutcome?>(new InviteOutcome(
            invitees.Select(p => p.Entry.ConnectionId).ToArray(), host.Entry.Name, host.Entry.AvatarIndex));
    }

    public Task<AnswerOutcome?> Answer(string inviteeAccountId, string inviteeConnectionId, string senderName, string roomName, bool accepted)
    {
        if (!IsCurrent(inviteeAccountId, inviteeConnectionId, out var invitee)) return Task.FromResult<AnswerOutcome?>(null);
        foreach (var (hostAccount, invitation) in invitationsByHost)
        {
            if (invitation.RoomName != roomName || invitation.HostName != senderName) continue;
            if (!invitation.Pending.Remove(inviteeAccountId)) continue;
            // Those who said yes wait in the host's room: they hear it when the host leaves it.
            if (accepted) invitation.Accepted.Add(inviteeAccountId);
            var ended = invitation.Pending.Count == 0 && invitation.Accepted.Count == 0;
            if (ended) invitationsByHost.Remove(hostAccount);
            backup.Invitation(hostAccount, ended ? null : invitation.Backed());
            if (!byAccount.TryGetValue(hostAccount, out var host)) return Task.FromResult<AnswerOutcome?>(null);
            return Task.FromResult<AnswerOutcome?>(new AnswerOutcome(host.Entry.ConnectionId, invitee.Entry.Name));
        }
        return Task.FromResult<AnswerOutcome?>(null);
    }

    public Task<HostLeftOutcome?> HostLeft(string hostAccountId, string hostConnectionId, string roomName)
    {
        if (!IsCurrent(hostAccountId, hostConnectionId, out var host)
            || !invitationsByHost.TryGetValue(hostAccountId, out var invitation) || invitation.RoomName != roomName)
            return Task.FromResult<HostLeftOutcome?>(null);
        invitationsByHost.Remove(hostAccountId);
        backup.Invitation(hostAccountId, null);
        var connections = invitation.Pending.Keys.Concat(invitation.Accepted)
            .Select(account => byAccount.GetValueOrDefault(account)?.Entry.ConnectionId)
            .OfType<string>().ToArray();
        return Task.FromResult<HostLeftOutcome?>(new HostLeftOutcome(connections, host.Entry.Name));
    }

    private bool IsCurrent(string accountId, string connectionId, out Player player) =>
        byAccount.TryGetValue(accountId, out player!) && player.Entry.ConnectionId == connectionId;

    private void Add(Player player)
    {
        byAccount[player.Entry.AccountId] = player;
        byConnection[player.Entry.ConnectionId] = player;
        if (!player.ShowOnline) return;
        shownCount++;
        backup.Shown(new BackedPlayer(player.Card(), player.Entry.Process));
    }

    private void Remove(Player player)
    {
        byAccount.Remove(player.Entry.AccountId);
        byConnection.Remove(player.Entry.ConnectionId);
        watchers.Remove(player.Entry.ConnectionId);
        if (!player.ShowOnline) return;
        shownCount--;
        backup.NotShown(player.Entry.ConnectionId);
    }

    private StatusNotice? Notice(Player player, bool isOnline)
    {
        var to = watchers.Where(c => c != player.Entry.ConnectionId).ToArray();
        return to.Length == 0 ? null : new StatusNotice(player.Card(), isOnline, to);
    }

    private sealed class Player(PresenceEntry entry)
    {
        public PresenceEntry Entry { get; } = entry;
        public bool ShowOnline { get; set; }
        public bool Registered { get; set; }
        public int Version { get; set; }

        /// <summary>Entered again by its process after the directory started anew, not by its own connecting.</summary>
        public bool Restored { get; init; }

        public PlayerCard Card() => new(Entry.ConnectionId, Entry.Name, Entry.AvatarIndex, Entry.Level, ShowOnline, Registered, Version);
    }

    private sealed record Invitation(string RoomName, string HostName)
    {
        public Dictionary<string, string> Pending { get; } = new(StringComparer.Ordinal);

        /// <summary>The invitees who accepted (account identifiers).</summary>
        public HashSet<string> Accepted { get; } = new(StringComparer.Ordinal);

        public BackedInvitation Backed() => new(RoomName, HostName, new Dictionary<string, string>(Pending, StringComparer.Ordinal), Accepted.ToArray());
    }
}
