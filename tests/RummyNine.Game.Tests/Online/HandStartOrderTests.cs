using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Game.Tests.Support;
using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Calls;

namespace RummyNine.Game.Tests.Online;

/// <summary>
/// The master's start of the next hand and the moves of the hand before that the room numbers around it: a turn the
/// next player made before the master's ruling on the hand reached it, or a second client's winning end of turn. Every
/// table must start the next hand once, from the same place in the room's order.
/// </summary>
public sealed class HandStartOrderTests
{
    private const int Master = 1, Other = 2;

    private static (MatchTestTable Master, MatchTestTable Other) TablesAfterTheFirstHand(NumberedRoom room)
    {
        var master = new MatchTestTable(2, tournament: true, seed: 5);
        var other = new MatchTestTable(2, tournament: true, seed: 6);
        Seat(master, Master, room);
        Seat(other, Other, room);
        return (master, other);
    }

    private static void Seat(MatchTestTable t, int actor, NumberedRoom room)
    {
        using var _ = t.Scene.Enter();
        var m = t.Match;
        t.Data.gameMode = MatchData.GameMode.Online;
        var mine = actor - 1;
        var seats = new List<PlayerController>();
        for (var s = 0; s < 2; s++)
        {
            var seat = m.GetPlayer((s - mine + 2) % 2);
            seat.ID = s + 1;
            seat.isMine = s == mine;
            seat.isBot = false;
            seat.isMaster = actor == Master;
            seats.Add(seat);
        }
        m.InGamePlayers = seats;
        m.myPlayer = seats[mine];
        NetworkViewRegistry.Instance.Transport = room.Join(actor, t.Scene, NetworkViewRegistry.Instance, m.OnMessageRefused);
        NetworkViewRegistry.Instance.MasterActor = () => Master;
        // The first hand is over on both tables: its results are up and the master's countdown to the next one runs.
        t.Data.matchNumber = 1;
        m.GameStatus = GameConstants.GameStatus.Completed;
    }

    // The other client's turn of the hand that is over, as it goes out when its flight lands before the ruling reaches it.
    private static void LateEndOfTurn(MatchTestTable other)
    {
        using var _ = other.Scene.Enter();
        NetworkViewRegistry.Instance.Transport!.SendCall(NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.LoadNextTurn), NetworkTargets.Others, [true]);
    }

    private static void TickBoth(MatchTestTable a, MatchTestTable b, float seconds)
    {
        for (var i = 0; i < (int)(seconds / MatchTestTable.Frame); i++)
        {
            a.Scene.Tick(MatchTestTable.Frame);
            b.Scene.Tick(MatchTestTable.Frame);
        }
    }

    private static void AssertBothCutTheSecondHand(MatchTestTable master, MatchTestTable other)
    {
        foreach (var t in new[] { master, other })
        {
            Assert.Equal(GameConstants.GameStatus.CuttingCards, t.Match.GameStatus);
            Assert.Equal(1, t.Data.matchNumber);
            Assert.False(t.Match.IsHandStartInRoom);
        }
        Assert.Equal(master.Match.CurrentPlayer.ID, other.Match.CurrentPlayer.ID);
    }

    [Fact]
    public void A_move_of_the_hand_before_numbered_ahead_of_the_start_neither_ends_the_new_hand_nor_keeps_it_from_the_others()
    {
        var room = new NumberedRoom();
        var (master, other) = TablesAfterTheFirstHand(room);
        using (master)
        using (other)
        {
            // The master's start leaves on a slow link; the other's late end of turn reaches the room first, so the room
            // numbers it ahead of the start and finds the start made on a table that has changed since.
            room.Hold(Master);
            using (master.Scene.Enter()) master.Match.StartGame(false);
            LateEndOfTurn(other);
            room.Release(Master);
            TickBoth(master, other, 2);

            AssertBothCutTheSecondHand(master, other);
            Assert.Contains(room.Refusals, r => r.Actor == Master);
            Assert.Single(room.Numbered, n => n.What == $"{NetworkViewIds.MatchManager}.{nameof(IMatchManagerCalls.StartGame)}");
        }
    }

    [Fact]
    public void A_start_sent_again_after_another_messages_refusal_starts_each_table_once()
    {
        var room = new NumberedRoom();
        var (master, other) = TablesAfterTheFirstHand(room);
        using (master)
        using (other)
        {
            // A move of the master made before the other's late end of turn is refused; its start, made after it, is taken.
            room.Hold(Master);
            using (master.Scene.Enter())
                NetworkViewRegistry.Instance.Transport!.RaiseEvent(EVENT_CODES.SEND_LAST_MOVE, new LastMove(), NetworkTargets.Others);
            LateEndOfTurn(other);
            TickBoth(master, other, 0.1f);
            using (master.Scene.Enter()) master.Match.StartGame(false);
            room.Release(Master);
            TickBoth(master, other, 2);

            AssertBothCutTheSecondHand(master, other);
            Assert.Equal(2, room.Numbered.Count(n => n.What == $"{NetworkViewIds.MatchManager}.{nameof(IMatchManagerCalls.StartGame)}"));
            // One hand's decks and one cutter: the master started the hand once.
            Assert.Single(room.Numbered, n => n.What == $"event {EVENT_CODES.GAMEPLAY_FIRST_PLAYER}");
        }
    }

    [Fact]
    public void Until_the_master_names_the_first_player_every_table_holds_the_same_turn()
    {
        var room = new NumberedRoom();
        var (master, other) = TablesAfterTheFirstHand(room);
        using (master)
        using (other)
        {
            // The other's own end of turn came after the master's ruling on the hand: on its table alone the turn moved on.
            foreach (var t in new[] { master, other }) t.Data.cuttingPlayerIndex = 1;
            master.Data.TurnIndex = 1;
            other.Data.TurnIndex = 0;

            using (master.Scene.Enter()) master.Match.StartGame(false);
            // The other runs the start before the master has it back (and names the next cutter).
            other.Tick();

            Assert.Equal(GameConstants.GameStatus.Inprogress, other.Match.GameStatus);
            Assert.Equal(1, other.Data.TurnIndex);
            TickBoth(master, other, 2);
            AssertBothCutTheSecondHand(master, other);
        }
    }

    [Fact]
    public void A_players_move_the_room_numbered_after_the_end_of_the_hand_leaves_the_ended_table_as_it_is()
    {
        var room = new NumberedRoom();
        var (master, other) = TablesAfterTheFirstHand(room);
        using (master)
        using (other)
        {
            // The other's take of its turn, made before the master's ruling on the hand reached it.
            using (other.Scene.Enter())
                NetworkViewRegistry.Instance.Transport!.SendCall(NetworkViewIds.SeatBase, nameof(ISeatCalls.AddCardInHand), NetworkTargets.Others,
                    [true, other.Cards("6D")[0], true, true, true, Other]);
            TickBoth(master, other, 0.5f);

            Assert.Equal(0, master.Match.GetPlayerByID(Other)!.GetCardsinHand());
            Assert.Equal(GameConstants.GameStatus.Completed, master.Match.GameStatus);
        }
    }
}
