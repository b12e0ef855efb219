using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using RummyNine.Game.Match.Data;
using RummyNine.Protocol.Account.Coins;
using RummyNine.Server.Accounts.Coins;
using RummyNine.Server.Accounts.Data;
using RummyNine.Server.Tests.Rooms;
using RummyNine.Server.Tests.Support;
using static RummyNine.Server.Tests.Coins.SignedInPlayers;

namespace RummyNine.Server.Tests.Coins;

/// <summary>A run of whole online matches of signed-in players: no coin is made or lost, whoever wins.</summary>
// The longest class of the suite (its matches one after another): started first, on a server of its own.
[StartEarly]
public sealed class OnlineMatchRunCoinsTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>
{
    private RoomTestServer Server => fixture.Server;

    [Fact]
    public async Task After_a_run_of_online_matches_every_ledger_sums_to_its_balance_and_no_coin_is_made_or_lost()
    {
        var players = new[] { await Register(Server, "rae"), await Register(Server, "sid"), await Register(Server, "tam") };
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
                paid = await PrizesOf(Server, players) == m + 1;
                if (!paid) await Task.Delay(20);
            }
            Assert.True(paid, $"the prize of match {m + 1}");
        }

        var balances = new List<int>();
        foreach (var p in players) balances.Add(await BalanceOf(Server, p.Id));
        Assert.Equal(players.Length * CoinEconomy.DefaultCoins, balances.Sum());
        Assert.Contains(balances, b => b != CoinEconomy.DefaultCoins);
        await using var scope = Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<AccountDbContext>();
        var ledger = await db.Set<CoinLedgerEntry>().AsNoTracking().OrderBy(e => e.Id).ToListAsync();
        var all = await db.Set<CoinBalance>().AsNoTracking().ToListAsync();
        // Every holder on the server, not only these three.
        foreach (var b in all)
        {
            var running = 0;
            foreach (var e in ledger.Where(e => e.PlayerId == b.PlayerId)) Assert.Equal(running += e.Amount, e.BalanceAfter);
            Assert.Equal(b.Balance, running);
        }
        Assert.Equal(2 * Matches, ledger.Count(e => players.Any(p => p.Id == e.PlayerId) && e.Reason == CoinReasons.EntryFee && e.Amount == -fee));
    }
}
