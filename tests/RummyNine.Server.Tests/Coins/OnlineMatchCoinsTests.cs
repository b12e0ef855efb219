using System.Net.Http.Json;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using RummyNine.Game.Match.Data;
using RummyNine.Protocol.Account;
using RummyNine.Protocol.Account.Coins;
using RummyNine.Server.Accounts.Coins;
using RummyNine.Server.Accounts.Data;
using RummyNine.Server.Tests.Rooms;

namespace RummyNine.Server.Tests.Coins;

/// <summary>Whole online matches of signed-in players through the real game: the room takes the fees and pays the winner its tables show.</summary>
[Collection(RoomsCollection.Name)]
public sealed class OnlineMatchCoinsTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>
{
    private RoomTestServer Server => fixture.Server;

    private async Task<(string Id, string Token)> Register(string name)
    {
        using var http = new HttpClient { BaseAddress = Server.BaseAddress };
        var response = await http.PostAsJsonAsync(AccountRoutes.Register, new RegisterRequest(name, name, $"{name}@example.com", "secret1"));
        response.EnsureSuccessStatusCode();
        var auth = (await response.Content.ReadFromJsonAsync<AuthResponse>())!;
        return (auth.PlayerId, auth.SessionToken);
    }

    private async Task<int> BalanceOf(string id)
    {
        await using var scope = Server.Services.CreateAsyncScope();
        return await scope.ServiceProvider.GetRequiredService<CoinBank>().BalanceAsync(CoinHolder.Account(id), default);
    }

    [Fact]
    public async Task A_single_game_of_three_signed_in_players_pays_the_pot_once_to_its_winner()
    {
        var players = new[] { await Register("ona"), await Register("pim"), await Register("quo") };
        var fee = CoinEconomy.PublicOnline.EntryFee;
        using var table = await OnlineTable.OpenAsync(Server.BaseAddress, humans: 3, bots: 0, tournament: false, room: "Paid",
            tokens: players.Select((p, i) => (i, p.Token)).ToDictionary(x => x.i, x => x.Token));
        foreach (var p in players) Assert.Equal(CoinEconomy.DefaultCoins - fee, await BalanceOf(p.Id));
        table.Start();
        await table.Until(() => table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Completed), "the end of the match", seconds: 90);

        // Every table reported the same winner: the room paid it the pot of the three fees, and only it.
        var balances = new List<int>();
        for (var i = 0; i < 200; i++)
        {
            balances.Clear();
            foreach (var p in players) balances.Add(await BalanceOf(p.Id));
            if (balances.Contains(CoinEconomy.DefaultCoins - fee + 3 * fee)) break;
            await Task.Delay(20);
        }
        Assert.Equal([CoinEconomy.DefaultCoins - fee, CoinEconomy.DefaultCoins - fee, CoinEconomy.DefaultCoins + 2 * fee], balances.Order());
        await using var scope = Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<AccountDbContext>();
        var ids = players.Select(p => p.Id).ToList();
        var prizes = await db.Set<CoinLedgerEntry>().CountAsync(e => ids.Contains(e.PlayerId) && e.Reason == CoinReasons.Prize);
        Assert.Equal(1, prizes);
        var statistics = scope.ServiceProvider.GetRequiredService<PlayerStatistics>();
        var won = new List<int>();
        foreach (var id in ids) won.Add((await statistics.ReadAsync(id, default))[ServerOwnedData.MatchesWon]);
        Assert.Equal([0, 0, 1], won.Order());
    }
}
