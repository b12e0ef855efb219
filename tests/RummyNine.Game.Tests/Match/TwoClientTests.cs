/*
 * Plays online matches between two tables in one process and checks that both end with the same
 * cards, turn and status. Each test seats a master table and a second table in one LoopbackRoom,
 * starts the match on the master, then advances both scenes in step, so whatever the second table
 * shows came to it through the room. Seating must come before the start, because it gives each
 * table its transport and player order. Tables are compared as text, and work on a table's objects
 * is mostly done with its scene entered.
 */
using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Protocol.Rooms;
using RummyNine.Game.Persistence;
using RummyNine.Game.Tests.Support;

namespace RummyNine.Game.Tests.Match;

/// <summary>
/// Two clients of one online room joined by an in-process room: every call and event goes through the
/// record serializer and arrives at the other scene's next frame, in the sender's order. One sender's
/// messages can be held back, as a slow link would: senders have no common order, only each its own.
/// </summary>
public sealed class TwoClientTests
{
    private sealed class LoopbackRoom
    {
        /// <summary>
        /// A client's place in this list is the index that Hold, Release and its Transport use. The
        /// tests seat the master first, so the master is 0.
        /// </summary>
        private readonly List<(Scene Scene, NetworkViewRegistry Registry)> clients = new();

        /// <summary>
        /// Counts deliveries, not sends: it rises once per receiving client, when the posted work
        /// runs. With two clients, a message to Others adds 1 and one that includes the sender adds
        /// 2.
        /// </summary>
        public int Delivered { get; private set; }

        // Per held sender, its messages not delivered yet, in the order sent.
        private readonly Dictionary<int, List<(NetworkTargets Targets, Action<NetworkViewRegistry> Work)>> held = new();

        /// <summary>Keeps back what client <paramref name="index"/> sends until <see cref="Release"/>.</summary>
        public void Hold(int index) => held[index] = new();

        /// <summary>
        /// Throws if the sender is not held. The messages are posted now and run when the receiving
        /// scenes are next ticked.
        /// </summary>
        public void Release(int index)
        {
            var queued = held[index];
            // The hold has to go first: with it in place, Deliver would append to the very list
            // being enumerated, and the loop would throw.
            held.Remove(index);
            foreach (var (targets, work) in queued) Deliver(index, targets, work);
        }

        public INetworkTransport Join(Scene scene, NetworkViewRegistry registry)
        {
            clients.Add((scene, registry));
            return new Transport(this, clients.Count - 1);
        }

        /// <summary>
        /// Gives the receivers a value that later changes on the sender's side can't reach. Simple
        /// values pass as they are; a Deck array is taken apart so that each deck makes its own
        /// trip through the serializer and the result is still a Deck array.
        /// </summary>
        private static object? Copy(object? value) => value switch
        {
            null or bool or int or float or string => value,
            int[] ints => ints.ToArray(),
            Deck[] decks => decks.Select(d => (Deck)Utils.Deserialize(Utils.Serialize(d))).ToArray(),
            Enum e => e,
            _ => Utils.Deserialize(Utils.Serialize(value)),
        };

        /// <summary>
        /// Whether a message is held is decided when it is sent, so a hold leaves alone what was
        /// already posted to a scene.
        /// </summary>
        private void Deliver(int from, NetworkTargets targets, Action<NetworkViewRegistry> work)
        {
            // A held message waits for all its receivers, the sender itself included, which keeps
            // the sender's order the same for each of them.
            if (held.TryGetValue(from, out var queue))
            {
                queue.Add((targets, work));
                return;
            }
            for (var i = 0; i < clients.Count; i++)
            {
                // Any target but Others also goes back to the sender, and through its scene's
                // queue like everyone else's, not at once.
                if (i == from && targets == NetworkTargets.Others) continue;
                // Declared inside the loop so that each posted action captures its own client.
                var (scene, registry) = clients[i];
                scene.MainThread.Post(() =>
                {
                    Delivered++;
                    work(registry);
                });
            }
        }

        private sealed class Transport(LoopbackRoom room, int index) : INetworkTransport
        {
            public void SendCall(int viewId, string method, NetworkTargets targets, object?[] args)
            {
                // As the room delivers it: through the wire, in the types of the call interfaces.
                var copy = NetworkPayload.WireArguments(args);
                // The assertion runs during the receiver's tick: a call its registry answers with
                // false fails the test under the method's name instead of vanishing.
                room.Deliver(index, targets, r => Assert.True(r.DispatchCall(viewId, method, copy), method));
            }

            public void RaiseEvent(byte code, object? content, NetworkTargets targets)
            {
                // Copied before Deliver, so an event that is held back still carries its content
                // as it was when raised.
                var copy = Copy(content);
                room.Deliver(index, targets, r => Assert.True(r.DispatchEvent(code, copy), $"event {code}"));
            }
        }
    }

    /// <summary>Seats the room's players (actors 1 and 2 unless given; a human seat need not have a client here).</summary>
    private static void SeatClient(MatchTestTable t, int localActor, bool master, LoopbackRoom room, int[]? seatedActors = null)
    {
        // Stays entered to the end of the method, since the registry joined to the room below has
        // to be this scene's own.
        using var _ = t.Scene.Enter();
        var m = t.Match;
        t.Data.gameMode = MatchData.GameMode.Online;
        var actors = seatedActors ?? new[] { 1, 2 };
        var n = actors.Length;
        // The local actor must be among the seated ones; otherwise this is -1 and the lookup of
        // myPlayer below throws.
        var mine = Array.IndexOf(actors, localActor);
        var seats = new List<PlayerController>();
        for (var s = 0; s < actors.Length; s++)
        {
            // Turns the table so that the local player gets seat 0. For actors 1, 2, 3 and local
            // actor 2, mine is 1 and the seats are 2, 0, 1. Adding n keeps the index from going
            // negative, as C#'s remainder takes the sign of its left side.
            var seat = m.GetPlayer(((s - mine) % n + n) % n);
            seat.ID = actors[s];
            seat.isMine = actors[s] == localActor;
            seat.isBot = false;
            seat.isMaster = master;
            seat.SetName("Player " + actors[s]);
            seats.Add(seat);
        }
        // Listed in actor order, not seat order, so the playing order is the same on both clients
        // although their seats are turned differently.
        m.InGamePlayers = seats;
        m.myPlayer = seats[mine];
        NetworkViewRegistry.Instance.Transport = room.Join(t.Scene, NetworkViewRegistry.Instance);
    }

    /// <summary>
    /// Alternates single frames so that messages can go back and forth while time passes. It counts
    /// 60 frames to a second: 12 seconds are 720 ticks of each table.
    /// </summary>
    private static void TickBoth(MatchTestTable a, MatchTestTable b, float seconds)
    {
        for (var i = 0; i < (int)(seconds * 60); i++)
        {
            a.Scene.Tick(MatchTestTable.Frame);
            b.Scene.Tick(MatchTestTable.Frame);
        }
    }

    /// <summary>
    /// Writes out the hands by player ID, then stock, discard pile and turn. Cards keep their order
    /// within each group, so two equal texts mean equal order too, not just equal sets. Hands must
    /// have been created before the call.
    /// </summary>
    private static string Table(MatchTestTable t)
    {
        using var _ = t.Scene.Enter();
        var m = t.Match;
        string Cards(IEnumerable<Card> cards) => string.Join(" ", cards.Select(CardNotation.Format));
        var hands = m.InGamePlayers.OrderBy(p => p.ID).Select(p => $"{p.ID}: {Cards(p.inHandCards!)}");
        return string.Join(" | ", hands) + $" || stock {Cards(m.shuffledCards.Cards)} || discard {Cards(m.discardedCards.Cards)} || turn {m.CurrentPlayer.ID}";
    }

    [Fact]
    public void Two_clients_deal_and_play_a_turn_and_keep_equal_tables()
    {
        var room = new LoopbackRoom();
        using var master = new MatchTestTable(2, seed: 11);
        // A different seed from the master's, so equal tables can't be put down to both clients
        // shuffling alike.
        using var other = new MatchTestTable(2, seed: 99);
        SeatClient(master, 1, true, room);
        SeatClient(other, 2, false, room);

        using (master.Scene.Enter()) master.Match.StartGame(false);
        TickBoth(master, other, 12);
        Assert.Equal(GameConstants.GameStatus.Inprogress, master.Match.GameStatus);
        Assert.Equal(GameConstants.GameStatus.Inprogress, other.Match.GameStatus);
        Assert.Equal(Table(master), Table(other));
        using (other.Scene.Enter()) Assert.Equal(52, other.Match.CountCardsInPlay());

        // Whoever has the turn takes from the stock by touch and discards the first card of the hand.
        var mover = master.Match.CurrentPlayer.ID == 1 ? master : other;
        using (mover.Scene.Enter())
        {
            Assert.True(mover.Turn.isMyTurn);
            mover.Match.shuffledCards.OnPointerDown();
            mover.Match.shuffledCards.OnClick();
        }
        // Lets the drawn card arrive in the hand and the draw reach the other table before the
        // discard.
        TickBoth(master, other, 1);
        using (mover.Scene.Enter())
        {
            mover.Hand.Views[0].OnClickCardButton();
            Assert.True(mover.Match.Discard(null, true));
        }
        TickBoth(master, other, 2);

        Assert.Equal(Table(master), Table(other));
        using (master.Scene.Enter())
        {
            Assert.Equal(52, master.Match.CountCardsInPlay());
            Assert.NotEqual(mover == master ? 1 : 2, master.Match.CurrentPlayer.ID);
            // One card opened the pile at the deal; the other is the mover's discard.
            Assert.Equal(2, master.Match.discardedCards.Count);
        }
        using (other.Scene.Enter()) Assert.Equal(master.Match.lastMove.playerName, other.Match.lastMove.playerName);
        // At least one "AddCard" per stock card of the deal (52 - 2 x 9 - 1).
        Assert.True(room.Delivered > 33);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void In_a_tournament_the_cutters_client_drives_the_cut_and_both_tables_end_the_deal_equal(int seed)
    {
        var room = new LoopbackRoom();
        using var master = new MatchTestTable(2, tournament: true, seed: seed);
        using var other = new MatchTestTable(2, tournament: true, seed: 100 + seed);
        SeatClient(master, 1, true, room);
        SeatClient(other, 2, false, room);

        using (master.Scene.Enter()) master.Match.StartGame(false);
        TickBoth(master, other, 1);
        Assert.Equal(GameConstants.GameStatus.CuttingCards, other.Match.GameStatus);
        // During the cut the current player is the cutter. The ID is kept because the match has
        // moved on by the time the messages are checked.
        var cutterId = master.Match.CurrentPlayer.ID;
        Assert.Equal(cutterId == 1, master.Match.cuttingPanel!.isMyTurn);
        Assert.Equal(cutterId == 2, other.Match.cuttingPanel!.isMyTurn);

        TickBoth(master, other, 30);
        Assert.Equal(GameConstants.GameStatus.Inprogress, master.Match.GameStatus);
        Assert.Equal(GameConstants.GameStatus.Inprogress, other.Match.GameStatus);
        Assert.False(master.Match.cuttingPanel.IsOpen || other.Match.cuttingPanel.IsOpen);
        // Every card flew and nobody stopped: both clients showed the same missed cut, each in its own player's words,
        // and neither popup outlived the deal.
        var cutter = master.Match.GetPlayerByID(cutterId)!.playerName;
        var cutterTable = cutterId == 1 ? master : other;
        var watcher = cutterId == 1 ? other : master;
        // 19 is 9 cards for each of two players plus the one that opens the discard pile; 52 means
        // the whole deck went by. Last picks the newest popup with this title and throws if there
        // was none.
        Assert.Equal("The deal needs 19 cards. You stopped the cut at 52, so there is no bonus this time.",
            cutterTable.Popups.Shown.Last(p => p.Title == MatchTestTableTexts.L("GameplayMenu.Key7")).Message);
        Assert.Equal($"The deal needs 19 cards. {cutter} stopped the cut at 52, so there is no bonus this time.",
            watcher.Popups.Shown.Last(p => p.Title == MatchTestTableTexts.L("GameplayMenu.Key7")).Message);
        Assert.Null(master.Popups.Open);
        Assert.Null(other.Popups.Open);
        Assert.Equal(Table(master), Table(other));
        Assert.All(master.Match.InGamePlayers, p => Assert.Equal(9, p.GetCardsinHand()));
    }

    [Fact]
    public void A_later_tournament_hand_leaves_out_a_player_over_the_losing_score_on_every_client_before_its_departure_is_heard()
    {
        var room = new LoopbackRoom();
        using var master = new MatchTestTable(3, tournament: true, seed: 7);
        using var other = new MatchTestTable(3, tournament: true, seed: 107);
        // Actor 3 went over 100 in the last hand; its client leaves the room when its countdown ends, and that
        // notice reaches the others only after the master has started the next hand.
        int[] actors = [1, 2, 3];
        // Actor 3 gets a seat on both tables but no client joins for it, so no notice of its
        // departure is ever sent. Each table has to leave it out by the scores set below.
        SeatClient(master, 1, true, room, actors);
        SeatClient(other, 2, false, room, actors);
        foreach (var t in new[] { master, other })
            using (t.Scene.Enter())
            {
                t.Data.matchNumber = 1;
                t.Match.GetPlayerByID(1)!.accumulatedScore = 40;
                t.Match.GetPlayerByID(2)!.accumulatedScore = 60;
                t.Match.GetPlayerByID(3)!.accumulatedScore = 110;
            }

        using (master.Scene.Enter()) master.Match.StartGame(false);
        TickBoth(master, other, 40);

        Assert.Equal(GameConstants.GameStatus.Inprogress, master.Match.GameStatus);
        Assert.Equal(GameConstants.GameStatus.Inprogress, other.Match.GameStatus);
        foreach (var t in new[] { master, other })
        {
            // The seat can still be found by its ID after the player is out; it is marked as left
            // and holds no cards.
            var out3 = t.Match.GetPlayerByID(3)!;
            Assert.True(out3.isPlayerLeft);
            Assert.Equal(0, out3.GetCardsinHand());
            Assert.NotEqual(3, t.Match.CurrentPlayer.ID);
        }
        Assert.Equal(Table(master), Table(other));
    }

    [Fact]
    public void A_players_clock_running_out_moves_for_them_only_on_their_own_client_and_the_other_table_follows()
    {
        var room = new LoopbackRoom();
        using var master = new MatchTestTable(2, seed: 5, turnTime: 10);
        using var other = new MatchTestTable(2, seed: 6, turnTime: 10);
        SeatClient(master, 1, true, room);
        SeatClient(other, 2, false, room);
        using (master.Scene.Enter()) master.Match.StartGame(false);
        TickBoth(master, other, 8);
        var firstId = master.Match.CurrentPlayer.ID;
        var (mover, watcher) = firstId == 1 ? (master, other) : (other, master);
        var watcherSeat = watcher.Match.GetPlayerByID(firstId)!;
        // The seat's flag follows whoever has the turn, on both tables, while Turn.isMyTurn speaks
        // for the local player.
        Assert.True(watcherSeat.isMyTurn);
        Assert.False(watcher.Turn.isMyTurn);

        // 11 seconds outlast the 10 of the first turn, yet the 19 since the start are too short
        // for two full turns, so a single clock runs out.
        TickBoth(master, other, 11);
        Assert.NotEqual(firstId, master.Match.CurrentPlayer.ID);
        Assert.Equal(Table(master), Table(other));
        Assert.Equal(2, watcher.Match.discardedCards.Count);
        Assert.Equal(9, watcherSeat.GetCardsinHand());
        // The watcher's hand logic took nothing: the card drawn and the one discarded were the
        // mover's own doing, which leaves 9 in that seat.
        Assert.Equal(0, watcher.Turn.grabbedCount);
        Assert.Equal(1, mover.Turn.discardedCount);
    }

    [Fact]
    public void A_stock_emptied_by_the_other_client_is_renewed_in_the_same_place_on_both_tables_however_late_the_master_hears()
    {
        var room = new LoopbackRoom();
        using var master = new MatchTestTable(2, seed: 11);
        using var other = new MatchTestTable(2, seed: 99);
        SeatClient(master, 1, true, room);
        SeatClient(other, 2, false, room);
        using (master.Scene.Enter()) master.Match.StartGame(false);
        TickBoth(master, other, 12);

        // Plays one full turn for the table that has it. The discard has been sent but not yet
        // delivered on return, so callers tick both tables afterwards.
        void TakeFromStockAndDiscard(MatchTestTable t)
        {
            using (t.Scene.Enter())
            {
                Assert.True(t.Turn.isMyTurn);
                t.Match.shuffledCards.OnPointerDown();
                t.Match.shuffledCards.OnClick();
            }
            TickBoth(master, other, 1);
            using (t.Scene.Enter())
            {
                t.Hand.Views[0].OnClickCardButton();
                Assert.True(t.Match.Discard(null, true));
            }
        }

        // The other client must have the turn for what follows; if the master has it, it plays it
        // away first.
        if (master.Match.CurrentPlayer.ID == 1)
        {
            TakeFromStockAndDiscard(master);
            TickBoth(master, other, 2);
        }
        // The stock down to its last card, the rest on the discard pile (the same on both tables).
        using (master.Scene.Enter())
        {
            var m = master.Match;
            while (m.shuffledCards.Count > 1) m.discardedCards.AddCard(m.shuffledCards.GetCard(false, false), false, false);
        }
        TickBoth(master, other, 1);
        Assert.Equal(Table(master), Table(other));
        // Counted before the last card is drawn: 52 less two hands of 9 and the one stock card is
        // 33.
        var pile = other.Match.discardedCards.Count;

        // The other client takes the last card and discards while nothing from the master reaches it.
        room.Hold(0);
        // The master is held, but this client's draw and discard still reach it. The master's own
        // messages wait until the release.
        TakeFromStockAndDiscard(other);
        TickBoth(master, other, 2);
        room.Release(0);
        TickBoth(master, other, 2);

        Assert.Equal(Table(master), Table(other));
        using (master.Scene.Enter())
        {
            Assert.Equal(52, master.Match.CountCardsInPlay());
            // Renewed: the old pile's top stays, the rest became the stock, the discard lies on the top.
            Assert.Equal(2, master.Match.discardedCards.Count);
            // With a pile of 33, one card stays behind and 32 form the new stock. Together with 2
            // discards and 18 cards in hand that is 52 again.
            Assert.Equal(pile - 1, master.Match.shuffledCards.Count);
            // A count of 2 would mean that the late messages had made the master renew the same
            // stock twice.
            Assert.Equal(1, master.Match.StockRenewals);
        }
    }
}
