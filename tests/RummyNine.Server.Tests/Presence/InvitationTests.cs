/*
 * Drives three signed-in clients, Ann, Bob and Cyd, against an in-process server to check how
 * invitations are sent, answered, dropped and ended. A test usually calls `Invite`, which first
 * records the host in `TestRoomHosts` and then sends from the host's client; it then waits until
 * the invitees have received or shown the notice before anyone answers. `TestRoomHosts` replaces
 * the server's own room lookup, so no real room is created. Client state is mostly changed through
 * `Do`, and results that cross the server are awaited, not read at once.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Presence;
using RummyNine.Protocol.Presence;
using RummyNine.Server.Presence;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Presence;

/// <summary>Invitations between signed-in clients: sent by a room's host, shown, viewed, declined, expired, ended by the host.</summary>
public sealed class InvitationTests : IAsyncLifetime
{
    /// <summary>
    /// Shared between the tests and the server: `InitializeAsync` registers this same instance, so
    /// a host recorded here is seen by the next lookup.
    /// </summary>
    private readonly TestRoomHosts hosts = new();
    private AccountTestServer server = null!;
    private PresenceTestClient ann = null!, bob = null!, cy = null!;

    /// <summary>
    /// Only Ann registers here, and the wait makes sure her online list holds both others before a
    /// test picks from it. Tests in which Cy sends call `cy.Register()` and wait for Bob
    /// themselves.
    /// </summary>
    public async Task InitializeAsync()
    {
        // The limit of 8 is what the last test counts against, so the two numbers must change
        // together. It also has to stay above what the other tests send.
        server = await AccountTestServer.StartAsync(new Dictionary<string, string?> { ["Presence:InvitationsPerMinute"] = "8" }, services: services =>
        {
            // The existing lookup is removed first so that the test's instance is the only one
            // registered.
            services.RemoveAll<IRoomHostLookup>();
            services.AddSingleton<IRoomHostLookup>(hosts);
        });
        ann = Online("Ann");
        bob = Online("Bob");
        cy = Online("Cyd");
        ann.Register();
        PresenceTestClient.WaitAll([ann], () => ann.Online.ContainsKey("Bob") && ann.Online.ContainsKey("Cyd"));
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    private PresenceTestClient Online(string name)
    {
        var client = PresenceTestClient.SignUp(server, name, $"{name}@example.com");
        client.Connect();
        return client;
    }

    /// <summary>
    /// The password is derived from the name, so ROOM01 gets `pwROOM01`. `useJokerInSet` is left
    /// unset and arrives as false.
    /// </summary>
    private static MatchData Room(string name, int wait = 30, int turnTime = 30) => new()
    {
        gameType = MatchData.GameType.Tournament,
        gameMode = MatchData.GameMode.OnlinePrivate,
        roomName = name,
        roomPassword = "pw" + name,
        numberOfPlayer = 4,
        findingOpponentsWait = wait,
        turnTime = turnTime,
        useJokerInSequence = true,
    };

    /// <summary>The host picks players from its online list and opens the waiting room of its room.</summary>
    private void Invite(PresenceTestClient host, string room, params PresenceTestClient[] invitees)
    {
        // Must come before the sending, since the server checks that the sender hosts the room;
        // without it the invitees would hear nothing.
        hosts.Host(host.Data.accountId!, room);
        host.Do(() =>
        {
            // Invitees are looked up by name in the host's own online list, so they must already
            // be there when this runs.
            host.Invitations.selectedPlayers = invitees.Select(i => host.Online[i.Name]).ToList();
            host.Invitations.sendInvitation = true;
            host.Invitations.SendInvitations(Room(room));
        });
    }

    [Fact]
    public void An_invitation_to_two_players_is_shown_to_both_with_the_room_and_the_hosts_own_name()
    {
        Invite(ann, "ROOM01", bob, cy);
        PresenceTestClient.WaitAll([bob, cy], () => bob.Notice.Shown.Count == 1 && cy.Notice.Shown.Count == 1);

        var shown = bob.Invitations.receivedInvite;
        Assert.True(bob.Invitations.PendingInvitation);
        Assert.Equal("Ann", shown.senderName);
        Assert.Equal("ROOM01", shown.roomName);
        Assert.Equal("pwROOM01", shown.roomPassword);
        Assert.True(shown.isTournament);
        // The waiting time set as `findingOpponentsWait` arrives as `duration`.
        Assert.Equal((4, 30, 30, true, false), (shown.maxPlayers, shown.duration, shown.turnTime, shown.useJokerInSequence, shown.useJokerInSet));
        Assert.Equal(["Bob", "Cyd"], shown.players.Select(p => p.name));
        // Sending alone gives both invitees a status of 0, marks the host as being in an
        // invitation flow and clears `sendInvitation`.
        Assert.Equal(new Dictionary<string, int> { ["Bob"] = 0, ["Cyd"] = 0 }, ann.Invitations.invitedPlayersStatus);
        Assert.True(ann.Invitations.isAccepted);
        Assert.False(ann.Invitations.sendInvitation);
        Assert.Equal("ROOM01", ann.Invitations.currentPlayedgame.roomName);
    }

    [Fact]
    public void One_accepts_and_one_declines_and_the_host_sees_only_the_decline()
    {
        Invite(ann, "ROOM02", bob, cy);
        PresenceTestClient.WaitAll([bob, cy], () => bob.Notice.Shown.Count == 1 && cy.Notice.Shown.Count == 1);

        HubInvitation? details = null;
        bob.Invitations.OnShowRoomDetails += i => details = i;
        // Saying yes only opens the room details and marks the invitation accepted on Bob's side.
        // Ann hears of it after `OnInvitedRoomJoined`, called by hand below because no room is
        // really joined here.
        bob.Do(() => bob.Invitations.OnInvitationResponse(true));
        Assert.NotNull(details);
        Assert.True(bob.Invitations.isAccepted);
        Assert.False(bob.Invitations.PendingInvitation);
        // The join of the invited room belongs to the room screens; its success says "yes" to the host.
        bob.Do(() => bob.Invitations.OnInvitedRoomJoined(null));

        cy.Do(() => cy.Invitations.RejectShownInvitation());
        Assert.Equal(1, cy.Notice.Closed);

        PresenceTestClient.WaitAll([ann], () => ann.Results.Count == 2);
        Assert.Contains(("Bob", true), ann.Results);
        Assert.Contains(("Cyd", false), ann.Results);
        // Both answers reach Ann as results, but only the decline changes a status: Bob's yes
        // leaves him at `Waiting`.
        Assert.Equal(new Dictionary<string, int> { ["Bob"] = InvitationManager.Waiting, ["Cyd"] = InvitationManager.Declined }, ann.Invitations.invitedPlayersStatus);
        Assert.False(bob.Hub.showOnlineStatus);
    }

    [Fact]
    public void A_second_invitation_while_one_is_shown_is_dropped_and_an_expired_one_sends_nothing()
    {
        Invite(ann, "ROOM03", bob);
        PresenceTestClient.WaitAll([bob], () => bob.Notice.Shown.Count == 1);
        cy.Register();
        cy.WaitUntil(() => cy.Online.ContainsKey("Bob"));
        Invite(cy, "ROOM04", bob);
        // Waiting on `Received` rather than on `Shown` proves that the second invitation did
        // arrive and was dropped by Bob's client, not lost on the way.
        PresenceTestClient.WaitAll([bob], () => bob.Received.Count == 2);
        Assert.Single(bob.Notice.Shown);
        Assert.Equal("ROOM03", bob.Invitations.receivedInvite.roomName);

        bob.Do(() => bob.Invitations.OnInvitaionExpired());
        Assert.False(bob.Invitations.PendingInvitation);
        // Nothing is expected, so there is no condition to wait for; settling gives a wrongly sent
        // answer time to show up before the check.
        ann.Settle();
        Assert.Empty(ann.Results);
    }

    [Fact]
    public void An_invitation_that_was_never_filled_cannot_be_accepted()
    {
        // Only two names are set, so `turnTime` keeps its `NeverFilled` mark. That mark makes the
        // yes below have no effect: no details open and nothing is accepted.
        var shown = new HubInvitation { senderName = "Ann", roomName = "R" };
        Assert.Equal(HubInvitation.NeverFilled, shown.turnTime);
        HubInvitation? details = null;
        bob.Invitations.OnShowRoomDetails += i => details = i;
        bob.Do(() =>
        {
            bob.Invitations.OnInvitationReceived(shown);
            bob.Invitations.OnInvitationResponse(true);
        });
        Assert.Null(details);
        Assert.False(bob.Invitations.isAccepted);
    }

    [Fact]
    public void The_host_leaving_the_waiting_room_rejects_the_shown_invitation_and_ends_an_accepted_one()
    {
        Invite(ann, "ROOM05", bob, cy);
        PresenceTestClient.WaitAll([bob, cy], () => bob.Notice.Shown.Count == 1 && cy.Notice.Shown.Count == 1);
        // Leaves the invitees in different states, Bob having accepted and Cyd still looking at
        // the notice, so that one departure of the host tests both endings.
        bob.Do(() => bob.Invitations.OnInvitationResponse(true));
        string? hostLeft = null;
        bob.Invitations.OnHostLeftRoom += h => hostLeft = h;

        ann.Do(() => ann.Invitations.OnHostLeftWaitingRoom());
        PresenceTestClient.WaitAll([bob, cy], () => bob.HostsGone.Count == 1 && cy.HostsGone.Count == 1);
        Assert.Equal("Ann", hostLeft);
        Assert.False(bob.Invitations.isAccepted);
        Assert.False(cy.Invitations.PendingInvitation);
        Assert.Equal(1, cy.Notice.Closed);
    }

    [Fact]
    public void Only_the_rooms_host_can_invite_and_only_players_showing_online_are_invited()
    {
        // Cy names Ann's room without hosting it: nobody hears of it.
        hosts.Host(ann.Data.accountId!, "ROOM06");
        cy.Register();
        cy.WaitUntil(() => cy.Online.ContainsKey("Bob"));
        cy.Do(() =>
        {
            cy.Invitations.selectedPlayers = [cy.Online["Bob"]];
            cy.Invitations.SendInvitations(Room("ROOM06"));
        });
        // Bob hides; Ann invites him anyway with the identifier she still holds.
        var bobsId = ann.Online["Bob"].connectionID;
        bob.Do(() => bob.Hub.ChangeOnlineStatus(false));
        ann.WaitUntil(() => !ann.Online.ContainsKey("Bob"));
        ann.Do(() =>
        {
            ann.Invitations.selectedPlayers = [new HubPlayer { connectionID = bobsId, name = "Bob" }];
            ann.Invitations.SendInvitations(Room("ROOM06"));
        });
        bob.Settle(500);
        Assert.Empty(bob.Received);
    }

    /// <summary>
    /// Of 14 invitations, 8 get through and 6 are dropped. The test waits for the eighth and then
    /// settles, so that a ninth would have time to arrive and break the count.
    /// </summary>
    [Fact]
    public void A_host_sending_invitation_after_invitation_is_held_to_its_limit()
    {
        for (var i = 0; i < 14; i++) Invite(ann, "ROOM09", bob);
        bob.WaitUntil(() => bob.Received.Count >= 8);
        bob.Settle(500);
        Assert.Equal(8, bob.Received.Count);
    }

    /// <summary>Which account hosts which room, as the room service would say.</summary>
    private sealed class TestRoomHosts : IRoomHostLookup
    {
        /// <summary>
        /// Used as a set: only the presence of the account and room pair counts. It is concurrent
        /// because the server may look up a host while a test adds one.
        /// </summary>
        private readonly ConcurrentDictionary<(string, string), bool> hosted = new();

        /// <summary>
        /// Recording the same pair again changes nothing, so repeated calls to `Invite` for one
        /// room are fine.
        /// </summary>
        public void Host(string accountId, string roomName) => hosted[(accountId, roomName)] = true;

        /// <summary>
        /// The password plays no part in the answer; an account and room pair that was not recorded
        /// gives false.
        /// </summary>
        public Task<bool> IsHostAsync(string accountId, string roomName, string roomPassword) =>
            Task.FromResult(hosted.ContainsKey((accountId, roomName)));
    }
}
