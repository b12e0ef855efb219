using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Protocol.Rooms.Records;
using RummyNine.Rules;
using RummyNine.Rules.Moves;

namespace RummyNine.Protocol.Rooms.Table;

// The turn's moves: takes and the renewal of the stock, new groups, additions, the joker's move, discards, departures,
// and the calls that show them (a hand's cards coming and going, a pile's additions).
public sealed partial class RoomTableFollower
{
    // The last take: its seat and card, which the call that carries the card to the hand names.
    private (int Seat, int Card)? lastTake;

    // A discard pile addition that came before its discard (a computer's discard lays the card first).
    private int parkedDiscard = CardFaces.None;

    // The faces the last laying or discarding move took out of its seat's hand (the hand's own call may follow the move).
    private readonly List<int> laidByLastMove = new();
    private int laidBySeat = -1;

    private Renewal? renewal;

    /// <summary>
    /// The stock's renewal as the client that emptied it sends it: the discard pile's top lifted, each card under it drawn at
    /// random onto the stock, the top put back. <see cref="Pile"/> is the discard pile as that client's pile holds it.
    /// </summary>
    private sealed class Renewal(List<int> pile, bool due)
    {
        public List<int> Pile { get; } = pile;
        public bool Due { get; } = due;
        public int Top { get; set; } = -1;
        public List<int> Order { get; } = new();
        public int Drawn { get; set; } = -1;
    }

    private void StartRenewal(bool due) => renewal = new Renewal(new List<int>(Table!.Discard), due);

    private int FaceOf(int id) => CardFaces.Of(Table!.Cards[id]);

    private FollowResult MatchManagerCall(in RoomMessage m, string method, object?[] args)
    {
        switch (method)
        {
            case nameof(IMatchManagerCalls.StartDealing):
                return Deal(m, (int)args[0]!);
            case nameof(IMatchManagerCalls.BroadCastDiscardingAnimation):
                return DiscardCard(m, (int)args[0]!, (CardRecord)args[1]!, (int)args[2]!);
            case nameof(IMatchManagerCalls.AddCardsAnimationBroadcaster):
                return NewGroup(m, (GroupKindRecord)args[0]!, (CardListRecord)args[1]!, (int[]?)args[2], (int)args[3]!, (int)args[4]!);
            case nameof(IMatchManagerCalls.StockRenewed):
                return renewal is not null || Table!.RenewalDue ? FollowResult.NotAMove : FollowResult.NotAMove.With("a renewal of the stock the table did not need");
            default:
                // The end of a turn, the start of a hand and the cutter's request to deal follow from the moves.
                return FollowResult.NotAMove;
        }
    }

    private FollowResult PileCall(in RoomMessage m, string method, object?[] args)
    {
        var pile = m.ViewId;
        switch (method)
        {
            case nameof(IPileCalls.RemoveCard):
                return renewal is not null ? RenewalDraw(pile, (int)args[0]!) : Take(m, pile, (int)args[0]!);
            case nameof(IPileCalls.AddCard):
                return PileAddition(pile, CardFaces.Of((CardRecord)args[0]!));
            case nameof(IPileCalls.CreateNewCard):
                return Carried(SeatOf((int)args[1]!), CardFaces.Of((CardRecord)args[0]!), "the taken card");
            default:
                return FollowResult.NotAMove;
        }
    }

    private FollowResult Take(in RoomMessage m, int pile, int index)
    {
        var table = Table!;
        var fromDiscard = pile == NetworkViewIds.DiscardPile;
        var seat = Master == 0 || m.Sender == Master ? table.Turn.Seat : SeatOf(m.Sender);
        if (seat < 0) return FollowResult.Refuse(Refusal.NotYourTurn, $"a take from {m.Sender}, who holds no seat");
        var cards = fromDiscard ? table.Discard : table.Stock;
        if (table.Status == HandStatus.InProgress && seat == table.Turn.Seat && table.Turn.Taken == 0 && index != cards.Count - 1)
            return FollowResult.Refuse(Refusal.BadCount, $"a take of card {index} of {cards.Count}, not the top one");
        var result = Apply(new Take(seat, fromDiscard), "take");
        // The clock's forced take of a person may take the stock's last card, which a person's own take may not: the
        // follower has no clock to tell the two apart, so it stops judging this hand rather than refuse the clock.
        if (result.Refusal == Refusal.LastStockCard) return Lose("a forced take of the stock's last card");
        if (result.Outcome != FollowOutcome.Applied) return result;
        lastTake = (seat, table.Seats[seat].Hand[^1]);
        return result;
    }

    private FollowResult RenewalDraw(int pile, int index)
    {
        var r = renewal!;
        if (pile != NetworkViewIds.DiscardPile) return Lose("a take from the stock while it is being renewed");
        if (r.Drawn >= 0) return Lose("two cards drawn from the discard pile for one place of the stock");
        if (index < 0 || index >= r.Pile.Count) return Lose($"the renewal draws card {index} of {r.Pile.Count}");
        var id = r.Pile[index];
        r.Pile.RemoveAt(index);
        if (r.Top < 0)
        {
            if (index != r.Pile.Count) return Lose("the renewal lifted another card than the discard pile's top");
            r.Top = id;
        }
        else
        {
            r.Drawn = id;
        }
        return FollowResult.NotAMove;
    }

    private FollowResult PileAddition(int pile, int face)
    {
        var table = Table!;
        if (renewal is { } r)
        {
            if (pile == NetworkViewIds.StockPile)
            {
                if (r.Drawn < 0 || FaceOf(r.Drawn) != face) return Lose($"the renewal laid {CardFaces.Name(face)} on the stock, not the card it drew");
                r.Order.Add(r.Drawn);
                r.Drawn = -1;
                return FollowResult.NotAMove;
            }
            if (r.Top < 0 || FaceOf(r.Top) != face || r.Pile.Count > 0 || r.Drawn >= 0) return Lose("the renewal put back another card than the discard pile's top");
            renewal = null;
            if (!r.Due) return FollowResult.NotAMove;
            var renewed = Apply(new RenewStock(r.Order), "renewal of the stock");
            return renewed.Outcome == FollowOutcome.Applied ? renewed : Lose($"the renewal was refused: {renewed.Reason}");
        }
        if (DealtCard(pile, face, out var dealt)) return dealt;
        if (pile == NetworkViewIds.StockPile)
        {
            // The master lays a departed seat's hand on the stock's top, one call a card, as the table follows.
            var left = departed.FindIndex(id => FaceOf(id) == face);
            if (left < 0) return Lose($"an addition to the stock ({CardFaces.Name(face)}) outside a deal, a renewal or a departure");
            var id = departed[left];
            departed.RemoveAt(left);
            var restocked = Apply(new RestockLeftCards(new[] { id }), "a departed seat's card laid on the stock");
            return restocked.Outcome == FollowOutcome.Applied ? restocked : Lose($"a departed seat's card could not go onto the stock: {restocked.Reason}");
        }
        if (table.Discard.Count > 0 && FaceOf(table.Discard[^1]) == face && parkedDiscard == CardFaces.None) return FollowResult.NotAMove;
        if (parkedDiscard != CardFaces.None) return Lose($"two discard pile additions ({CardFaces.Name(parkedDiscard)}, {CardFaces.Name(face)}) for one discard");
        parkedDiscard = face;
        return FollowResult.NotAMove;
    }

    /// <summary>A call that carries a taken card to its seat: the card must be the one the take took.</summary>
    private FollowResult Carried(int seat, int face, string what)
    {
        if (lastTake is not { } take) return FollowResult.NotAMove.With($"{what} ({CardFaces.Name(face)}) without a take");
        if (take.Seat != seat || FaceOf(take.Card) != face)
            return Lose($"{what} is {CardFaces.Name(face)} for seat {seat}, the table's take {CardFaces.Name(FaceOf(take.Card))} for seat {take.Seat}");
        return FollowResult.NotAMove;
    }

    /// <summary>Card ids of the seat's hand for the faces, each id once (the first copy held of each face).</summary>
    private List<int>? IdsInHand(int seat, IEnumerable<int> faces)
    {
        var hand = Table!.Seats[seat].Hand;
        var ids = new List<int>();
        foreach (var face in faces)
        {
            var found = -1;
            foreach (var id in hand)
                if (FaceOf(id) == face && !ids.Contains(id))
                {
                    found = id;
                    break;
                }
            if (found < 0) return null;
            ids.Add(found);
        }
        return ids;
    }

    /// <summary>The offered hand cards take the resolution the offer carries (a hand card's resolution is the rules' scratch, not the table's state).</summary>
    private void Resolve(List<int> ids, List<CardRecord> records)
    {
        for (var i = 0; i < ids.Count && i < records.Count; i++)
        {
            var card = Table!.Cards[ids[i]];
            card.FirstAce = records[i].FirstAce;
            card.jokerInfo = records[i].JokerInfo is { } j ? new Rules.Cards.Card(j.Name, (Rules.Cards.Card.Suites)j.Suit, j.Value) { FirstAce = j.FirstAce } : null;
        }
    }

    private void NoteLaid(int seat, IEnumerable<int> faces)
    {
        laidBySeat = seat;
        laidByLastMove.Clear();
        laidByLastMove.AddRange(faces);
    }

    private FollowResult DiscardCard(in RoomMessage m, int playerId, CardRecord card, int pileSize)
    {
        var table = Table!;
        var seat = SeatOf(playerId);
        if (seat < 0) return FollowResult.Refuse(Refusal.NoSuchSeat, $"a discard for {playerId}, who holds no seat");
        if (SenderRefusal(m.Sender, seat) is { } who) return FollowResult.Refuse(Refusal.NotYourTurn, who);
        var face = CardFaces.Of(card);
        if (IdsInHand(seat, new[] { face }) is not [var id]) return FollowResult.Refuse(Refusal.CardNotInHand, $"seat {seat} holds no {CardFaces.Name(face)} to discard");
        var result = Apply(new Rules.Moves.Discard(seat, id), "discard");
        // A person's turn whose clock ran out with the stock empty and nothing to renew it from: the clock's take counts
        // without a card, and the discard is the clock's too.
        if (result.Refusal == Refusal.NotTakenYet && table.Stock.Count == 0) result = TimedOut(seat, id);
        if (result.Outcome != FollowOutcome.Applied) return result;
        var parked = parkedDiscard;
        parkedDiscard = CardFaces.None;
        NoteLaid(seat, new[] { face });
        lastTake = null;
        if (parked != CardFaces.None && parked != face) return Lose($"the discard pile was given {CardFaces.Name(parked)}, the discard is {CardFaces.Name(face)}");
        return table.Discard.Count == pileSize ? result : result.With($"the discard pile holds {pileSize} by the call, {table.Discard.Count} on the table");
    }

    private FollowResult TimedOut(int seat, int card)
    {
        var table = Table!;
        var clock = Apply(new Tick(Math.Max(table.Clock, table.Turn.StartedAt + table.Settings.TurnTime)), "the turn's clock");
        if (clock.Outcome != FollowOutcome.Applied) return clock;
        var turn = Apply(new TimeOut(seat, card), "timed-out turn");
        if (turn.Outcome != FollowOutcome.Applied) return Lose($"a discard without a take the clock does not explain ({turn.Reason})");
        return FollowResult.Applied(clock.Moves.Concat(turn.Moves).ToArray()).With(hand: turn.HandEnded, match: turn.MatchEnded);
    }

    private FollowResult NewGroup(in RoomMessage m, GroupKindRecord kind, CardListRecord cards, int[]? columns, int playerId, int groupIndex)
    {
        var table = Table!;
        var seat = SeatOf(playerId);
        if (seat < 0) return FollowResult.Refuse(Refusal.NoSuchSeat, $"a meld for {playerId}, who holds no seat");
        if (SenderRefusal(m.Sender, seat) is { } who) return FollowResult.Refuse(Refusal.NotYourTurn, who);
        var faces = cards.Cards.Select(CardFaces.Of).ToList();
        if (IdsInHand(seat, faces) is not { } ids) return FollowResult.Refuse(Refusal.CardNotInHand, $"seat {seat} does not hold {string.Join(" ", faces.Select(CardFaces.Name))}");
        // The cards come arranged as the meld laid them: a set with its columns, a sequence in its order with each joker
        // standing for the card it stands for.
        Resolve(ids, cards.Cards);
        var move = kind == GroupKindRecord.Set ? new Meld(seat, ids, columns) : new Meld(seat, ids, null, InOrder: true);
        var result = Apply(move, "meld");
        if (result.Refusal == Refusal.NotAMeld) result = Apply(new Meld(seat, ids), "meld");
        if (result.Outcome != FollowOutcome.Applied) return result;
        NoteLaid(seat, faces);
        var opened = result.Moves[0].Events.OfType<GroupOpened>().FirstOrDefault();
        if (opened is null) return result;
        if (opened.Place != groupIndex) return Lose($"the meld went to place {groupIndex}, the table's to {opened.Place}");
        return opened.Kind == (GroupKind)(int)kind ? result : result.With($"a {kind} by the call, a {opened.Kind} on the table");
    }

    /// <summary>The place of a group slot's view id, when the slot is of this table's layout.</summary>
    private int PlaceOf(int viewId)
    {
        var offset = viewId - NetworkViewIds.GroupBase;
        return offset / 100 == Table!.Seats.Count - 2 ? offset % 100 : -1;
    }

    private FollowResult GroupCall(in RoomMessage m, string method, object?[] args)
    {
        var table = Table!;
        var place = PlaceOf(m.ViewId);
        if (place < 0) return FollowResult.Refuse(Refusal.NoSuchGroup, $"group slot {m.ViewId} is not of a table of {table.Seats.Count}");
        if (method == nameof(IGroupSlotCalls.SwitchFreeJoker))
        {
            var seat = Master == 0 || m.Sender == Master ? table.Turn.Seat : SeatOf(m.Sender);
            if (seat < 0) return FollowResult.Refuse(Refusal.NotYourTurn, $"a joker's move from {m.Sender}, who holds no seat");
            var index = (int)args[0]!;
            var free = TableRules.FreeJokerIndex(table, place);
            var moved = Apply(new MoveJoker(seat, place), "joker's move");
            if (moved.Outcome != FollowOutcome.Applied) return moved;
            return free == index ? moved : moved.With($"the joker moved from index {index}, the table's free joker is at {free}");
        }
        if (method != nameof(IGroupSlotCalls.AddCardsAnimationBroadcaster)) return FollowResult.NotAMove;
        var cards = (CardListRecord)args[0]!;
        var player = SeatOf((int)args[2]!);
        if (player < 0) return FollowResult.Refuse(Refusal.NoSuchSeat, $"an addition for {args[2]}, who holds no seat");
        if (SenderRefusal(m.Sender, player) is { } who) return FollowResult.Refuse(Refusal.NotYourTurn, who);
        var faces = cards.Cards.Select(CardFaces.Of).ToList();
        // A joker of the group standing for a card that is added slides on along the sequence and travels with the added
        // cards on the wire; it is the group's, not the hand's, and the rules slide it themselves.
        var records = new List<CardRecord>(cards.Cards);
        var plain = faces.Where(f => f != CardFaces.Joker).ToList();
        var slid = table.GroupAt(place) is { Kind: GroupKind.Sequence } target
            ? target.CardIds().Count(id => FaceOf(id) == CardFaces.Joker && table.Cards[id].jokerInfo is { } stands && plain.Contains(CardFaces.Of(stands)))
            : 0;
        for (; slid > 0 && records.FindLastIndex(r => CardFaces.Of(r) == CardFaces.Joker) is var at and >= 0; slid--) records.RemoveAt(at);
        var offered = records.Select(CardFaces.Of).ToList();
        if (IdsInHand(player, offered) is not { } ids) return FollowResult.Refuse(Refusal.CardNotInHand, $"seat {player} does not hold {string.Join(" ", faces.Select(CardFaces.Name))}");
        var computer = IsComputer(player);
        // A computer's offer comes resolved as it planned it (what each joker stands for, whether an ace is low), and may
        // move a free joker; a person's cards are resolved by the rules from their neighbours.
        if (computer) Resolve(ids, records);
        var result = Apply(new AddToGroup(player, place, ids, MayMoveJoker: computer),
            $"addition of {string.Join(" ", faces.Select(CardFaces.Name))} to {string.Join(" ", table.GroupAt(place)?.CardIds().Select(id => Rules.Cards.CardNotation.Format(table.Cards[id])) ?? [])}");
        if (result.Outcome != FollowOutcome.Applied) return result;
        if (!result.Moves[0].Events.OfType<CardsAdded>().Any()) return Lose("an addition the table took only as a joker's move");
        NoteLaid(player, offered);
        return result;
    }

    private FollowResult SeatCall(in RoomMessage m, string method, object?[] args)
    {
        var table = Table!;
        switch (method)
        {
            case nameof(ISeatCalls.AddCardsInHand):
                return HandChange(SeatOf((int)args[5]!), (bool)args[0]!, ((CardListRecord)args[1]!).Cards.Select(CardFaces.Of).ToList());
            case nameof(ISeatCalls.AddCardInHand):
                return HandChange(SeatOf((int)args[5]!), (bool)args[0]!, new List<int> { CardFaces.Of((CardRecord)args[1]!) });
            case nameof(ISeatCalls.BroadCastBotGrabAnimation):
                return Carried(SeatOf((int)args[0]!), CardFaces.Of((CardRecord)args[2]!), "the computer's take");
            case nameof(ISeatCalls.BroadCastBotDiscardingAnimation):
                return DiscardCard(m, (int)args[0]!, (CardRecord)args[3]!, (int)args[1]!);
            case nameof(ISeatCalls.BroadCastGameLeft):
            {
                var seat = SeatOf((int)args[0]!);
                if (seat < 0 || table.Seats[seat].Left) return FollowResult.NotAMove;
                if (Master != 0 && m.Sender != Master) return FollowResult.Refuse(Refusal.WrongPhase, $"a departure announced by {m.Sender}, not the master");
                return Apply(new Leave(seat), "departure");
            }
            default:
                return FollowResult.NotAMove;
        }
    }

    /// <summary>
    /// A seat's hand shown gaining or losing cards: what it gains must be in it (dealt or taken), what it loses must still
    /// be in it or have just been laid or discarded by it.
    /// </summary>
    private FollowResult HandChange(int seat, bool add, List<int> faces)
    {
        var table = Table!;
        if (seat < 0 || table.Status is not (HandStatus.InProgress or HandStatus.Completed or HandStatus.MatchOver)) return FollowResult.NotAMove;
        // A seat that left has no hand to show; the master may have dealt it one just before it heard of the departure.
        if (table.Seats[seat].Left) return FollowResult.NotAMove;
        var hand = table.Seats[seat].Hand.Select(FaceOf).ToList();
        var laid = seat == laidBySeat ? new List<int>(laidByLastMove) : new List<int>();
        foreach (var face in faces)
        {
            if (hand.Remove(face)) continue;
            if (!add && laid.Remove(face)) continue;
            // A hand that ended may have been counted and cleared by the table before the winner's last cards are shown leaving.
            if (table.Status != HandStatus.InProgress) return FollowResult.NotAMove;
            return Lose($"seat {seat}'s hand is shown {(add ? "gaining" : "losing")} {CardFaces.Name(face)}, which the table's hand does not hold");
        }
        return FollowResult.NotAMove;
    }
}
