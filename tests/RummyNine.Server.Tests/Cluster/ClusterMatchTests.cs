using RummyNine.Game.Account;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Presence;
using RummyNine.Protocol.Presence;
using RummyNine.Server.Tests.Rooms;

namespace RummyNine.Server.Tests.Cluster;

/// <summary>Two server processes in one cluster: what a player does on one reaches the players on the other.</summary>
public sealed class ClusterMatchTests : TwoProcessClusterTest
{
    [ClusterFact]
    public async Task A_room_whose_members_sit_on_both_processes_plays_a_whole_game_with_every_table_equal()
    {
        // Seats 1 and 3 on one process, seat 2 on the other: the room's grain lives on one of them only.
        var addresses = new Dictionary<int, Uri> { [0] = cluster.A.BaseAddress, [1] = cluster.B.BaseAddress, [2] = cluster.A.BaseAddress };
        using var table = await OnlineTable.OpenAsync(cluster.A.BaseAddress, humans: 3, bots: 1, tournament: false, room: "Split", addresses: addresses);
        table.Start();
        await Until(table, () => table.Hands.Values.All(h => h.Count == 1), "the end of the hand", seconds: 120);
        var first = table.Hands[table.Master][0];
        Assert.All(table.Hands.Values, h => Assert.Equal(first, h[0]));
        Assert.True(table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Completed));
    }

    [ClusterFact]
    public async Task Presence_and_an_invitation_reach_a_player_on_the_other_process()
    {
        var ann = await SignedInAsync(cluster.A.BaseAddress, "Ann", 1);
        var bob = await SignedInAsync(cluster.B.BaseAddress, "Bob", 2);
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

    /// <summary>A registered player signed in and connected to the presence hub through <paramref name="server"/>.</summary>
    internal static async Task<OnlineClient> SignedInAsync(Uri server, string name, int seed)
    {
        using (var http = new HttpClient { BaseAddress = server })
        {
            var response = await System.Net.Http.Json.HttpClientJsonExtensions.PostAsJsonAsync(http, Protocol.Account.AccountRoutes.Register,
                new Protocol.Account.RegisterRequest(name, name, $"{name}@example.com", "secret1"));
            Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
        }
        var client = new OnlineClient(server, seed);
        var answers = new List<string?>();
        client.Do(_ =>
        {
            AccountServiceManager.Instance.serverAddress = server.ToString();
            AccountServiceManager.Instance.LoginWithEmail($"{name}@example.com", "secret1", answers.Add);
        });
        await client.Until(() => answers.Count == 1, "the sign-in");
        Assert.Null(answers[0]);
        answers.Clear();
        client.Do(_ => PresenceHubManager.Instance.Connect(name, 0, "1", answers.Add));
        await client.Until(() => answers.Count == 1, "the hub connection");
        Assert.Null(answers[0]);
        return client;
    }

    private async Task Until(OnlineTable table, Func<bool> condition, string what, double seconds)
    {
        try
        {
            await table.Until(condition, what, seconds);
        }
        catch (Xunit.Sdk.XunitException e)
        {
            throw new Xunit.Sdk.XunitException(e.Message + "\n" + cluster.Logs);
        }
    }
}
