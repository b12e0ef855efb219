/*
 * Follows an invitation from the sender's scene through the presence hub to the invitee, and on
 * into a real room. SignedIn gives each client an account, a login and a hub connection; the room
 * service is joined separately with ConnectAsync. The singletons are reached inside Do, Read and
 * Until, which run them for the client in question, so code outside these calls must not rely on
 * Instance.
 */
using RummyNine.Game.Account;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Presence;
using RummyNine.Protocol.Presence;
using RummyNine.Server.Tests.Rooms;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Presence;

/// <summary>An invitation to a real room of the room service, from whole game scenes, up to the invitee's join.</summary>
public sealed class InvitationRoomTests : IAsyncLifetime
{
    private AccountTestServer server = null!;

    public async Task InitializeAsync() => server = await AccountTestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Both steps answer through the same list: a null entry means success, anything else is an
    /// error text. The list is cleared between them so that a count of one again means the latest
    /// answer.
    /// </summary>
    private async Task<OnlineClient> SignedIn(string name, int seed)
    {
        await server.RegisterAsync(name, $"{name}@example.com");
        var client = new OnlineClient(server.BaseAddress, seed);
        var answers = new List<string?>();
        client.Do(_ =>
        {
            var account = AccountServiceManager.Instance;
            account.serverAddress = server.BaseAddress.ToString();
            account.LoginWithEmail($"{name}@example.com", "secret1", answers.Add);
        });
        await client.Until(() => answers.Count == 1, "the sign-in");
        Assert.Null(answers[0]);
        answers.Clear();
        client.Do(_ => PresenceHubManager.Instance.Connect(name, 0, "1", answers.Add));
        await client.Until(() => answers.Count == 1, "the hub connection");
        Assert.Null(answers[0]);
        return client;
    }

    [Fact]
    public async Task The_host_of_a_created_room_invites_and_the_invitee_joins_it_and_the_host_hears_yes()
    {
        var ann = await SignedIn("Ann", 1);
        var bob = await SignedIn("Bob", 2);
        // The handler stays subscribed and uses |=, so a later list without Bob cannot undo the
        // sighting.
        var annSeesBob = false;
        ann.Do(_ =>
        {
            PresenceHubManager.Instance.OnRegisterResponse += list => annSeesBob |= list.Any(p => p.name == "Bob");
            PresenceHubManager.Instance.RegisterForOnlineNotifications(true, null);
        });
        await ann.Until(() => annSeesBob, "Bob in Ann's online list");
        // The first handler only noted that Bob was there. Registering again brings a fresh list,
        // which is kept because the invitation needs the HubPlayer itself.
        List<HubPlayer> online = [];
        ann.Do(_ => PresenceHubManager.Instance.OnRegisterResponse += list => online = list);
        ann.Do(_ => PresenceHubManager.Instance.RegisterForOnlineNotifications(true, null));
        await ann.Until(() => online.Count == 1, "the online list again");

        await ann.ConnectAsync();
        ann.Do(_ => ann.Data.numberOfPlayer = 2);
        // The room must exist with Ann as its creator before she invites; the invitation below
        // repeats its name and password.
        Assert.Null(await ann.AnswerOf((s, cb) => s.CreateRoom(cb, "INV001", "secret"), "create"));
        var results = new List<(string, bool)>();
        ann.Do(_ =>
        {
            PresenceHubManager.Instance.OnInvitationResult += (n, a) => results.Add((n, a));
            var invitations = InvitationManager.Instance;
            // SendInvitations takes only the match, so the recipients have to be set beforehand.
            invitations.selectedPlayers = online;
            var match = new MatchData { roomName = "INV001", roomPassword = "secret", numberOfPlayer = 2, findingOpponentsWait = 40, turnTime = 20 };
            invitations.SendInvitations(match);
        });

        await bob.Until(() => InvitationManager.Instance.PendingInvitation, "the invitation on Bob's screen");
        var invite = bob.Read(_ => InvitationManager.Instance.receivedInvite);
        // The invitation carries all that Bob needs to join, and its duration is the match's
        // findingOpponentsWait, 40 here.
        Assert.Equal(("Ann", "INV001", "secret", 40), (invite.senderName, invite.roomName, invite.roomPassword, invite.duration));

        await bob.ConnectAsync();
        // The order matters: Bob accepts, joins with the details from the invitation, then reports
        // the outcome, where null stands for a join without error.
        bob.Do(_ => InvitationManager.Instance.OnInvitationResponse(true));
        Assert.True(bob.Read(_ => InvitationManager.Instance.isAccepted));
        Assert.Null(await bob.AnswerOf((s, cb) => s.JoinRoom(invite.roomName, cb, invite.roomPassword), "join the invited room"));
        bob.Do(_ => InvitationManager.Instance.OnInvitedRoomJoined(null));

        // Ann hears the answer from the hub and sees the new player through the room session.
        // These are separate channels, so both are awaited together.
        await ann.Until(() => results.Count == 1 && ann.Session.PlayerList.Count == 2, "Bob in Ann's room and his yes");
        Assert.Equal(("Bob", true), results[0]);
        ann.Dispose();
        bob.Dispose();
    }

    /// <summary>
    /// Bob really sits in the room and can see Cyd online, so the one thing he lacks compared with
    /// the test above is having created it.
    /// </summary>
    [Fact]
    public async Task A_player_who_only_joined_a_room_cannot_invite_to_it()
    {
        var ann = await SignedIn("Ann", 1);
        var bob = await SignedIn("Bob", 2);
        var cyd = await SignedIn("Cyd", 3);
        await ann.ConnectAsync();
        ann.Do(_ => ann.Data.numberOfPlayer = 3);
        Assert.Null(await ann.AnswerOf((s, cb) => s.CreateRoom(cb, "INV002", ""), "create"));
        await bob.ConnectAsync();
        Assert.Null(await bob.AnswerOf((s, cb) => s.JoinRoom("INV002", cb), "join"));

        List<HubPlayer> online = [];
        bob.Do(_ =>
        {
            PresenceHubManager.Instance.OnRegisterResponse += list => online = list;
            PresenceHubManager.Instance.RegisterForOnlineNotifications(true, null);
        });
        await bob.Until(() => online.Any(p => p.name == "Cyd"), "Cyd in Bob's list");
        bob.Do(_ =>
        {
            // The list may also hold Ann, so it is narrowed to Cyd.
            InvitationManager.Instance.selectedPlayers = online.Where(p => p.name == "Cyd").ToList();
            InvitationManager.Instance.SendInvitations(new MatchData { roomName = "INV002", turnTime = 20 });
        });
        // A missing invitation gives no signal to wait for. Cyd's scene is therefore ticked for
        // 600 milliseconds, giving a wrongly sent one the time to show up before the check.
        var deadline = DateTime.UtcNow.AddMilliseconds(600);
        while (DateTime.UtcNow < deadline)
        {
            cyd.Tick();
            await Task.Delay(5);
        }
        Assert.False(cyd.Read(_ => InvitationManager.Instance.PendingInvitation));
        foreach (var c in new[] { ann, bob, cyd }) c.Dispose();
    }
}
