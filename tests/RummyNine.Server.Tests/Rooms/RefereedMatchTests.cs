using System.Collections.Concurrent;
using System.Net.Http.Json;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using RummyNine.Game.Gameplay.Results;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Managers;
using RummyNine.Protocol.Account;
using RummyNine.Protocol.Account.Coins;
using RummyNine.Server.Accounts.Coins;
using RummyNine.Server.Accounts.Data;
using RummyNine.Server.Rooms.Grains;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>
/// Whole online matches through the real game, refereed by the room's own table: the results the server counted are every
/// client's, and the prize and the statistics follow the server's results, written by the server.
/// </summary>
[Collection(RoomsCollection.Name)]
public sealed class RefereedMatchTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>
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

    private Task<RefereeReport> ReportOf(string room) => Server.Services.GetRequiredService<IGrainFactory>().GetGrain<IRoomGrain>(room).Report();

    [Fact]
    public async Task A_tournament_of_three_signed_in_players_and_two_computer_players_ends_with_the_servers_results_on_every_table()
    {
        var players = new[] { await Register("rho"), await Register("sig"), await Register("tau") };
        const string room = "Refereed";
        using var table = await OnlineTable.OpenAsync(Server.BaseAddress, humans: 3, bots: 2, tournament: true, loosingScore: 30, room: room,
            tokens: players.Select((p, i) => (i, p.Token)).ToDictionary(x => x.i, x => x.Token));
        // Each client's own reading of the match's winner, as it tells the room (which no longer decides by it).
        var reported = new ConcurrentDictionary<int, int>();
        var totalsShown = new ConcurrentDictionary<int, Dictionary<int, int>>();
        foreach (var c in table.Clients)
            c.Do(_ =>
            {
                var results = c.Scene.GetInstance<ReferenceManager>()!.gameConclusionHandler!;
                var report = results.Hooks.ReportMatchWinner;
                var me = c.Session.LocalActorNumber;
                results.Hooks.ReportMatchWinner = winner =>
                {
                    totalsShown[me] = c.Match.InGamePlayers.ToDictionary(p => p.ID, p => p.accumulatedScore);
                    reported[me] = winner;
                    report?.Invoke(winner);
                };
            });
        table.Start();
        await table.Until(() => reported.Count == 3, "every client at the end of the match", seconds: 240);

        var server = await ReportOf(room);
        Assert.True(server.MatchWinnerActor is not null, $"the room's table saw no end of the match: {server.NotFollowingReason}");
        Assert.False(server.LostDuringMatch, server.NotFollowingReason);
        // Every client's table travelled with its ends of turn and was the room's.
        Assert.True(server.EndsOfTurnCompared > 0, "no end of turn carried its table's fingerprint");
        Assert.Equal(0, server.TablesDiffered);
        Assert.Equal(0, server.MovesRefused);
        Assert.All(reported.Values, w => Assert.Equal(server.MatchWinnerActor, w));
        // Every client's totals by seat are the server's.
        var totals = server.SeatActors.Zip(server.Totals).ToDictionary(x => x.First, x => x.Second);
        // (A player out of the tournament earlier has left the table it shows by the end.)
        var shownTables = totalsShown.Values.Where(t => t.Count > 0).ToList();
        Assert.NotEmpty(shownTables);
        Assert.All(shownTables, shown => Assert.Equal(totals, shown));
        Assert.NotEmpty(server.Hands);

        // The statistics are the server's, from its results: every account played one match, the winner (if a human) won it.
        var actors = table.Clients.Select(c => c.Read(x => x.Session.LocalActorNumber)).ToList();
        var winnerIndex = actors.IndexOf(server.MatchWinnerActor!.Value);
        await using var scope = Server.Services.CreateAsyncScope();
        var statistics = scope.ServiceProvider.GetRequiredService<PlayerStatistics>();
        var stats = new List<Dictionary<string, int>>();
        for (var attempt = 0; attempt < 500; attempt++)
        {
            stats.Clear();
            foreach (var p in players) stats.Add(await statistics.ReadAsync(p.Id, default));
            if (stats.All(s => s[ServerOwnedData.MatchesPlayed] == 1)) break;
            await Task.Delay(20);
        }
        Assert.All(stats, s => Assert.Equal(1, s[ServerOwnedData.MatchesPlayed]));
        Assert.Equal(players.Select((_, i) => i == winnerIndex ? 1 : 0), stats.Select(s => s[ServerOwnedData.MatchesWon]));
        // The prize went once, to the server's winner only.
        var db = scope.ServiceProvider.GetRequiredService<AccountDbContext>();
        var ids = players.Select(p => p.Id).ToList();
        var prizes = await db.Set<CoinLedgerEntry>().Where(e => ids.Contains(e.PlayerId) && e.Reason == CoinReasons.Prize).Select(e => e.PlayerId).ToListAsync();
        Assert.Equal(winnerIndex < 0 ? [] : [players[winnerIndex].Id], prizes);
    }

    [Fact]
    public async Task A_client_whose_table_differs_at_the_end_of_its_turns_is_counted_and_the_rooms_table_decides_the_match()
    {
        const string room = "Skewed";
        using var table = await OnlineTable.OpenAsync(Server.BaseAddress, humans: 2, bots: 1, tournament: false, room: room,
            prepare: (i, c) => c.Do(s =>
            {
                if (i == 1) s.createService = () => new SkewedHashRoomService(new RummyNine.Game.Online.SignalRRoomService());
            }));
        var skewed = table.Clients[1].Read(x => x.Session.LocalActorNumber);
        table.Start();
        await table.Until(() => table.Hands.Values.All(h => h.Count == 1), "the end of the hand", seconds: 120);
        var server = await ReportOf(room);
        for (var i = 0; i < 500 && server.MatchWinnerActor is null; i++)
        {
            await Task.Delay(10);
            server = await ReportOf(room);
        }
        // The skewed client's ends of turn differ; the master's agree; the room's table, not the skewed word, ended the match.
        Assert.True(server.TablesDiffered > 0, "no end of turn differed");
        Assert.True(server.EndsOfTurnCompared > server.TablesDiffered, "only the skewed client's ends of turn were compared");
        Assert.NotNull(server.MatchWinnerActor);
        Assert.False(server.LostDuringMatch, server.NotFollowingReason);
        Assert.Equal(0, server.MovesRefused);
        Assert.Contains(skewed, server.SeatActors);
    }
}
