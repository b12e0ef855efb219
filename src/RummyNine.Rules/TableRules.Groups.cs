using RummyNine.Rules.Cards;
using RummyNine.Rules.Moves;

namespace RummyNine.Rules;

// New groups, additions to the groups on the table, and joker moves inside a sequence.
public static partial class TableRules
{
    /// <summary>The checks every laying move shares: the turn, the cards in hand, the take first, the card taken from the discard pile used.</summary>
    private static Refusal CheckLaying(Table table, int seatIndex, IReadOnlyList<int> cards)
    {
        if (CheckTurn(table, seatIndex) is var r and not Refusal.None) return r;
        var seat = table.Seats[seatIndex];
        if (cards.Count == 0 || !AllInHand(cards, seat.Hand)) return Refusal.CardNotInHand;
        if (seat.Computer) return Refusal.None;
        if (MustUseStill(table, seat) && !cards.Contains(table.Turn.MustUse)) return Refusal.MustUseTakenCard;
        if (table.Turn.Taken < 1 && seat.Hand.Count != 1) return Refusal.NotTakenYet;
        return Refusal.None;
    }

    /// <summary>The laying move's own reading of its hand cards, when it gives one (one per card; a shorter list reads the first ones).</summary>
    private static void Read(Table table, IReadOnlyList<int> cards, IReadOnlyList<CardReading>? readings)
    {
        if (readings is null) return;
        for (var i = 0; i < cards.Count && i < readings.Count; i++) readings[i]?.ApplyTo(table.Cards[cards[i]]);
    }

    private static Refusal MeldGroup(Table table, Meld move, List<TableEvent> events, out MeldRefusal.Reason meldReason)
    {
        meldReason = MeldRefusal.Reason.None;
        if (CheckLaying(table, move.Seat, move.Cards) is var r and not Refusal.None) return r;
        if (move.Cards.Count < 3) return Refusal.TooFewCards;
        Read(table, move.Cards, move.Resolved);
        var selection = CardsOf(table, move.Cards);
        GroupKind kind;
        IReadOnlyList<Card> laid;
        IReadOnlyList<int>? columns;
        if (move.Columns is { } given)
        {
            if (!table.GroupRules.IsArrangedSet(selection, given)) return Refusal.NotAMeld;
            kind = GroupKind.Set;
            laid = selection;
            columns = given;
        }
        else if (move.InOrder)
        {
            if (!table.Rules.IsSequence(selection)) return Refusal.NotAMeld;
            kind = GroupKind.Sequence;
            laid = selection;
            columns = null;
        }
        else
        {
            var result = table.Rules.TryMeld(selection);
            if (!result.IsMeld)
            {
                meldReason = MeldRefusal.Explain(selection, table.Settings.JokerInSequence, table.Settings.JokerInSet).Reason;
                return Refusal.NotAMeld;
            }
            kind = result.Kind == MeldKind.Sequence ? GroupKind.Sequence : GroupKind.Set;
            laid = result.Cards;
            columns = result.Kind == MeldKind.Set ? result.Columns : null;
        }
        var place = table.NextPlace(kind);
        if (place < 0) return Refusal.NoFreePlace;

        var seat = table.Seats[move.Seat];
        for (var i = 0; i < move.Cards.Count; i++) seat.Hand.Remove(move.Cards[i]);
        var group = TableGroup.Create(kind, place, table.Cards);
        table.Groups.Add(group);
        var rules = table.GroupRules;
        var ids = new List<int>(laid.Count);
        for (var i = 0; i < laid.Count; i++)
        {
            rules.Place(group, laid[i], columns is not null && i < columns.Count ? columns[i] : -1);
            ids.Add(laid[i].Id);
        }
        seat.MeldedThisTurn += move.Cards.Count;
        table.Turn.MustUse = TurnState.None;
        table.GroupChanges++;
        events.Add(new GroupOpened(move.Seat, place, kind, ids));
        if (seat.Hand.Count == 0) HandWon(table, events);
        return Refusal.None;
    }

    private static Refusal AddCards(Table table, AddToGroup move, List<TableEvent> events)
    {
        if (CheckLaying(table, move.Seat, move.Cards) is var r and not Refusal.None) return r;
        var group = table.GroupAt(move.Place);
        if (group is null) return Refusal.NoSuchGroup;
        Read(table, move.Cards, move.Resolved);
        // The checks reorder the offered list and may slide a joker into it; it is theirs to use, not kept.
        var offered = table.OfferScratch;
        offered.Clear();
        for (var i = 0; i < move.Cards.Count; i++) offered.Add(table.Cards[move.Cards[i]]);
        // A person's cards are resolved from their neighbours first; a computer's offer comes resolved as planned.
        if (!move.MayMoveJoker && group.Kind == GroupKind.Sequence) table.Rules.EvaluateValues(offered);
        var rules = table.GroupRules;
        var added = rules.AddCards(group, offered, move.MayMoveJoker, validateOnly: false);
        foreach (var m in rules.JokerMoves) events.Add(new JokerMoved(m.Place, m.Joker, m.From, m.To));
        if (rules.JokerMoves.Count > 0) table.GroupChanges++;
        if (!added)
        {
            // A joker that moved to make room stays moved: that is a change of the table, so the move stands.
            return rules.JokerMoves.Count > 0 ? Refusal.None : Refusal.GroupRefuses;
        }
        var seat = table.Seats[move.Seat];
        for (var i = 0; i < move.Cards.Count; i++) seat.Hand.Remove(move.Cards[i]);
        var laid = rules.Accepted!;
        var columns = rules.AcceptedColumns;
        var ids = new List<int>(laid.Count);
        for (var i = 0; i < laid.Count; i++)
        {
            rules.Place(group, laid[i], columns is not null && i < columns.Length ? columns[i] : -1);
            ids.Add(laid[i].Id);
        }
        seat.MeldedThisTurn += move.Cards.Count;
        table.Turn.MustUse = TurnState.None;
        table.GroupChanges++;
        events.Add(new CardsAdded(move.Seat, group.Place, ids));
        if (seat.Hand.Count == 0) HandWon(table, events);
        return Refusal.None;
    }

    private static Refusal SwitchJoker(Table table, MoveJoker move, List<TableEvent> events)
    {
        if (CheckTurn(table, move.Seat) is var r and not Refusal.None) return r;
        var group = table.GroupAt(move.Place);
        if (group is null) return Refusal.NoSuchGroup;
        if (group.Kind != GroupKind.Sequence) return Refusal.NoFreeJoker;
        var rules = table.GroupRules;
        var index = GroupRules.GetFreeJokerIndex(rules.SimpleCards(group));
        if (index < 0) return Refusal.NoFreeJoker;
        rules.SwitchFreeJoker(group, index);
        table.GroupChanges++;
        foreach (var m in rules.JokerMoves) events.Add(new JokerMoved(m.Place, m.Joker, m.From, m.To));
        return Refusal.None;
    }

    /// <summary>
    /// Would the group at <paramref name="place"/> take <paramref name="card"/> as it is (no joker moved)? Asks
    /// only; the table does not change (the card's own joker or ace resolution is the rules' scratch).
    /// </summary>
    public static bool WouldTake(Table table, int place, int card)
    {
        var group = table.GroupAt(place);
        if (group is null) return false;
        var list = table.OfferScratch;
        list.Clear();
        list.Add(table.Cards[card]);
        return table.GroupRules.AddCards(group, list, switchJoker: false, validateOnly: true);
    }

    /// <summary>The index (in card order) of the sequence's free end joker, or -1.</summary>
    public static int FreeJokerIndex(Table table, int place)
    {
        var group = table.GroupAt(place);
        if (group is null || group.Kind != GroupKind.Sequence) return -1;
        return GroupRules.GetFreeJokerIndex(table.GroupRules.SimpleCards(group));
    }

    /// <summary>The card in a group's cell, with the joker's represented card and the ace's position as the table holds them.</summary>
    public static string GroupCardName(Table table, int card) => GroupRules.GetCardName(table.Cards[card]);
}
