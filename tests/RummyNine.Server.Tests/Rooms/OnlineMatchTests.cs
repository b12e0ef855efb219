using RummyNine.Game.Match.Data;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>Whole online matches through the real hub, with computer controllers in the human seats.</summary>
public sealed class OnlineMatchTests : IAsyncLifetime
{
    private RoomTestServer server = null!;

    public Task InitializeAsync()
    {
        server = RoomTestServer.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task A_single_game_of_two_humans_and_two_bots_ends_with_every_table_the_same()
    {
        using var table = await OnlineTable.OpenAsync(server.BaseAddress, humans: 2, bots: 2, tournament: false);
        table.Start();
        await table.Until(() => table.Hands.Values.All(h => h.Count == 1), "the end of the hand", seconds: 60);
        var first = table.Hands[table.Master][0];
        Assert.All(table.Hands.Values, h => Assert.Equal(first, h[0]));
        Assert.True(table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Completed));
    }
}
