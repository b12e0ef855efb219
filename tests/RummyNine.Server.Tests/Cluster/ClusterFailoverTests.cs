using System.Net.Http.Headers;
using System.Net.Http.Json;
using RummyNine.Game.Match.Data;
using RummyNine.Protocol.Account;
using RummyNine.Protocol.Rooms;
using RummyNine.Server.Tests.Rooms;

namespace RummyNine.Server.Tests.Cluster;

/// <summary>One process of a two-process cluster stops dead in the middle of a match.</summary>
public sealed class ClusterFailoverTests(Xunit.Abstractions.ITestOutputHelper output) : TwoProcessClusterTest
{
    [ClusterFact]
    public async Task Its_players_come_back_through_the_other_process_and_no_account_data_is_lost()
    {
        var account = await RegisterAsync(cluster.A.BaseAddress, "Dee");
        await WriteAsync(cluster.B.BaseAddress, account.SessionToken, "Gems", "120");
        // A coin change the server made through B.
        using (var b = new HttpClient { BaseAddress = cluster.B.BaseAddress })
        {
            b.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", account.SessionToken);
            Assert.True((await b.PostAsync(RummyNine.Protocol.Account.Coins.CoinRoutes.Advert, null)).IsSuccessStatusCode);
        }

        // Seats 1 and 3 on A (seat 1 the master), seats 2 and 4 on B.
        var addresses = new Dictionary<int, Uri> { [0] = cluster.A.BaseAddress, [1] = cluster.B.BaseAddress, [2] = cluster.A.BaseAddress, [3] = cluster.B.BaseAddress };
        using var table = await OnlineTable.OpenAsync(cluster.A.BaseAddress, humans: 4, bots: 0, tournament: false, room: "Failover", turnTime: 10, addresses: addresses);
        table.Start();
        await table.Until(() => table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Inprogress), "the play to start", seconds: 90);
        // Of B's two players, one comes back by itself through the game's dropped-connection path (to A: a load
        // balancer's job in production), the other stays away.
        var (back, away) = (table.Clients[1], table.Clients[3]);
        var (backActor, awayActor) = (back.Read(x => x.Session.LocalActorNumber), away.Read(x => x.Session.LocalActorNumber));
        back.Do(s =>
        {
            s.autoReconnect = true;
            s.serverAddress = cluster.A.BaseAddress;
        });
        away.Do(s => s.autoReconnect = false);

        cluster.B.Kill();
        table.Drop(back);
        table.Drop(away);
        await OnlineClient.Until([back, away], () => back.Session.IsReconnecting && !away.Session.IsConnected, "B's players to lose their connection");
        await OnlineClient.Until([.. table.Clients, back, away], () => !back.Session.IsReconnecting, "the comeback to succeed or fail", seconds: 60);

        // The seat lives in the room's grain: kept when the grain was on A, gone with B otherwise (the room ends as a departure).
        var kept = back.Read(x => x.Session.InRoom);
        output.WriteLine(kept ? "the seat was kept (the room's grain was on A)" : "the room ended with B (its grain was there)");
        if (kept)
        {
            Assert.Equal(backActor, back.Read(x => x.Session.LocalActorNumber));
            // The one who stays away: once the cluster declares B dead the room treats the seat as a dropped
            // connection, however early the other came back. Shown dropped, or gone once the master let it go.
            try
            {
                await table.Until(() => table.All(c => !c.Session.PlayerList.Any(p => p.ActorNumber == awayActor && !p.IsDisconnected)),
                    "the seat of B's player who stays away shown dropped", seconds: 60);
            }
            catch (Xunit.Sdk.XunitException e)
            {
                throw new Xunit.Sdk.XunitException(e.Message + "\n" + cluster.Logs);
            }
        }
        // The players on A go on with the same table.
        await table.Settled("A's tables after the stop");
        Assert.True(table.All(c => c.Session.IsConnected && c.Match.GameStatus is GameConstants.GameStatus.Inprogress or GameConstants.GameStatus.Completed
            or GameConstants.GameStatus.InsufficientPlayers));

        // The accounts live in PostgreSQL: what was written through B reads back through A, and the password still signs in.
        var record = await ReadAsync(cluster.A.BaseAddress, account.SessionToken);
        Assert.Equal("120", record["Gems"]);
        Assert.Equal((RummyNine.Protocol.Account.Coins.CoinEconomy.DefaultCoins + RummyNine.Protocol.Account.Coins.CoinEconomy.RewardedAdPrize).ToString(), record["Coins"]);
        using var http = new HttpClient { BaseAddress = cluster.A.BaseAddress };
        var login = await http.PostAsJsonAsync(AccountRoutes.Login, new LoginRequest("Dee@example.com", "secret1"));
        Assert.True(login.IsSuccessStatusCode, await login.Content.ReadAsStringAsync());
        back.Dispose();
        away.Dispose();
    }

    private static async Task<AuthResponse> RegisterAsync(Uri server, string name)
    {
        using var http = new HttpClient { BaseAddress = server };
        var response = await http.PostAsJsonAsync(AccountRoutes.Register, new RegisterRequest(name, name, $"{name}@example.com", "secret1"));
        Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
        return (await response.Content.ReadFromJsonAsync<AuthResponse>())!;
    }

    private static async Task WriteAsync(Uri server, string token, string key, string value)
    {
        using var http = new HttpClient { BaseAddress = server };
        var request = new HttpRequestMessage(HttpMethod.Patch, AccountRoutes.Data) { Content = JsonContent.Create(new UpdateDataRequest(new Dictionary<string, string?> { [key] = value })) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var response = await http.SendAsync(request);
        Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
    }

    private static async Task<IReadOnlyDictionary<string, string>> ReadAsync(Uri server, string token)
    {
        using var http = new HttpClient { BaseAddress = server };
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return (await http.GetFromJsonAsync<PlayerDataResponse>(AccountRoutes.Data))!.Data;
    }
}
