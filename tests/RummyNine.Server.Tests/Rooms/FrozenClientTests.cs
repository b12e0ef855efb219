using RummyNine.Game.Localization;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Gameplay.Screen;
using RummyNine.Game.Screens.Popups;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>
/// A client that stopped running for a while (the process stopped, the machine slept) while its connection stayed up:
/// when it runs again it finds it fell behind, says "Reconnecting..." and takes the master's table, clock included.
/// </summary>
// One after another: each ticks several whole game scenes as fast as it can.
[Collection("Dropped connections")]
public sealed class FrozenClientTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>
{
    private static ReconnectingPopup Reconnecting(OnlineClient c) =>
        c.Scene.Root.GetComponentInChildren<GameplayMenuEventListener>(true)!.GetComponent<ReconnectingPopup>()!;

    [Fact]
    public async Task A_client_frozen_past_its_own_turn_catches_up_with_the_masters_table_and_clock_showing_reconnecting()
    {
        using var table = await OnlineTable.OpenAsync(fixture.Server.BaseAddress, humans: 2, bots: 1, tournament: false, room: "Frozen", turnTime: 4);
        var frozen = table.Of(2);
        const float stall = 2f;
        frozen.Do(_ => frozen.Match.fellBehindSeconds = stall);
        table.Start();
        await table.Until(() => table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Inprogress && c.Match.CurrentPlayerOrNull is { ID: 2, isMyTurn: true }),
            "the frozen player's turn", seconds: 60);

        // Frozen: its scene stops while its connection goes on reading; the master's clock for the seat runs out.
        table.Drop(frozen);
        var since = System.Diagnostics.Stopwatch.StartNew();
        await table.Until(() => since.Elapsed.TotalSeconds > stall * 2 && table.Master.Read(x => x.Match.GetPlayerByID(2)!.timer) <= 0,
            "the seat's clock to run out on the master", seconds: 30);
        var ownClock = frozen.Read(x => x.Match.GetPlayerByID(2)!.timer);
        Assert.True(ownClock > 1, $"the frozen clock stood at {ownClock}");

        frozen.Tick();
        Assert.True(frozen.Read(x => x.Match.IsCatchingUp), "the frozen client asks for the table at once");
        var popup = frozen.Read(_ => PopupsManager.Instance.Popup);
        Assert.True(frozen.Read(_ => Reconnecting(frozen).IsShowingAttempt));
        Assert.Equal(frozen.Read(_ => LocalizationManager.Localize("Rejoin.Key1")) + "...", frozen.Read(_ => popup.header.Content));

        table.Clients.Add(frozen);
        var clockOnArrival = float.NaN;
        await table.Until(() =>
        {
            if (frozen.Match.IsCatchingUp) return false;
            if (float.IsNaN(clockOnArrival)) clockOnArrival = frozen.Match.CurrentPlayerOrNull is { ID: 2 } seat ? seat.timer : 0;
            return true;
        }, "the table to come back", seconds: 30);
        // The seat's clock is the master's (run out), not the one the frozen scene kept.
        Assert.True(clockOnArrival <= 0.5f, $"the clock came back at {clockOnArrival}");
        Assert.False(frozen.Read(_ => Reconnecting(frozen).IsShowingAttempt));
        Assert.DoesNotContain(frozen.Popups.Shown, p => p.Title.StartsWith("Welcome back", StringComparison.Ordinal));
        await table.Until(() => table.All(c => c.Match.CurrentPlayerOrNull is { ID: not 2, isMyTurn: true }), "the turn to go on", seconds: 60);
        await table.Settled("every table to be the same");
        Assert.Equal(table.Master.Read(x => x.Match.GetPlayerByID(2)!.GetCardsinHand()), frozen.Read(x => x.Match.MyPlayer.GetCardsinHand()));
        // Every seat's card-count badge on the frozen client shows what the seat holds, once no card is in the air.
        await table.Until(() => frozen.Match.CardsInTransit == 0
            && frozen.Match.InGamePlayers.Where(p => !p.isMine).All(p => p.ShownCardsCount == p.GetCardsinHand()), "the frozen client's card counts", seconds: 20);
    }
}
