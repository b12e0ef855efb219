using System.Net.Http.Headers;
using System.Net.Http.Json;
using RummyNine.Game.Match.Data;
using RummyNine.Protocol.Account;
using RummyNine.Protocol.Rooms;
using RummyNine.Server.Tests.Rooms;

namespace RummyNine.Server.Tests.Cluster;

/// <summary>One process of a two-process cluster stops dead in the middle of a match.</summary>
[Collection(RoomsCollection.Name)]
public sealed class ClusterFailoverTests(Xunit.Abstractions.ITestOutputHelper output) : IAsyncLifetime
{
    private TwoProcessCluster cluster = null!;

    public async Task InitializeAsync()
    {
        if (ThrowAwayRedis.Binary is null || ThrowAwayPostgres.BinFolder is null) return;
        cluster = await TwoProcessCluster.StartAsync();
    }

    public async Task DisposeAsync()
    {
        if (cluster is not null) await cluster.DisposeAsync();
    }

    [ClusterFact]
    public async Task Its_players_come_back_through_the_other_process_and_no_account_data_is_lost()
    {
        var account = await RegisterAsync(cluster.A.BaseAddress, "Dee");
        await WriteAsync(cluster.B.BaseAddress, account.SessionToken, "Coins", "120");

        // Seats 1 and 3 on A (seat 1 the master), seats 2 and 4 on B.
        var addresses = new Dictionary<int, Uri> { [0] = cluster.A.BaseAddress, [1] = cluster.B.BaseAddress, [2] = cluster.A.BaseAddress, [3] = cluster.B.BaseAddress };
        using var table = await OnlineTable.OpenAsync(cluster.A.BaseAddress, humans: 4, bots: 0, tournament: false, room: "Failover", turnTime: 10, addresses: addresses);
        table.Start();
        await table.Until(() => table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Inprogress), "the play to start", seconds: 90);
        var cut = new[] { table.Clients[1], table.Clients[3] };
        var actors = cut.Select(c => c.Read(x => x.Session.LocalActorNumber)).ToArray();

        cluster.B.Kill();
        await OnlineClient.Until(cut, () => cut.All(c => !c.Session.IsConnected), "B's clients to lose their connection");
        foreach (var c in cut) table.Drop(c);
        // Where the room's grain outlived B, it marks B's seats dropped once the cluster declares B dead, as if each
        // connection had been seen to drop: the others see "Disconnected" and the seats' reconnect time runs.
        bool SeatsShownDropped() => table.All(c => actors.All(a => c.Session.PlayerList.Any(p => p.ActorNumber == a && p.IsDisconnected)));
        var shownDropped = false;
        try
        {
            await OnlineClient.Until(table.Clients, SeatsShownDropped, "B's seats shown dropped", seconds: 30);
            shownDropped = true;
        }
        catch (Xunit.Sdk.FailException)
        {
            // the grain went with B: nobody is left to say so
        }

        // The dropped-connection path: connect again, here to the process that is left, and ask for the kept seat.
        var outcomes = new List<string?>();
        foreach (var c in cut)
        {
            c.Do(s => s.serverAddress = cluster.A.BaseAddress);
            await UntilAnsweredAsync(c, (s, cb) => s.ConnectToServer(cb), "the connection through A", accept: a => a is null);
            outcomes.Add(await UntilAnsweredAsync(c, (s, cb) => s.RejoinRoom(s.LastRoomName!, cb), "the rejoin",
                accept: a => a is null || a == RoomMessages.NoSeatKept));
        }
        // The seat lives in the room's grain: kept when the grain was on A, gone with B otherwise (the room ends as a departure).
        Assert.True(outcomes.All(o => o == outcomes[0]), $"the two rejoins differ: {string.Join(", ", outcomes)}\n{cluster.Logs}");
        output.WriteLine(outcomes[0] is null ? "the seats were kept (the room's grain was on A)" : "the room ended with B (its grain was there)");
        Assert.Equal(outcomes[0] is null, shownDropped);
        if (outcomes[0] is null)
            Assert.Equal(actors, cut.Select(c => c.Read(x => x.Session.LocalActorNumber)).ToArray());
        else
            Assert.All(cut, c => Assert.False(c.Read(x => x.Session.InRoom)));

        // The players on A go on with the same table.
        await table.Settled("A's tables after the stop");
        Assert.True(table.All(c => c.Session.IsConnected && c.Match.GameStatus is GameConstants.GameStatus.Inprogress or GameConstants.GameStatus.Completed
            or GameConstants.GameStatus.InsufficientPlayers));

        // The accounts live in PostgreSQL: what was written through B reads back through A, and the password still signs in.
        Assert.Equal("120", (await ReadAsync(cluster.A.BaseAddress, account.SessionToken))["Coins"]);
        using var http = new HttpClient { BaseAddress = cluster.A.BaseAddress };
        var login = await http.PostAsJsonAsync(AccountRoutes.Login, new LoginRequest("Dee@example.com", "secret1"));
        Assert.True(login.IsSuccessStatusCode, await login.Content.ReadAsStringAsync());
        foreach (var c in cut) c.Dispose();
    }

    /// <summary>Repeats the operation until its answer is one the test accepts: while the cluster has not yet declared the
    /// stopped process dead, calls to the grains that lived there fail and are answered with an error.</summary>
    private async Task<string?> UntilAnsweredAsync(OnlineClient client, Action<Game.Online.RoomSessionManager, Action<string?>> operation, string what,
        Func<string?, bool> accept)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var answer = await client.AnswerOf(operation, what);
            if (accept(answer)) return answer;
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"{what}: still answered '{answer}'\n{cluster.Logs}");
            await Task.Delay(500);
        }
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
