using Microsoft.Extensions.DependencyInjection;
using RummyNine.Game.Match.Data;
using RummyNine.Protocol.Account.Coins;
using RummyNine.Server.Accounts.Coins;
using RummyNine.Server.Tests.Rooms;
using RummyNine.Server.Tests.Support;
using static RummyNine.Server.Tests.Coins.SignedInPlayers;

namespace RummyNine.Server.Tests.Coins;

/// <summary>A whole online single game of signed-in players through the real game: the room takes the fees and pays the winner its tables show.</summary>
// Beside the room tests' line, not in it, and beside the run of matches (a class of its own): its match is long.
[StartEarly]
public sealed class OnlineMatchCoinsTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>
{
    private RoomTestServer Server => fixture.Server;

    [Fact]
    public async Task A_single_game_of_three_signed_in_players_pays_the_pot_once_to_its_winner()
    {
        var players = new[] { await Register(Server, "ona"), await Register(Server, "pim"), await Register(Server, "quo") };
        var fee = CoinEconomy.PublicOnline.EntryFee;
        using var table = await OnlineTable.OpenAsync(Server.BaseAddress, humans: 3, bots: 0, tournament: false, room: "Paid",
            tokens: players.Select((p, i) => (i, p.Token)).ToDictionary(x => x.i, x => x.Token));
        foreach (var p in players) Assert.Equal(CoinEconomy.DefaultCoins - fee, await BalanceOf(Server, p.Id));
        table.Start();
        await table.Until(() => table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Completed), "the end of the match", seconds: 90);

        // Every table reported the same winner: the room paid it the pot of the three fees, and only it.
        var balances = new List<int>();
        for (var i = 0; i < 200; i++)
        {
            balances.Clear();
            foreach (var p in players) balances.Add(await BalanceOf(Server, p.Id));
            if (balances.Contains(CoinEconomy.DefaultCoins - fee + 3 * fee)) break;
            await Task.Delay(20);
        }
        Assert.Equal([CoinEconomy.DefaultCoins - fee, CoinEconomy.DefaultCoins - fee, CoinEconomy.DefaultCoins + 2 * fee], balances.Order());
        // The winner's panel shows the pot the room paid it (these tables' sessions sign in for the room only, so the
        // coins they show are the device's), and the others' panels no prize.
        var winner = balances.IndexOf(CoinEconomy.DefaultCoins + 2 * fee);
        var prizeShown = $"<color=#11FF00>{3 * fee}</color>";
        await table.Until(() => table.Clients[winner].Read(c => c.Popups.Shown.Any(p => p.Message.Contains(prizeShown))), "the winner's prize", seconds: 30);
        for (var i = 0; i < players.Length; i++)
            if (i != winner) Assert.DoesNotContain(table.Clients[i].Read(c => c.Popups.Shown.Select(p => p.Message).ToList()), m => m.Contains("#11FF00"));
        Assert.Equal(1, await PrizesOf(Server, players));
        // The statistics are written just after the prize: waited for, with a bound.
        var ids = players.Select(p => p.Id).ToList();
        var won = new List<int>();
        for (var i = 0; i < 300; i++)
        {
            won.Clear();
            await using var reading = Server.Services.CreateAsyncScope();
            var statistics = reading.ServiceProvider.GetRequiredService<PlayerStatistics>();
            foreach (var id in ids) won.Add((await statistics.ReadAsync(id, default))[ServerOwnedData.MatchesWon]);
            if (won.Sum() == 1) break;
            await Task.Delay(20);
        }
        Assert.Equal([0, 0, 1], won.Order());
    }
}
