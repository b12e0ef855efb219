using RummyNine.Game.Managers;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>A hand ended by the stalled-table rule through the real hub: the master decides, every table follows.</summary>
public sealed class StalledHandOnlineTests : IAsyncLifetime
{
    private RoomTestServer server = null!;

    public Task InitializeAsync()
    {
        server = RoomTestServer.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task Two_clients_end_a_hand_whose_stock_went_round_the_same_way_with_the_masters_points()
    {
        using var table = await OnlineTable.OpenAsync(server.BaseAddress, humans: 2, bots: 0, tournament: false);
        var other = table.Clients[1];
        // Nobody lays a card: the seats are played by their clocks alone (a take from the stock and a discard).
        foreach (var client in table.Clients)
            client.Do(_ =>
            {
                foreach (var pilot in client.Scene.Root.GetComponentsInChildren<HumanSeatAutopilot>(true)) pilot.Enabled = false;
            });
        table.Start();
        await table.Until(() => table.Master.Read(c => c.Match.GameStatus == GameConstants.GameStatus.Inprogress
            && c.Match.shuffledCards.Count > 0 && c.Match.CurrentPlayerOrNull is { isMyTurn: true }), "the end of the deal");

        // The master renews the stock twice with nothing laid in between (the other table follows its pile
        // messages); the turn then ends by the clock without a card laid, and the master ends the hand.
        table.Master.Do(_ =>
        {
            table.Master.Match.DiscardedToShuffledPile();
            table.Master.Match.DiscardedToShuffledPile();
        });
        await table.Until(() => table.Hands.Values.All(h => h.Count == 1), "the end of the hand on both tables", seconds: 90);

        Assert.Equal(table.Hands[table.Master][0], table.Hands[other][0]);
        foreach (var client in table.Clients)
        {
            client.Do(_ =>
            {
                var m = client.Match;
                Assert.Equal(StalledHandReason.StockWentRound, m.StalledReason);
                Assert.Equal(GameConstants.GameStatus.Completed, m.GameStatus);
                var results = client.Scene.GetInstance<ReferenceManager>()!.gameConclusionHandler!;
                Assert.True(results.handEndNotice.isShown);
                Assert.Equal(LocalizationText("HandEnd.Key1"), results.handEndNotice.text);
            });
        }
        var scores = table.Clients.Select(c => c.Read(x => string.Join(" ",
            x.Match.InGamePlayers.OrderBy(p => p.ID).Select(p => $"{p.ID}:{p.LastMatchScore}/{p.accumulatedScore}")))).ToList();
        Assert.Equal(scores[0], scores[1]);
    }

    private static string LocalizationText(string key) => RummyNine.Game.Localization.LocalizationManager.Localize(key);
}
