using System.Net.Http.Json;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using RummyNine.Game.Match.Data;
using RummyNine.Protocol.Account;
using RummyNine.Protocol.Account.Coins;
using RummyNine.Server.Accounts.Coins;
using RummyNine.Server.Accounts.Data;
using RummyNine.Server.Tests.Rooms;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Coins;

/// <summary>Whole online matches of signed-in players through the real game: the room takes the fees and pays the winner its tables show.</summary>
// Beside the room tests' line, not in it: its matches alone are as long as the rest of the line.
[StartEarly]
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
        // The winner's panel shows the pot the room paid it (these tables' sessions sign in for the room only, so the
        // coins they show are the device's), and the others' panels no prize.
        var winner = balances.IndexOf(CoinEconomy.DefaultCoins + 2 * fee);
        var prizeShown = $"<color=#11FF00>{3 * fee}</color>";
        await table.Until(() => table.Clients[winner].Read(c => c.Popups.Shown.Any(p => p.Message.Contains(prizeShown))), "the winner's prize", seconds: 30);
        for (var i = 0; i < players.Length; i++)
            if (i != winner) Assert.DoesNotContain(table.Clients[i].Read(c => c.Popups.Shown.Select(p => p.Message).ToList()), m => m.Contains("#11FF00"));
        await using var scope = Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<AccountDbContext>();
        var ids = players.Select(p => p.Id).ToList();
        var prizes = await db.Set<CoinLedgerEntry>().CountAsync(e => ids.Contains(e.PlayerId) && e.Reason == CoinReasons.Prize);
        Assert.Equal(1, prizes);
        // The statistics are written just after the prize: waited for, with a bound.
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

    [Fact]
    public async Task After_a_run_of_online_matches_every_ledger_sums_to_its_balance_and_no_coin_is_made_or_lost()
    {
        var players = new[] { await Register("rae"), await Register("sid"), await Register("tam") };
        var fee = CoinEconomy.PublicOnline.EntryFee;
        const int Matches = 3;
        for (var m = 0; m < Matches; m++)
        {
            // Each pair of the three at one table, each table dealt from its own seed.
            var seated = new[] { players[m % 3], players[(m + 1) % 3] };
            using var table = await OnlineTable.OpenAsync(Server.BaseAddress, humans: 2, bots: 0, tournament: false, room: $"Run{m}", seed: 11 + m,
                tokens: seated.Select((p, i) => (i, p.Token)).ToDictionary(x => x.i, x => x.Token));
            table.Start();
            await table.Until(() => table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Completed), "the end of the match", seconds: 90);
            // The pot of the two fees reaches the winner before the next table opens.
            var paid = false;
            for (var i = 0; i < 300 && !paid; i++)
            {
                paid = await PrizesOf(players) == m + 1;
                if (!paid) await Task.Delay(20);
            }
            Assert.True(paid, $"the prize of match {m + 1}");
        }

        var balances = new List<int>();
        foreach (var p in players) balances.Add(await BalanceOf(p.Id));
        Assert.Equal(players.Length * CoinEconomy.DefaultCoins, balances.Sum());
        Assert.Contains(balances, b => b != CoinEconomy.DefaultCoins);
        await using var scope = Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<AccountDbContext>();
        var ledger = await db.Set<CoinLedgerEntry>().AsNoTracking().OrderBy(e => e.Id).ToListAsync();
        var all = await db.Set<CoinBalance>().AsNoTracking().ToListAsync();
        // Every holder on the server (the other tests' players and guests too), not only these three.
        foreach (var b in all)
        {
            var running = 0;
            foreach (var e in ledger.Where(e => e.PlayerId == b.PlayerId)) Assert.Equal(running += e.Amount, e.BalanceAfter);
            Assert.Equal(b.Balance, running);
        }
        Assert.Equal(2 * Matches, ledger.Count(e => players.Any(p => p.Id == e.PlayerId) && e.Reason == CoinReasons.EntryFee && e.Amount == -fee));
    }

    private async Task<int> PrizesOf(IEnumerable<(string Id, string Token)> players)
    {
        await using var scope = Server.Services.CreateAsyncScope();
        var ids = players.Select(p => p.Id).ToList();
        return await scope.ServiceProvider.GetRequiredService<AccountDbContext>().Set<CoinLedgerEntry>()
            .CountAsync(e => ids.Contains(e.PlayerId) && e.Reason == CoinReasons.Prize);
    }
}
