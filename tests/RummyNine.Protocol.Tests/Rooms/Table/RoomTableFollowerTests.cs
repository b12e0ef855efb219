using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Protocol.Rooms.Records;
using RummyNine.Protocol.Rooms.Table;
using RummyNine.Rules;
using RummyNine.Rules.Cards;
using RummyNine.Rules.Moves;

namespace RummyNine.Protocol.Tests.Rooms.Table;

/// <summary>
/// The follower over rooms that were played to their end by headless clients through the real room service: it follows
/// every message without a refusal or a lost thread, holds the game's own table at the end of every turn (every seat's
/// cards and total, the stock, the discard pile, the groups), and every hand ends on the totals the game counted. Forged moves offered in the middle of a real hand are refused with the rules' reasons and change
/// nothing.
/// </summary>
public sealed class RoomTableFollowerTests
{
    public static TheoryData<string> Rooms => new()
    {
        "room-2-0-s-3.txt.gz",   // two players, a single game
        "room-3-0-s-4.txt.gz",   // three players, a single game
        "room-2-1-t-7.txt.gz",   // two players and a computer player, a tournament of six hands, stalled hands and renewals among them
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void A_played_room_is_followed_to_its_end_with_the_games_tables_after_every_turn_and_its_totals_after_every_hand(string name)
    {
        var stream = RoomStream.Load(name);
        var follower = stream.Follower();
        var hands = new List<HandResult>();
        MatchResult? match = null;
        var compared = 0;
        foreach (var m in stream.Messages)
        {
            var r = follower.Follow(m);
            Assert.True(r.Outcome is FollowOutcome.Applied or FollowOutcome.NotAMove, $"{m}: {r}");
            Assert.Null(r.Disagreement);
            if (r.HandEnded is { } h) hands.Add(h);
            match = r.MatchEnded ?? match;
            if (r.Outcome == FollowOutcome.Applied) Assert.Equal(TableFingerprint.Of(follower.Table!), r.Hash);
            // At the end of each turn the game's own table: every seat's cards and total, the stock, the discard pile, the groups.
            if (stream.TurnEndTables.TryGetValue(m.Sequence, out var game))
            {
                Assert.Equal(game, follower.Describe().TrimEnd());
                compared++;
            }
        }
        Assert.True(compared >= stream.TurnEndTables.Count && compared > 10, $"{compared} tables compared");
        Assert.Equal(stream.HandTotals.Count, hands.Count);
        for (var i = 0; i < hands.Count; i++)
        {
            var byActor = follower.SeatActors.Select((actor, seat) => (actor, hands[i].Totals[seat])).Where(x => stream.HandTotals[i].ContainsKey(x.actor));
            foreach (var (actor, total) in byActor) Assert.Equal(stream.HandTotals[i][actor], total);
        }
        Assert.NotNull(match);
        Assert.Equal(HandStatus.MatchOver, follower.Table!.Status);
        Assert.Equal(follower.Table.MatchWinner, match!.WinnerSeat);
        Assert.Equal(MatchWinnerRule.Decide(TableRules.Standings(follower.Table), follower.Table.Settings.Tournament, follower.Table.Settings.LosingScore), match.WinnerSeat);
        Assert.False(follower.TotalsUncertain);
    }

    [Fact]
    public void The_same_messages_give_the_same_hash_after_every_move_and_the_recent_hashes_are_kept_by_message()
    {
        var stream = RoomStream.Load("room-2-1-t-7.txt.gz");
        var a = stream.Follower();
        var b = stream.Follower();
        var after = new List<(long Sequence, ulong Hash)>();
        foreach (var m in stream.Messages)
        {
            Assert.Equal(a.Follow(m).Hash, b.Follow(m).Hash);
            after.Add((m.Sequence, a.Hash));
        }
        Assert.Equal(a.Hash, b.Hash);
        // A referee compares a hash sent with a move with the table the move was made on, by the message it names.
        foreach (var (sequence, hash) in after.TakeLast(100)) Assert.Equal(hash, a.HashAfter(sequence));
        Assert.Null(a.HashAfter(after[0].Sequence));
        Assert.Null(a.HashAfter(after[^1].Sequence + 1));
    }

    internal static CardRecord Wire(Card c) => new() { Name = c.name, Suit = (int)c.suit, Value = c.value };

    private static CardListRecord Wire(IEnumerable<Card> cards) => new() { Cards = cards.Select(Wire).ToList() };

    /// <summary>Follows the room until <paramref name="until"/> holds before a message, and answers the follower there.</summary>
    internal static RoomTableFollower FollowUntil(RoomStream stream, Func<Rules.Table, bool> until)
    {
        var follower = stream.Follower();
        foreach (var m in stream.Messages)
        {
            if (follower.Table is { Status: HandStatus.InProgress } t && until(t)) return follower;
            follower.Follow(m);
        }
        throw new InvalidOperationException("the room never came to that table");
    }

    public static TheoryData<string, Refusal> Forgeries => new()
    {
        { "a discard of a card the seat does not hold", Refusal.CardNotInHand },
        { "a discard before the take", Refusal.NotTakenYet },
        { "a meld that is not one", Refusal.NotAMeld },
        { "a second take", Refusal.AlreadyTaken },
        { "a take out of turn", Refusal.NotYourTurn },
        { "a discard sent for another seat", Refusal.NotYourTurn },
        { "an addition the group refuses", Refusal.GroupRefuses },
        { "a stalled hand's end while the hand goes on", Refusal.WrongPhase },
        { "a hand's start from a player who is not the master", Refusal.WrongPhase },
        { "a cut out of the cutting", Refusal.WrongPhase },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_forged_move_in_a_real_hand_is_refused_with_its_reason_and_changes_nothing(string forgery, Refusal expected)
    {
        var stream = RoomStream.Load("room-3-0-s-4.txt.gz");
        // A turn begun (nothing taken yet) with a group on the table; or, for the second take, a turn whose take is made.
        var follower = FollowUntil(stream, t => t.Groups.Count > 0 && (forgery == "a second take" ? t.Turn.Taken == 1 : t.Turn.Taken == 0 && t.Turn.Discarded == 0));
        var table = follower.Table!;
        var seat = table.Turn.Seat;
        var actor = follower.ActorOf(seat);
        var other = follower.ActorOf((seat + 1) % table.Seats.Count);
        // A meld and an addition come after the take, as real ones do.
        if (forgery is "a meld that is not one" or "an addition the group refuses")
            Assert.Equal(FollowOutcome.Applied, follower.Follow(Call(actor, NetworkViewIds.StockPile, nameof(IPileCalls.RemoveCard), table.Stock.Count - 1)).Outcome);
        var hand = table.Seats[seat].Hand.Select(table.CardOf).ToList();
        var notHeld = Enumerable.Range(0, table.Cards.Length).Where(id => !table.Seats[seat].Hand.Contains(id)).Select(table.CardOf)
            .First(c => hand.All(h => h.name != c.name || h.suit != c.suit));
        var group = table.Groups[0];
        var slot = NetworkViewIds.GroupBase + (table.Seats.Count - 2) * 100 + group.Place;
        var message = forgery switch
        {
            "a discard of a card the seat does not hold" => Call(actor, NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.BroadCastDiscardingAnimation), actor, Wire(notHeld), table.Discard.Count + 1, 0),
            "a discard before the take" => Call(actor, NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.BroadCastDiscardingAnimation), actor, Wire(hand[0]), table.Discard.Count + 1, 0),
            "a meld that is not one" => Call(actor, NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.AddCardsAnimationBroadcaster), GroupKindRecord.Sequence, Wire(NotAMeld(table, hand)), null, actor, 0, true),
            "a second take" => Call(actor, NetworkViewIds.StockPile, nameof(IPileCalls.RemoveCard), table.Stock.Count - 1),
            "a take out of turn" => Call(other, NetworkViewIds.StockPile, nameof(IPileCalls.RemoveCard), table.Stock.Count - 1),
            "a discard sent for another seat" => Call(other, NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.BroadCastDiscardingAnimation), actor, Wire(hand[0]), table.Discard.Count + 1, 0),
            "an addition the group refuses" => Call(actor, slot, nameof(IGroupSlotCalls.AddCardsAnimationBroadcaster), Wire(new[] { hand.First(c => !WouldTake(table, group.Place, c)) }), null, actor, true),
            "a stalled hand's end while the hand goes on" => Call(follower.Master, NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.EndStalledHand), new int[table.Seats.Count], 1, true),
            "a hand's start from a player who is not the master" => RoomMessage.Event(999_999, other == follower.Master ? actor : other, EVENT_CODES.GAMEPLAY_FIRST_PLAYER, new[] { actor, seat }),
            "a cut out of the cutting" => Call(follower.Master, NetworkViewIds.CuttingPanel, nameof(ICuttingPanelCalls.ShowCuttingResults), "", "", "", 19, 19, true, true),
            _ => throw new ArgumentOutOfRangeException(nameof(forgery)),
        };
        var before = follower.Hash;

        var result = follower.Follow(message);

        Assert.Equal(FollowOutcome.Refused, result.Outcome);
        Assert.Equal(expected, result.Refusal);
        Assert.False(string.IsNullOrEmpty(result.Reason));
        Assert.Equal(before, follower.Hash);
        Assert.True(follower.IsFollowing);
    }

    public static TheoryData<string, int, FollowOutcome, Refusal> Rejoins => new()
    {
        { "the master rejoins its eliminated computer player", 60, FollowOutcome.Applied, Refusal.None },
        { "a player rejoins the computer player", 60, FollowOutcome.Refused, Refusal.NotYourTurn },
        { "the master rejoins a player who is still in", 60, FollowOutcome.Refused, Refusal.NotEliminated },
        { "the master rejoins with a score over the losing one", 120, FollowOutcome.Refused, Refusal.BadCount },
    };

    [Theory]
    [MemberData(nameof(Rejoins))]
    public void A_rejoin_between_hands_sets_the_seats_score_only_for_an_eliminated_seat_and_from_its_player_or_the_master(
        string rejoin, int score, FollowOutcome outcome, Refusal refusal)
    {
        // The tournament's second hand put the computer player (seat 2) over the losing score; the match goes on.
        var stream = RoomStream.Load("room-2-1-t-7.txt.gz");
        var follower = stream.Follower();
        foreach (var m in stream.Messages)
            if (follower.Follow(m).HandEnded is { HandNumber: 2 }) break;
        var table = follower.Table!;
        Assert.Equal(HandStatus.Completed, table.Status);
        Assert.True(TableRules.IsEliminated(table, table.Seats[2].Score));
        var human = follower.SeatActors.First(a => a != follower.Master);
        var (sender, seat) = rejoin switch
        {
            "a player rejoins the computer player" => (human, 2),
            "the master rejoins a player who is still in" => (follower.Master, 0),
            _ => (follower.Master, 2),
        };
        var before = follower.Hash;

        var result = follower.Follow(Call(sender, NetworkViewIds.SeatBase, nameof(ISeatCalls.BroadCastScore), score, follower.ActorOf(seat), (int)ScoreReason.Rejoined));

        Assert.Equal(outcome, result.Outcome);
        Assert.Equal(refusal, result.Refusal);
        if (outcome == FollowOutcome.Applied)
        {
            Assert.Equal(score, table.Seats[seat].Score);
            Assert.Contains(result.Moves[0].Events, e => e is ScoreChanged { Reason: ScoreReason.Rejoined });
        }
        else
        {
            Assert.Equal(before, follower.Hash);
        }
    }

    [Fact]
    public void A_player_who_leaves_mid_hand_leaves_the_table_its_turn_passes_and_its_cards_go_onto_the_stock_as_the_master_lays_them()
    {
        var stream = RoomStream.Load("room-2-1-t-7.txt.gz");
        var follower = FollowUntil(stream, t => t.HandNumber == 1 && t.Discard.Count >= 3 && t.Turn.Taken == 0 && !t.Seats[t.Turn.Seat].Computer);
        var table = follower.Table!;
        var leaving = table.Turn.Seat;
        var held = table.Seats[leaving].Hand.ToList();
        // A third person in the room keeps the match going after the departure (two people and a computer player would not).
        follower.SetMembers(stream.Members.Append(OnlyWatching), stream.Master);

        var left = follower.PlayerLeft(follower.ActorOf(leaving));

        Assert.Equal(FollowOutcome.Applied, left.Outcome);
        Assert.True(table.Seats[leaving].Left);
        Assert.Empty(table.Seats[leaving].Hand);
        Assert.NotEqual(leaving, table.Turn.Seat);
        Assert.Equal(held, table.Stock.Take(held.Count));
        // The master's client lays the hand on the stock's top, from its last card to its first, as the game does.
        foreach (var id in Enumerable.Reverse(held))
        {
            var laid = follower.Follow(Call(follower.Master, NetworkViewIds.StockPile, nameof(IPileCalls.AddCard), Wire(table.CardOf(id)), true, true));
            Assert.True(laid.Outcome == FollowOutcome.Applied, laid.ToString());
            Assert.Equal(id, table.Stock[^1]);
        }
        Assert.Equal(Enumerable.Reverse(held), table.Stock.TakeLast(held.Count));
        Assert.True(follower.IsFollowing);
        // A stock addition no departure explains stops the judging.
        Assert.Equal(FollowOutcome.NotFollowing, follower.Follow(Call(follower.Master, NetworkViewIds.StockPile, nameof(IPileCalls.AddCard), Wire(table.CardOf(held[0])), true, true)).Outcome);
    }

    [Fact]
    public void A_player_who_leaves_while_the_deal_is_being_laid_leaves_the_rest_of_the_deal_to_be_followed()
    {
        var stream = RoomStream.Load("room-2-1-t-7.txt.gz");
        var follower = stream.Follower();
        var departed = false;
        foreach (var m in stream.Messages)
        {
            var r = follower.Follow(m);
            // Right after the first hand's deal, while its hands and stock are still being shown, the player who is not the
            // master leaves: the master had dealt it a hand before it heard of it.
            if (!departed && r.Moves.Any(x => x.Move is Deal))
            {
                var leaving = follower.SeatActors.First(a => a != follower.Master && !follower.IsComputer(follower.SeatOf(a)));
                follower.SetMembers(stream.Members.Append(OnlyWatching), stream.Master);
                Assert.Equal(FollowOutcome.Applied, follower.PlayerLeft(leaving).Outcome);
                departed = true;
                continue;
            }
            if (departed && m.IsCall) Assert.True(r.Outcome == FollowOutcome.NotAMove, $"{m}: {r}");
            if (departed && m.Method == nameof(IMatchManagerCalls.LoadNextTurn)) break;
        }
        Assert.True(departed);
        Assert.True(follower.IsFollowing, follower.NotFollowingReason);
    }

    [Fact]
    public void A_follower_that_lost_the_thread_judges_nothing_until_the_next_hand_and_then_follows_it_with_its_totals_marked_uncertain()
    {
        var stream = RoomStream.Load("room-2-1-t-7.txt.gz");
        var follower = stream.Follower();
        var lost = false;
        var resumed = false;
        foreach (var m in stream.Messages)
        {
            var r = follower.Follow(m);
            if (!lost && follower.Table is { Status: HandStatus.InProgress, HandNumber: 1 } t && t.Turn.Taken == 1)
            {
                // A stock addition no deal, renewal or departure explains.
                Assert.Equal(FollowOutcome.NotFollowing, follower.Follow(Call(follower.Master, NetworkViewIds.StockPile, nameof(IPileCalls.AddCard), Wire(t.CardOf(0)), true, true)).Outcome);
                lost = true;
                continue;
            }
            if (!lost) continue;
            if (!follower.IsFollowing)
            {
                // Not even a forged move is judged now.
                Assert.True(r.Outcome is FollowOutcome.NotFollowing or FollowOutcome.NotAMove, $"{m}: {r}");
                Assert.Equal(FollowOutcome.NotFollowing, follower.Follow(Call(follower.Master, NetworkViewIds.StockPile, nameof(IPileCalls.RemoveCard), 0)).Outcome);
            }
            else
            {
                resumed = true;
                Assert.True(r.Outcome is FollowOutcome.Applied or FollowOutcome.NotAMove, $"{m}: {r}");
            }
        }
        Assert.True(lost && resumed);
        Assert.True(follower.IsFollowing);
        // Without the lost hand's points (no message carries them) its totals are not the room's, which is said; the hands
        // keep their numbers in the match.
        Assert.True(follower.TotalsUncertain);
        Assert.Equal(stream.HandTotals.Count, follower.LastHand!.HandNumber);
    }

    [Fact]
    public void A_discard_without_a_take_on_an_empty_stock_is_the_clocks_timed_out_turn()
    {
        var stream = RoomStream.Load("room-3-0-s-4.txt.gz");
        var follower = FollowUntil(stream, t => t.Turn.Taken == 0 && t.Turn.Discarded == 0 && t.Discard.Count == 1);
        var table = follower.Table!;
        var seat = table.Turn.Seat;
        // An empty stock that the discard pile (its top only) cannot renew: the clock's take has nothing to take.
        table.Stock.Clear();
        var card = table.CardOf(table.Seats[seat].Hand[0]);

        var result = follower.Follow(Call(follower.ActorOf(seat), NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.BroadCastDiscardingAnimation),
            follower.ActorOf(seat), Wire(card), 2, 0));

        Assert.Equal(FollowOutcome.Applied, result.Outcome);
        Assert.Equal(new[] { typeof(Tick), typeof(TimeOut) }, result.Moves.Select(m => m.Move.GetType()));
        Assert.Equal(card.Id, table.Discard[^1]);
        // The turn ends once the discard pile, two cards now, has renewed the empty stock.
        Assert.True(table.TurnEndWaitsForRenewal);
    }

    // A member of the room who holds no seat (one who came in after the match was seated).
    private const int OnlyWatching = 99;

    private static bool WouldTake(Rules.Table table, int place, Card card) => TableRules.WouldTake(table, place, card.Id);

    // Three cards of the hand that are neither a sequence nor a set in any order.
    private static List<Card> NotAMeld(Rules.Table table, List<Card> hand)
    {
        foreach (var a in hand)
        foreach (var b in hand)
        foreach (var c in hand)
        {
            if (ReferenceEquals(a, b) || ReferenceEquals(b, c) || ReferenceEquals(a, c)) continue;
            var cards = new List<Card> { a, b, c };
            if (!table.Rules.TryMeld(cards.Select(x => x.Clone()).ToList()).IsMeld) return cards;
        }
        throw new InvalidOperationException("every three cards of the hand meld");
    }

    internal static RoomMessage Call(int sender, int viewId, string method, params object?[] args)
    {
        // As the relay decodes them: the forged arguments through the codec, so their types are the wire's.
        var decoded = (object?[])PayloadCodec.Decode(PayloadCodec.Encode(args))!;
        Assert.Null(NetworkedObjects.ShapeOf(viewId, method)!.Mismatch(decoded));
        return RoomMessage.Call(999_999, sender, viewId, method, decoded);
    }
}
