using RummyNine.Rules.Cards;

namespace RummyNine.Rules;

/// <summary>
/// Whether cards may join a group on the table, and their placing: a sequence takes cards at either end
/// (in the order given or reversed), may slide a free end joker to the other end to make room, and lets the
/// real card take the place of an end joker that stands for it; a set takes copies of its base row and, when
/// allowed, one joker per row. The checks resolve the offered cards (what a joker stands for, whether an ace
/// is low) as they go; group members change only where a joker moves. They work on any group's cells
/// (<see cref="IGroupCells"/>): the table model's groups and the game's group places alike.
/// </summary>
public sealed class GroupRules
{
    private const byte NoJokerMoved = 0;
    private const byte FirstJokerMoved = 1;
    private const byte LastJokerMoved = 2;

    private readonly MeldRules rules;
    private readonly List<Card> tempSequence = new(16);

    private readonly bool[] marks = new bool[4];
    private readonly int[] workRows = new int[3];
    private readonly bool[] workJokers = new bool[3];

    public GroupRules(MeldRules rules) => this.rules = rules;

    /// <summary>Forgets the last check's results.</summary>
    public void Reset()
    {
        Accepted = null;
        AcceptedColumns = null;
        AcceptedAtEnd = false;
        JokerMoves.Clear();
    }

    private MeldRules Rules => rules;

    /// <summary>The cards an accepted addition lays, in order, with their set columns (null for a sequence).</summary>
    public List<Card>? Accepted { get; private set; }

    public int[]? AcceptedColumns { get; private set; }

    /// <summary>For an accepted sequence addition: the cards went after the group's (else before them).</summary>
    public bool AcceptedAtEnd { get; private set; }

    /// <summary>For an accepted sequence addition: the whole sequence as checked, the group's cards and the added ones.</summary>
    public IReadOnlyList<Card> CheckedSequence => tempSequence;

    /// <summary>Joker moves made while checking (they stand even when the addition is refused).</summary>
    public List<JokerMove> JokerMoves { get; } = new();

    public List<Card> SimpleCards(IGroupCells group) => SimpleCards(group, new List<Card>(group.CellCount));

    /// <summary>The group's cards in cell order, into <paramref name="into"/> (emptied first).</summary>
    private static List<Card> SimpleCards(IGroupCells group, List<Card> into)
    {
        into.Clear();
        if (group is TableGroup table)
        {
            // The model's groups, read directly: this runs for every check of every offer.
            var source = table.Source;
            foreach (var id in table.Cells)
                if (id != TableGroup.Empty) into.Add(source[id]);
            return into;
        }
        var n = group.CellCount;
        for (var cell = 0; cell < n; cell++)
            if (group.CardIn(cell) is { } card) into.Add(card);
        return into;
    }

    // Scratch lists, one per place that holds a group's cards while the rules look at them.
    private readonly List<Card> groupScratch = new(14);
    private readonly List<Card> benefitScratch = new(14);
    private readonly List<Card> switchScratch = new(14);
    private readonly List<Card> base3 = new(3);

    // ---- effective names ----

    /// <summary>A joker's represented name (followed through jokers), otherwise the card's own name.</summary>
    public static string GetCardName(Card card)
    {
        var c = card;
        for (var guard = 0; c.IsJoker && c.jokerInfo is not null && guard < 8; guard++) c = c.jokerInfo;
        return c.name;
    }

    public static bool IsFirstAce(Card card)
    {
        var c = card;
        for (var guard = 0; c.IsJoker && c.jokerInfo is not null && guard < 8; guard++) c = c.jokerInfo;
        return c.FirstAce;
    }

    /// <summary>The sequence cell of a card: 0 low ace, 13 high ace, rank - 1 otherwise.</summary>
    public static int SequenceCell(Card card)
    {
        var name = GetCardName(card);
        if (name == CardNames.Ace) return IsFirstAce(card) ? 0 : 13;
        return MeldRules.GetOrder(name) - 1;
    }

    // ---- additions ----

    public bool AddCards(IGroupCells group, List<Card> newCards, bool switchJoker, bool validateOnly)
    {
        Accepted = null;
        AcceptedColumns = null;
        if (group.Kind == GroupKind.Set) return AddSet(group, newCards, validateOnly);
        var jokerMoves = JokerMoves.Count;
        if (AddSequence(group, newCards, switchJoker, validateOnly)) return true;
        // One card reversed is the same offer to the same group: unless a joker moved meanwhile, the answer is the same.
        if (newCards.Count == 1 && JokerMoves.Count == jokerMoves) return false;
        newCards.Reverse();
        Rules.EvaluateValues(newCards);
        if (AddSequence(group, newCards, switchJoker, validateOnly)) return true;
        newCards.Reverse();
        return false;
    }

    private bool AddSequence(IGroupCells group, List<Card> newCards, bool switchJoker, bool validateOnly)
    {
        var g = SimpleCards(group, groupScratch);
        if (g.Count == 0 || newCards.Count == 0) return false;
        if (GetCardName(g[0]) != CardNames.Ace && CheckOneSide(g, newCards, g, false, validateOnly)) return true;
        var lastIsAce = GetCardName(g[^1]) == CardNames.Ace;
        if (!lastIsAce)
        {
            var after = CheckOneSide(g, g, newCards, true, validateOnly);
            if (after || !switchJoker) return after;
        }
        else if (!switchJoker)
        {
            return false;
        }

        var freeJoker = GetFreeJokerIndex(g);
        if (freeJoker == -1 || !IsJokerSwitchBeneficial(group, freeJoker, newCards)) return false;
        var wasFirst = freeJoker == 0;
        SwitchFreeJoker(group, freeJoker);
        g = SimpleCards(group, groupScratch);
        return wasFirst ? CheckOneSide(g, newCards, g, false, validateOnly) : CheckOneSide(g, g, newCards, true, validateOnly);
    }

    /// <summary>list1 followed by list2 must be a sequence; is1stPrev: list1 is the group.</summary>
    private bool CheckOneSide(List<Card> group, List<Card> list1, List<Card> list2, bool is1stPrev, bool validateOnly)
    {
        tempSequence.Clear();
        var moved = AdjustPartiallyFreeJoker(list1, list2, is1stPrev);
        tempSequence.AddRange(list1);
        tempSequence.AddRange(list2);
        if (!Rules.IsSequence(tempSequence))
        {
            RestorePartialFreeJoker(list1, list2, is1stPrev, moved);
            return false;
        }
        if (validateOnly)
        {
            RestorePartialFreeJoker(list1, list2, is1stPrev, moved);
            return true;
        }
        Accepted = new List<Card>(is1stPrev ? list2 : list1);
        AcceptedAtEnd = is1stPrev;
        return true;
    }

    /// <summary>
    /// When the very card an end joker stands for is laid next to it and the joker cannot go to the other
    /// end (an ace or a joker is there), the real card takes the joker's place and the joker slides on.
    /// </summary>
    private byte AdjustPartiallyFreeJoker(List<Card> list1, List<Card> list2, bool is1stPrev)
    {
        var g = is1stPrev ? list1 : list2;
        var n = is1stPrev ? list2 : list1;
        if (g.Count == 0 || n.Count == 0) return NoJokerMoved;
        var first = g[0];
        var last = g[^1];
        if (is1stPrev)
        {
            if (!last.IsJoker || !(first.IsAce || first.IsJoker)) return NoJokerMoved;
            if (ValidateJokerMobility(last, n[0]))
            {
                g.RemoveAt(g.Count - 1);
                n.Add(last);
                ResolveAsSuccessor(last, n[^2]);
                return LastJokerMoved;
            }
            if (first.IsJoker && !ReferenceEquals(first, last) && ValidateJokerMobility(first, n[^1]))
            {
                g.RemoveAt(0);
                n.Insert(0, first);
                ResolveAsPredecessor(first, n[1]);
                return FirstJokerMoved;
            }
            return NoJokerMoved;
        }
        if (!first.IsJoker || !(last.IsAce || last.IsJoker)) return NoJokerMoved;
        if (ValidateJokerMobility(first, n[^1]))
        {
            g.RemoveAt(0);
            n.Insert(0, first);
            ResolveAsPredecessor(first, n[1]);
            return FirstJokerMoved;
        }
        if (last.IsJoker && !ReferenceEquals(first, last) && ValidateJokerMobility(last, n[0]))
        {
            g.RemoveAt(g.Count - 1);
            n.Add(last);
            ResolveAsSuccessor(last, n[^2]);
            return LastJokerMoved;
        }
        return NoJokerMoved;
    }

    private void RestorePartialFreeJoker(List<Card> list1, List<Card> list2, bool is1stPrev, byte adjustment)
    {
        var g = is1stPrev ? list1 : list2;
        var n = is1stPrev ? list2 : list1;
        if (adjustment == FirstJokerMoved)
        {
            var joker = n[0];
            n.RemoveAt(0);
            g.Insert(0, joker);
            if (g.Count > 1) ResolveAsPredecessor(joker, g[1]);
        }
        else if (adjustment == LastJokerMoved)
        {
            var joker = n[^1];
            n.RemoveAt(n.Count - 1);
            g.Add(joker);
            if (g.Count > 1) ResolveAsSuccessor(joker, g[^2]);
        }
    }

    /// <summary>The joker stands for a card with <paramref name="card"/>'s effective name that is not an ace.</summary>
    private static bool ValidateJokerMobility(Card joker, Card card)
    {
        var represented = joker.jokerInfo;
        if (represented is null) return false;
        var name = GetCardName(represented);
        return name == GetCardName(card) && name != CardNames.Ace;
    }

    private void ResolveAsSuccessor(Card joker, Card before) => Rules.SetInfo(joker, new[] { before, joker }, 2, 0, true);

    private void ResolveAsPredecessor(Card joker, Card after) => Rules.SetInfo(joker, new[] { joker, after }, 1, -1, true);

    /// <summary>The index (in the group's card order) of the joker at one end that may move to the other end, or -1.</summary>
    public static int GetFreeJokerIndex(List<Card> cards)
    {
        if (cards.Count == 0) return -1;
        var firstJ = cards[0].IsJoker;
        var lastJ = cards[^1].IsJoker;
        if (firstJ == lastJ || cards.Count >= 14) return -1;
        var other = firstJ ? cards[^1] : cards[0];
        if (GetCardName(other) == CardNames.Ace) return -1;
        return firstJ ? 0 : cards.Count - 1;
    }

    private bool IsJokerSwitchBeneficial(IGroupCells group, int freeJokerIndex, List<Card> sequence)
    {
        var g = SimpleCards(group, benefitScratch);
        tempSequence.Clear();
        for (var i = 0; i < g.Count; i++)
            if (i != freeJokerIndex) tempSequence.Add(g[i]);
        if (freeJokerIndex == 0) foreach (var c in sequence) tempSequence.Insert(0, c);
        else tempSequence.AddRange(sequence);
        return Rules.IsSequence(tempSequence);
    }

    /// <summary>Moves the free joker at <paramref name="freeJokerIndex"/> (in card order) to the other end of the sequence.</summary>
    public void SwitchFreeJoker(IGroupCells group, int freeJokerIndex)
    {
        var l = SimpleCards(group, switchScratch);
        if (freeJokerIndex < 0 || freeJokerIndex >= l.Count) return;
        var joker = l[freeJokerIndex];
        var cell = SequenceCell(joker);
        var from = CellOf(group, joker);
        if (cell >= 0 && cell < group.CellCount && ReferenceEquals(group.CardIn(cell), joker)) group.Lay(cell, null);
        var wasLast = freeJokerIndex == l.Count - 1;
        if (wasLast) ResolveAsPredecessor(joker, l[0]);
        else ResolveAsSuccessor(joker, l[^1]);
        var to = Place(group, joker, -1);
        JokerMoves.Add(new JokerMove(group.Place, joker.Id, freeJokerIndex, from, to, wasLast ? 0 : l.Count - 1));
    }

    private static int CellOf(IGroupCells group, Card card)
    {
        for (var c = 0; c < group.CellCount; c++)
            if (ReferenceEquals(group.CardIn(c), card)) return c;
        return -1;
    }

    // ---- sets ----

    private bool AddSet(IGroupCells group, List<Card> newCards, bool validateOnly)
    {
        base3.Clear();
        for (var i = 0; i < 3; i++)
        {
            if (group.CardIn(i) is not { } c) return false;
            base3.Add(c);
        }
        var columns = new int[newCards.Count];
        if (!CheckSetAddition(group, columns, newCards, base3)) return false;
        if (validateOnly) return true;
        Accepted = new List<Card>(newCards);
        AcceptedColumns = columns;
        return true;
    }

    private bool CheckSetAddition(IGroupCells group, int[] columns, List<Card> newCards, List<Card> base3)
    {
        var workRows = this.workRows;
        var workJokers = this.workJokers;
        Array.Copy(group.Rows, workRows, 3);
        Array.Copy(group.RowsJoker, workJokers, 3);
        for (var i = 0; i < newCards.Count; i++)
        {
            var card = newCards[i];
            var column = SafeValidNext(base3, card, workRows, workJokers);
            if (column == -1) return false;
            if (workRows[column] > 2) return false;
            if (card.IsJoker)
            {
                if (workJokers[workRows[column]]) return false;
                workJokers[workRows[column]] = true;
                workRows[column] = 2;
            }
            workRows[column]++;
            columns[i] = column;
        }
        return true;
    }

    // A full column's count (3) would index past the three row marks: a fourth mark, always taken, answers it.
    private int SafeValidNext(List<Card> base3, Card card, int[] workRows, bool[] workJokers)
    {
        Array.Copy(workJokers, marks, 3);
        marks[3] = true;
        return Rules.ValidNextCard(base3, card, workRows, marks);
    }

    /// <summary>
    /// Whether the cards, in this order and with these columns, are a set as a player laid it out: a base row
    /// of three that pair with each other, then copies of base cards (or jokers) each in the column the rules
    /// give it.
    /// </summary>
    public bool IsArrangedSet(IReadOnlyList<Card> cards, IReadOnlyList<int> columns)
    {
        if (cards.Count < 3 || columns.Count != cards.Count) return false;
        if (columns[0] != 0 || columns[1] != 1 || columns[2] != 2) return false;
        var jokerInSet = rules.matchData.JokerInSet;
        bool Pair(Card a, Card b) => (a.Is(b.name) && a.suit != b.suit) || (jokerInSet && a.IsJoker != b.IsJoker);
        if (!Pair(cards[0], cards[1]) || !Pair(cards[0], cards[2]) || !Pair(cards[1], cards[2])) return false;
        var base3 = new[] { cards[0], cards[1], cards[2] };
        var rows = new[] { 1, 1, 1 };
        var jokers = 0;
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (jokerInSet && card.IsJoker) jokers++;
            if (i >= 3)
            {
                var column = Rules.ValidNextCard(base3, card, rows);
                if (column == -1 || column != columns[i]) return false;
                if (card.IsJoker) rows[column] = 3;
                else rows[column]++;
                if (rows[column] > 3) return false;
            }
            if (jokers > 1) return false;
            if (i % 3 == 2) jokers = 0;
        }
        return true;
    }

    // ---- placing ----

    /// <summary>Lays one card: a sequence by its rank, a set in the next row of its column. Returns the cell.</summary>
    public int Place(IGroupCells group, Card card, int column)
    {
        int cell;
        if (group.Kind == GroupKind.Sequence)
        {
            cell = SequenceCell(card);
        }
        else
        {
            if (column < 0 || column > 2) column = 0;
            var row = group.Rows[column];
            if (card.IsJoker)
            {
                if (row < 3) group.RowsJoker[row] = true;
                group.Rows[column] = 2;
            }
            group.Rows[column]++;
            cell = column + row * 3;
        }
        if (cell < 0 || cell >= group.CellCount) return -1;
        // A joker that slides on leaves its old cell; the real card laid in its place may already have taken it.
        var old = CellOf(group, card);
        if (old >= 0) group.Lay(old, null);
        card.isGropuMember = true;
        group.Lay(cell, card);
        return cell;
    }
}

/// <summary>A joker moved to the other end of its sequence: its index in the group's card order before, its cells, and where the free joker is after (0 the front, else the last index).</summary>
public readonly record struct JokerMove(int Place, int Joker, int Index, int From, int To, int FreeIndexAfter);
