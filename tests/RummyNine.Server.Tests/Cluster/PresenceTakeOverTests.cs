using Microsoft.Extensions.DependencyInjection;
using RummyNine.Server.Cluster;
using RummyNine.Server.Presence;
using RummyNine.Server.Tests.Rooms;

namespace RummyNine.Server.Tests.Cluster;

/// <summary>
/// A presence directory that starts anew after the one before stopped with its process: what it takes over from the
/// copy the one before kept, as the processes left enter their connections again. Two directories of one server share
/// the copy here; the second stands for the one started anew.
/// </summary>
public sealed class PresenceTakeOverTests : IAsyncLifetime
{
    private const string Dead = "process-that-stopped", Far = "process-finishing-first";

    private RoomTestServer server = null!;
    private IPresenceGrain before = null!, anew = null!;
    private string here = null!;

    public Task InitializeAsync()
    {
        server = RoomTestServer.Start(services: s => s.AddSingleton<IPresenceBackup, MemoryPresenceBackup>());
        var grains = server.Services.GetRequiredService<IGrainFactory>();
        (before, anew) = (grains.GetGrain<IPresenceGrain>(101), grains.GetGrain<IPresenceGrain>(102));
        here = StoppedProcesses.NameOf(server.Services.GetRequiredService<ILocalSiloDetails>().SiloAddress);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    private static PresenceEntry Entry(string account, string process) => new(account, "c-" + account, "m-" + account, account, 0, "1", process);

    private static HeldPresence Held(string account, string process, bool registered = false) => new(Entry(account, process), true, registered);

    private static string[] Names(IEnumerable<PlayerCard> cards) => cards.Select(c => c.Name).Order().ToArray();

    [Fact]
    public async Task Watchers_that_come_back_learn_who_went_with_the_directory_and_nobody_else()
    {
        // Before: Ann watches on a process that finishes first, Gus on this one; Bob shows on the stopped process, Cid
        // hides there and Eve left it in time; here, Dan leaves while the directory is away and Ivy hides meanwhile.
        await before.Restore([Held("ann", Far, registered: true), Held("gus", here, registered: true), Held("bob", Dead), Held("dan", here),
            new HeldPresence(Entry("cid", Dead), false, false), Held("eve", Dead), Held("ivy", here)]);
        await before.Disconnect("eve", "c-eve");

        Assert.Equal(1, await anew.Restore([Held("ann", Far, registered: true)]));
        var first = await anew.FinishRestore(Far, []);
        // Dan's process has not entered its connections yet: he may still come back.
        Assert.Equal(["bob"], Names(first.Lost));
        Assert.Equal(["ann"], Names(first.Online));
        Assert.Equal(1, first.OnlineCount);
        Assert.Empty(first.ToOthers);

        // Fay connects here while the directory is away from this process's restore; Dan does not come back.
        await anew.Connect(Entry("fay", here));
        Assert.Equal(2, await anew.Restore([Held("gus", here, registered: true), new HeldPresence(Entry("ivy", here), false, false)]));
        var second = await anew.FinishRestore(here, []);
        Assert.Equal(["bob", "dan", "ivy"], Names(second.Lost));
        Assert.Equal(["ann", "fay", "gus"], Names(second.Online));
        Assert.Equal(3, second.OnlineCount);
        // Ann, whose process finished first, heard of Bob then; of Dan she hears now.
        Assert.Equal(["dan", "ivy"], Names(second.ToOthers.Select(n => n.Player)));
        Assert.All(second.ToOthers, n => Assert.Equal((false, "c-ann"), (n.IsOnline, Assert.Single(n.Watchers))));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_process_the_caller_saw_stop_counts_as_stopped_whatever_the_directory_sees(bool callerSawItStop)
    {
        // Kim's process is alive as far as this directory knows.
        await before.Restore([Held("ann", Far, registered: true), Held("kim", here)]);
        await anew.Restore([Held("ann", Far, registered: true)]);
        var report = await anew.FinishRestore(Far, callerSawItStop ? [here] : []);
        Assert.Equal(callerSawItStop ? ["kim"] : [], Names(report.Lost));
    }

    [Fact]
    public async Task Open_invitations_of_hosts_that_come_back_can_be_answered_and_ended_as_before()
    {
        await before.Restore([Held("ann", here), Held("dora", here), Held("ed", here), Held("flo", Dead), Held("hal", Dead)]);
        Assert.NotNull(await before.Invite("ann", "c-ann", "R1", ["c-dora", "c-ed", "c-flo"]));
        Assert.NotNull(await before.Answer("ed", "c-ed", "ann", "R1", accepted: true));
        // Hal's process stopped with the directory: his invitation goes with him.
        Assert.NotNull(await before.Invite("hal", "c-hal", "R2", ["c-dora"]));

        await anew.Restore([Held("ann", here), Held("dora", here), Held("ed", here)]);
        Assert.Null(await anew.Answer("dora", "c-dora", "hal", "R2", accepted: true));
        Assert.Equal(new AnswerOutcome("c-ann", "dora"), await anew.Answer("dora", "c-dora", "ann", "R1", accepted: false));
        // Ed, who accepted before, hears that the host left; Dora answered and Flo is gone.
        var left = await anew.HostLeft("ann", "c-ann", "R1");
        Assert.Equal(["c-ed"], left!.InviteeConnections);
        Assert.Equal("ann", left.HostName);
        Assert.Equal(["c-dora"], (await anew.Invite("ann", "c-ann", "R3", ["c-dora"]))!.InviteeConnections);
    }

    [Fact]
    public async Task A_directory_that_never_lost_anything_ignores_the_copy_left_before_it()
    {
        // A cluster that ran before left Bob shown and Ann's invitation in the copy.
        await before.Restore([Held("ann", here), Held("bob", Dead), Held("dora", here)]);
        await before.Invite("ann", "c-ann", "R1", ["c-dora"]);

        // This directory took its players in itself; a process that stops makes the others enter theirs again.
        foreach (var account in new[] { "ann", "dora", "gus" }) await anew.Connect(Entry(account, here));
        Assert.Equal(0, await anew.Restore([Held("ann", here), Held("dora", here), Held("gus", here, registered: true)]));
        var report = await anew.FinishRestore(here, []);
        Assert.Empty(report.Lost);
        Assert.Equal(3, report.OnlineCount);
        Assert.Null(await anew.Answer("dora", "c-dora", "ann", "R1", accepted: false));
    }

    /// <summary>The copy in memory, shared by the directories of one server.</summary>
    private sealed class MemoryPresenceBackup : IPresenceBackup
    {
        private readonly Lock gate = new();
        private readonly Dictionary<string, BackedPlayer> shown = new(StringComparer.Ordinal);
        private readonly Dictionary<string, BackedInvitation> invitations = new(StringComparer.Ordinal);

        public Task<PresenceBackupContent> TakeOverAsync()
        {
            lock (gate)
            {
                var content = new PresenceBackupContent(shown.Values.ToList(), new Dictionary<string, BackedInvitation>(invitations));
                shown.Clear();
                invitations.Clear();
                return Task.FromResult(content);
            }
        }

        public void Shown(BackedPlayer player)
        {
            lock (gate) shown[player.Card.ConnectionId] = player;
        }

        public void NotShown(string connectionId)
        {
            lock (gate) shown.Remove(connectionId);
        }

        public void Invitation(string hostAccountId, BackedInvitation? invitation)
        {
            lock (gate)
            {
                if (invitation is null) invitations.Remove(hostAccountId);
                else invitations[hostAccountId] = invitation;
            }
        }
    }
}
