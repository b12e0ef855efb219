using RummyNine.Game.Account;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Presence;
using RummyNine.Protocol.Presence;
using RummyNine.Server.Tests.Rooms;

namespace RummyNine.Server.Tests.Cluster;

/// <summary>Two server processes in one cluster: presence and an invitation cross from one to the other. A class of its
/// own (and so its own cluster) beside the whole game, so that the two run side by side.</summary>
public sealed class ClusterInvitationTests : TwoProcessClusterTest
{
    [ClusterFact]
    public async Task Presence_and_an_invitation_reach_a_player_on_the_other_process()
    {
        var ann = await ClusterMatchTests.SignedInAsync(cluster.A.BaseAddress, "Ann", 1);
        var bob = await ClusterMatchTests.SignedInAsync(cluster.B.BaseAddress, "Bob", 2);
        List<HubPlayer> online;
        var lists = new List<List<HubPlayer>>();
        var counts = new List<int>();
        ann.Do(_ =>
        {
            PresenceHubManager.Instance.OnRegisterResponse += lists.Add;
            PresenceHubManager.Instance.OnPlayersCountFetched += counts.Add;
        });
        // Bob's client is connected: the directory has him, whichever process either of them came through.
        ann.Do(_ =>
        {
            PresenceHubManager.Instance.RegisterForOnlineNotifications(true, null);
            PresenceHubManager.Instance.FetchOnlinePlayersCount();
        });
        await ann.Until(() => lists.Count == 1 && counts.Count == 1, "Ann's online list and count");
        online = lists[0];
        Assert.True(online.Any(p => p.name == "Bob"), $"Bob is not in Ann's online list: [{string.Join(",", online.Select(p => p.name))}], count {counts[0]}]\n{cluster.Logs}");
        // One directory for the whole cluster: both players count, wherever they connected.
        Assert.Equal(2, counts[^1]);

        await ann.ConnectAsync();
        ann.Do(_ => ann.Data.numberOfPlayer = 2);
        Assert.Null(await ann.AnswerOf((s, cb) => s.CreateRoom(cb, "INVCL1", "secret"), "create"));
        var results = new List<(string, bool)>();
        ann.Do(_ =>
        {
            PresenceHubManager.Instance.OnInvitationResult += (n, a) => results.Add((n, a));
            InvitationManager.Instance.selectedPlayers = online.Where(p => p.name == "Bob").ToList();
            InvitationManager.Instance.SendInvitations(new MatchData { roomName = "INVCL1", roomPassword = "secret", numberOfPlayer = 2, findingOpponentsWait = 40, turnTime = 20 });
        });

        await bob.Until(() => InvitationManager.Instance.PendingInvitation, "the invitation on Bob's screen");
        var invite = bob.Read(_ => InvitationManager.Instance.receivedInvite);
        Assert.Equal(("Ann", "INVCL1"), (invite.senderName, invite.roomName));
        await bob.ConnectAsync();
        bob.Do(_ => InvitationManager.Instance.OnInvitationResponse(true));
        Assert.Null(await bob.AnswerOf((s, cb) => s.JoinRoom(invite.roomName, cb, invite.roomPassword), "join the invited room"));
        bob.Do(_ => InvitationManager.Instance.OnInvitedRoomJoined(null));
        await OnlineClient.Until([ann, bob], () => results.Count == 1 && ann.Session.PlayerList.Count == 2, "Bob in Ann's room and his yes");
        Assert.Equal(("Bob", true), results[0]);
        ann.Dispose();
        bob.Dispose();
    }
}
