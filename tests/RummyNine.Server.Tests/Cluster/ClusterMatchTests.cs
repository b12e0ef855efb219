/*
 * Plays a whole game at one table whose players are split between two server processes, and holds
 * the sign-in helper that ClusterInvitationTests uses too. The test opens the table, starts it,
 * waits until every client has recorded one finished hand, and compares those records. Its waits
 * go through the private Until, which adds the cluster's logs to a failure.
 */
using RummyNine.Game.Account;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Presence;
using RummyNine.Protocol.Presence;
using RummyNine.Server.Tests.Rooms;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Cluster;

/// <summary>Two server processes in one cluster: what a player does on one reaches the players on the other.</summary>
[StartEarly]
public sealed class ClusterMatchTests : TwoProcessClusterTest
{
    [ClusterFact]
    public async Task A_room_whose_members_sit_on_both_processes_plays_a_whole_game_with_every_table_equal()
    {
        // Seats 1 and 3 on one process, seat 2 on the other: the room's grain lives on one of them only.
        var addresses = new Dictionary<int, Uri> { [0] = cluster.A.BaseAddress, [1] = cluster.B.BaseAddress, [2] = cluster.A.BaseAddress };
        using var table = await OnlineTable.OpenAsync(cluster.A.BaseAddress, humans: 3, bots: 1, tournament: false, room: "Split", addresses: addresses);
        table.Start();
        // Each client keeps its own list of finished hands, so this waits for the slowest one, not
        // just for the master.
        await Until(table, () => table.Hands.Values.All(h => h.Count == 1), "the end of the hand", seconds: 120);
        var first = table.Hands[table.Master][0];
        // The master's record is the reference; a client on B that missed or misread an event
        // would differ from it.
        Assert.All(table.Hands.Values, h => Assert.Equal(first, h[0]));
        Assert.True(table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Completed));
    }

    /// <summary>A registered player signed in and connected to the presence hub through <paramref name="server"/>.</summary>
    internal static async Task<OnlineClient> SignedInAsync(Uri server, string name, int seed)
    {
        // The account must exist before the client can log in with the same e-mail and password
        // below.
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
        // A null answer means success; anything else is the error text, which the assertion then
        // shows.
        Assert.Null(answers[0]);
        // The list serves both calls: left uncleared, the next wait would pass at once on the
        // sign-in's answer.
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
            // The same exception type is thrown again, so the failure still reads as an assertion,
            // now with the server side's logs.
            throw new Xunit.Sdk.XunitException(e.Message + "\n" + cluster.Logs);
        }
    }
}
