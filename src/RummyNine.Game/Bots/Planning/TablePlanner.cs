using RummyNine.Rules;
using RummyNine.Rules.Moves;

namespace RummyNine.Game.Bots.Planning;

/// <summary>
/// A computer player's turn planned on the table model: the take decision, runs per suit with single cards
/// to table sequences, then sets, and the close (a take from the stock when still allowed, and a discard).
/// The decisions are those of the scene's computer player, made in the same order on the same sorted view of
/// the hand, so a seeded match takes the same course; every change goes to the table as a move.
/// <para>A group laid without waiting (a set completed by the take) is not offered cards until the next
/// addition has settled: on the scene its cards are still flying to it, and a group in flight takes none.</para>
/// </summary>
public sealed class TablePlanner
{
    private readonly List<int> unsettled = new(2);
    private readonly List<Card> plainScratch = new(16);
    private readonly List<Card> single = new(1);
    private Table table = null!;
    private int seat;
    private Func<Move, MoveResult> applyToTable = null!;
    private bool jokerFromDiscard;
    private bool stopPlanning;
    private readonly List<Card> run = new(14);
    // The picture of what the groups offer is current while the table's groups and their visibility are as they were.
    private int masksBuiltAt = -1;
    private bool visibilityChanged;

    private bool MasksCurrent => masksBuiltAt == table.GroupChanges && !visibilityChanged;
    private int sequenceSuits;
    private int setBaseRanks;
    private bool setBaseHasJoker;
    private readonly List<SequenceSummary> summaries = new(8);

    /// <summary>The sorted view of this seat's hand; it lives as long as the seat's computer player (its meld counts too).</summary>
    public BotHandView View { get; } = new();

    private bool InTurn => table.Status == HandStatus.InProgress && table.Turn.Seat == seat;

    private TableSeat Seat => table.Seats[seat];

    /// <summary>A card entered or left the seat's hand (the deal, a take).</summary>
    public void Received(Card card) => View.AddCard(card, true);

    /// <summary>
    /// Plays the seat's whole turn. <paramref name="applyMove"/> applies a move to the table (and answers a
    /// renewal of the stock that it makes due); <paramref name="range"/> draws the discard.
    /// </summary>
    public void PlayTurn(Table onTable, int seatIndex, Func<Move, MoveResult> applyMove, Func<int, int, int> range)
    {
        // Another table (a copy, one restored from a snapshot) has a count of its own.
        if (!ReferenceEquals(table, onTable)) masksBuiltAt = -1;
        table = onTable;
        seat = seatIndex;
        applyToTable = applyMove;
        if (unsettled.Count > 0) visibilityChanged = true;
        unsettled.Clear();
        jokerFromDiscard = false;
        stopPlanning = false;

        TakeDecision();
        for (var s = 0; s < 4 && !stopPlanning && InTurn; s++) Sequences(s);
        if (!stopPlanning && InTurn) Sets();
        if (InTurn) CloseTurn(range);
    }

    // ---- moves ----

    /// <summary>Applies a move; one that changed the groups makes the view of what they offer stale.</summary>
    private MoveResult Apply(Move move)
    {
        return applyToTable(move);
    }

    private void Grab(bool fromStock)
    {
        var pile = fromStock ? table.Stock : table.Discard;
        if (pile.Count == 0) return;
        var result = Apply(new Take(seat, !fromStock));
        var events = result.Events;
        for (var i = 0; i < events.Count; i++)
            if (events[i] is CardTaken taken) View.AddCard(table.Cards[taken.Card], true);
    }

    private void LeaveHand(List<Card> cards)
    {
        foreach (var c in cards)
        {
            if (c.IsJoker)
            {
                jokerFromDiscard = false;
                break;
            }
        }
        foreach (var c in cards) View.AddCard(c, false);
    }

    private void Settled()
    {
        if (unsettled.Count > 0) visibilityChanged = true;
        unsettled.Clear();
    }

    // The rules read a move's cards only while they apply it: an offer of one card shares one array per card.
    private const int MostCards = 3 * 54;
    private readonly int[]?[] singles = new int[MostCards][];

    private int[] One(int id) => id < MostCards ? singles[id] ??= new[] { id } : new[] { id };

    private static int[] IdsOf(List<Card> cards)
    {
        var ids = new int[cards.Count];
        for (var i = 0; i < ids.Length; i++) ids[i] = cards[i].Id;
        return ids;
    }

    private static bool Added(MoveResult result)
    {
        var events = result.Events;
        for (var i = 0; i < events.Count; i++)
            if (events[i] is CardsAdded) return true;
        return false;
    }

    // ---- what the table shows ----

    private bool Visible(TableGroup group) => !unsettled.Contains(group.Place);

    private Card? CardAt(int id) => id == TableGroup.Empty ? null : table.Cards[id];

    /// <summary>Whether any visible group of the kind could take this card at all (see the scene's player).</summary>
    private bool MayTake(GroupKind kind, Card card)
    {
        if (card.IsJoker) return true;
        if (!MasksCurrent) BuildMasks();
        if (kind == GroupKind.Sequence) return (sequenceSuits & (1 << MeldRules.GetSuitIndex(card.suit))) != 0;
        return setBaseHasJoker || (setBaseRanks & (1 << card.Order)) != 0;
    }

    /// <summary>Whether any visible set could take a plain card of this rank order.</summary>
    private bool MayTakeRank(int order)
    {
        if (!MasksCurrent) BuildMasks();
        return setBaseHasJoker || (setBaseRanks & (1 << order)) != 0;
    }

    /// <summary>
    /// What the visible groups offer, gathered once per change of the table: the suits of the sequences' plain
    /// cards and the ranks of the sets' base rows (a joker in a base row takes any card's name).
    /// </summary>
    private void BuildMasks()
    {
        sequenceSuits = 0;
        setBaseRanks = 0;
        setBaseHasJoker = false;
        summaries.Clear();
        foreach (var group in table.Groups)
        {
            summaries.Add(group.Kind == GroupKind.Sequence ? Summarize(group) : default);
            if (!Visible(group)) continue;
            if (group.Kind == GroupKind.Sequence)
            {
                foreach (var id in group.Cells)
                    if (CardAt(id) is { } c && !c.IsJoker) sequenceSuits |= 1 << MeldRules.GetSuitIndex(c.suit);
            }
            else
            {
                for (var i = 0; i < 3; i++)
                {
                    if (CardAt(group.Cells[i]) is not { } c) continue;
                    if (c.IsJoker) setBaseHasJoker = true;
                    else setBaseRanks |= 1 << c.Order;
                }
            }
        }
        masksBuiltAt = table.GroupChanges;
        visibilityChanged = false;
    }

    /// <summary>The set certainly refuses a plain card: it joins only as a copy of a base-row card.</summary>
    private bool RefusesSet(TableGroup set, Card card)
    {
        for (var i = 0; i < 3; i++)
            if (CardAt(set.Cells[i]) is { } c && c.Is(card)) return false;
        return true;
    }

    /// <summary>
    /// The sequence certainly refuses a plain card (no joker, no ace) of this suit and rank: a plain card of
    /// the group is of another suit; or the group holds neither a joker nor an ace and the rank is not next to
    /// either end. Read from the group's summary gathered with the masks.
    /// </summary>
    private bool RefusesSequence(TableGroup sequence, Card.Suites suit, int order)
    {
        if (!MasksCurrent) BuildMasks();
        var at = table.Groups.IndexOf(sequence);
        var summary = summaries[at];
        if ((summary.PlainSuits & ~(1 << MeldRules.GetSuitIndex(suit))) != 0) return true;
        return summary.Plain && summary.Low != 0 && order != summary.Low - 1 && order != summary.High + 1;
    }

    /// <summary>A sequence's plain cards as the refusal test reads them: their suits, the first and last rank, and whether a joker or ace is there.</summary>
    private record struct SequenceSummary(int PlainSuits, int Low, int High, bool Plain);

    private SequenceSummary Summarize(TableGroup sequence)
    {
        int low = 0, high = 0, suits = 0;
        var plain = true;
        foreach (var id in sequence.Cells)
        {
            if (CardAt(id) is not { } c) continue;
            if (c.IsJoker || c.IsAce)
            {
                plain = false;
                continue;
            }
            suits |= 1 << MeldRules.GetSuitIndex(c.suit);
            var o = c.Order;
            if (low == 0) low = o;
            high = o;
        }
        return new SequenceSummary(suits, low, high, plain);
    }

    private bool Skips(TableGroup group, GroupKind kind, Card card)
    {
        if (card.IsJoker || (kind == GroupKind.Sequence && card.IsAce)) return false;
        return kind == GroupKind.Sequence ? RefusesSequence(group, card.suit, card.Order) : RefusesSet(group, card);
    }

    /// <summary>Would a visible group of the kind take the card as it is?</summary>
    private bool Validate(GroupKind kind, Card card)
    {
        if (!MayTake(kind, card)) return false;
        var groups = table.Groups;
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (group.Kind != kind || !Visible(group) || Skips(group, kind, card)) continue;
            if (TableRules.WouldTake(table, group.Place, card.Id)) return true;
        }
        return false;
    }

    /// <summary>Offers the cards to the visible groups of the kind in place order; true when one took them.</summary>
    private bool OfferToGroups(GroupKind kind, List<Card> cards, bool skipCertainRefusals)
    {
        var oneCard = cards.Count == 1;
        var ids = oneCard ? One(cards[0].Id) : IdsOf(cards);
        var groups = table.Groups;
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (group.Kind != kind || !Visible(group)) continue;
            if (skipCertainRefusals && Skips(group, kind, cards[0])) continue;
            var move = new AddToGroup(seat, group.Place, ids, MayMoveJoker: true);
            if (Added(Apply(move))) return true;
            if (!InTurn) return false;
        }
        return false;
    }

    private void CheckFirstTurn(int count)
    {
        if (Seat.TurnsThisHand == 1 && Seat.Hand.Count - count < 2) stopPlanning = true;
    }

    // ---- the take decision ----

    private void TakeDecision()
    {
        if (table.Discard.Count == 0)
        {
            Grab(true);
            return;
        }
        var wild = table.Cards[table.Discard[^1]];
        if (wild.IsJoker)
        {
            jokerFromDiscard = true;
            Grab(false);
            return;
        }

        var settings = table.Settings;
        View.AddCard(wild, true);
        View.grabbedGroup.Clear();
        if (View.CanGrabbedMakeSeq(wild, settings.JokerInSequence))
        {
            var run = new List<Card>(View.grabbedGroup);
            View.AddCard(wild, false);
            Grab(false);
            MeldSequence(run);
            return;
        }

        View.grabbedGroup.Clear();
        if (View.CanGrabbedMakeSet(SortedSuit.ColumnOf(wild), settings.JokerInSet))
        {
            var set = new List<Card>(View.grabbedGroup);
            var columns = View.setColumns.ToArray();
            View.AddCard(wild, false);
            Grab(false);
            MeldNewSet(set, columns);
            return;
        }

        if (Validate(GroupKind.Sequence, wild))
        {
            View.AddCard(wild, false);
            Grab(false);
            return;
        }
        var accepted = Validate(GroupKind.Set, wild);
        View.AddCard(wild, false);
        Grab(!accepted);
    }

    // ---- runs ----

    private static Card? FirstPlain(List<Card> cards)
    {
        foreach (var c in cards)
            if (!c.IsJoker) return c;
        return null;
    }

    private void MeldSequence(List<Card> sequence)
    {
        CheckFirstTurn(sequence.Count);
        var fromHand = new List<Card>(sequence);
        var added = false;
        if (FirstPlain(sequence) is not { } plain || MayTake(GroupKind.Sequence, plain))
            added = OfferToGroups(GroupKind.Sequence, sequence, skipCertainRefusals: false);
        if (!InTurn) return;
        if (!added)
        {
            // No free place left on the table: the run stays in the hand rather than vanish.
            if (table.NextPlace(GroupKind.Sequence) < 0) return;
            if (!Apply(new Meld(seat, IdsOf(sequence), InOrder: true)).Accepted) return;
        }
        LeaveHand(fromHand);
        Settled();
    }

    /// <summary>
    /// The runs of one suit, laid as they are found (the scan of <see cref="BotHandView.ScanSuitRuns"/>, read
    /// live as it does, so a run laid leaves the view before the scan goes on), then single cards to the table.
    /// </summary>
    private void Sequences(int suitIndex)
    {
        var useJokers = table.Settings.JokerInSequence;
        var suit = View.sortedSuits[suitIndex];
        // Fewer than three cards of the suit (jokers counted where they may stand) make no run: the scan is spared.
        if (suit.CardCount + (useJokers ? View.jokers.Count : 0) >= 3)
        {
            var run = this.run;
            run.Clear();
            var jokersUsed = 0;
            for (var col = 0; col < SortedSuit.ColumnCount; col++)
            {
                if (suit.Has(col))
                {
                    run.Add(suit.First(col)!);
                    continue;
                }
                if (useJokers && jokersUsed < View.jokers.Count && col > 0 && suit.Has(col - 1))
                {
                    run.Add(View.jokers[jokersUsed++]);
                    continue;
                }
                jokersUsed = 0;
                if (!IsValidRun(run, jokerFromDiscard))
                {
                    run.Clear();
                    continue;
                }
                jokerFromDiscard = false;
                MeldSequence(run);
                run.Clear();
                if (stopPlanning || !InTurn) return;
            }
            if (IsValidRun(run, jokerFromDiscard))
            {
                jokerFromDiscard = false;
                MeldSequence(run);
                if (stopPlanning || !InTurn) return;
            }
        }
        if (table.CountOf(GroupKind.Sequence) > 0) SingleCardsToSequences(suitIndex);
    }

    private static bool IsValidRun(List<Card> run, bool needJoker)
    {
        if (run.Count < 3) return false;
        if (!needJoker) return true;
        foreach (var c in run)
            if (c.IsJoker) return true;
        return false;
    }

    private bool Offer(GroupKind kind, Card card, SortedSuit? suit)
    {
        if (!MayTake(kind, card)) return false;
        single.Clear();
        single.Add(card);
        if (!OfferToGroups(kind, single, skipCertainRefusals: true)) return false;
        if (suit is not null) suit.meldCount++;
        if (card.IsJoker) jokerFromDiscard = false;
        View.AddCard(card, false);
        Settled();
        return true;
    }

    private void SingleCardsToSequences(int suitIndex)
    {
        var suit = View.sortedSuits[suitIndex];
        if (jokerFromDiscard)
        {
            for (var attempt = 0; attempt < View.jokers.Count && InTurn; attempt++)
            {
                var last = suit.meldCount > 0;
                CheckFirstTurn(1);
                Offer(GroupKind.Sequence, View.jokers[0], suit);
                if (last || stopPlanning) return;
            }
            return;
        }
        for (var col = 0; col < SortedSuit.ColumnCount && InTurn; col++)
        {
            if (!suit.Has(col)) continue;
            CheckFirstTurn(1);
            Offer(GroupKind.Sequence, suit.First(col)!, suit);
            if (stopPlanning) return;
        }
    }

    // ---- sets ----

    private void Sets()
    {
        if (MeldRules.GetDecksCount(table.Settings.Seats) > 1 && table.CountOf(GroupKind.Set) > 0)
        {
            for (var attempt = 0; attempt < View.jokers.Count && InTurn; attempt++)
            {
                CheckFirstTurn(1);
                Offer(GroupKind.Set, View.jokers[0], null);
                if (stopPlanning) return;
            }
            if (!jokerFromDiscard)
            {
                for (var col = 0; col < SortedSuit.ColumnCount && InTurn; col++)
                {
                    var rankCount = 0;
                    foreach (var s in View.sortedSuits) rankCount += s.columns[col].Count;
                    if (rankCount == 0) continue;
                    CheckFirstTurn(rankCount);
                    if (!MayTakeRank(col + 1))
                    {
                        // No set takes this rank: every offer below would be refused, and only the first-turn check remains.
                        CheckFirstTurn(1);
                        if (stopPlanning) return;
                        continue;
                    }
                    for (var s = 0; s < 4 && InTurn; s++)
                    {
                        var suit = View.sortedSuits[s];
                        for (var attempt = 0; attempt < suit.columns[col].Count && InTurn; attempt++)
                        {
                            CheckFirstTurn(1);
                            Offer(GroupKind.Set, suit.First(col)!, null);
                        }
                    }
                    if (stopPlanning) return;
                }
            }
        }

        var jokerInSet = table.Settings.JokerInSet;
        for (var col = 0; col < SortedSuit.ColumnCount && InTurn; col++)
        {
            // A base row needs three suits of the rank, or two and a joker: other ranks are spared the look.
            var suits = 0;
            foreach (var suit in View.sortedSuits)
                if (suit.Has(col)) suits++;
            if (suits < 2 || (suits == 2 && !(jokerInSet && View.jokers.Count > 0))) continue;
            View.MakePureSet(col);
            View.MakeSetImpure(jokerInSet);
            if (View.grabbedGroup.Count > 2)
            {
                View.GrabNextCards(col);
                MeldNewSet(new List<Card>(View.grabbedGroup), View.setColumns.ToArray());
            }
        }
    }

    private void MeldNewSet(List<Card> set, int[] columns)
    {
        // No free place left on the table: the set stays in the hand rather than vanish.
        var place = table.NextPlace(GroupKind.Set);
        if (place < 0) return;
        if (!Apply(new Meld(seat, IdsOf(set), columns)).Accepted) return;
        LeaveHand(set);
        unsettled.Add(place);
        visibilityChanged = true;
    }

    // ---- the close ----

    private void CloseTurn(Func<int, int, int> range)
    {
        if (table.Turn.Taken < 1 && Seat.Hand.Count <= table.Settings.StartingCards) Grab(true);
        if (!InTurn) return;
        var hand = Seat.Hand;
        if (hand.Count == 0) return;
        Card card;
        if (hand.Count == 1)
        {
            card = table.Cards[hand[0]];
        }
        else if (jokerFromDiscard && View.jokers.Count > 0)
        {
            card = View.jokers[0];
            jokerFromDiscard = false;
        }
        else
        {
            plainScratch.Clear();
            foreach (var id in hand)
                if (!table.Cards[id].IsJoker) plainScratch.Add(table.Cards[id]);
            // A hand of jokers only: the first joker goes.
            card = plainScratch.Count == 0 ? table.Cards[hand[0]] : plainScratch[range(0, plainScratch.Count)];
            plainScratch.Clear();
        }
        View.AddCard(card, false);
        Apply(new RummyNine.Rules.Moves.Discard(seat, card.Id));
    }
}
