using System.Text;
using RummyNine.Game.Cards;

namespace RummyNine.Game.Bots;

/// <summary>
/// A computer player's sorted view of its hand and the decisions made from it alone: the run test and
/// set test of the take decision, the runs of one suit, and the discard choice. Plain code over card
/// lists, so every decision can be tested without a table; <see cref="BotController"/> owns one and
/// carries the decisions out on the table.
/// </summary>
public sealed class BotHandView
{
    public const string Asterisks = "*********************************";

    /// <summary>One per suit in suit-index order: Clubs, Spades, Diamonds, Hearts.</summary>
    public readonly SortedSuit[] sortedSuits = { new(), new(), new(), new() };

    /// <summary>The jokers held, in the order received.</summary>
    public readonly List<Card> jokers = new(4);

    /// <summary>Scratch list of the take decision: the run or set the wild card would complete.</summary>
    public readonly List<Card> grabbedGroup = new(16);

    /// <summary>For a set built by <see cref="CanGrabbedMakeSet"/>: the column of each card of <see cref="grabbedGroup"/>.</summary>
    public readonly List<int> setColumns = new(16);

    private readonly List<int> setSuits = new(4);
    private readonly List<Card> nonJokers = new(16);

    /// <summary>Receives the diagnostic lines; null writes nothing (and no text is built).</summary>
    public Action<string>? Log { get; set; }

    private bool Logging => Log is not null;

    public int JokerCount => jokers.Count;

    /// <summary>Cards held in the view, jokers included.</summary>
    public int CardCount
    {
        get
        {
            var n = jokers.Count;
            foreach (var s in sortedSuits) n += s.CardCount;
            return n;
        }
    }

    /// <summary>
    /// Adds (add true) a card to its column, or a joker to <see cref="jokers"/>; or removes (add false) the
    /// first card of the card's column, or the first joker. Returns the card's place (x the suit index,
    /// y the rank column), or null for a joker.
    /// <para>When the view holds the very card object being removed, that object goes rather than the first
    /// copy. With two decks the wild card is added for the take decision and removed again while the hand
    /// may hold its twin; removing the twin instead would leave the view pointing at the card that is then
    /// laid on the table, and a later offer or run would move that card a second time.</para>
    /// </summary>
    public (int x, int y)? AddCard(Card card, bool add)
    {
        if (card.IsJoker)
        {
            if (add) jokers.Add(card);
            else if (jokers.Count > 0) jokers.RemoveAt(SortedSuit.IndexOf(jokers, card));
            else Log?.Invoke("Card not found");
            return null;
        }
        var x = MeldRules.GetSuitIndex(card.suit);
        var y = SortedSuit.ColumnOf(card);
        if (x > 3 || y < 0 || y >= SortedSuit.ColumnCount)
        {
            Log?.Invoke("Card not found");
            return null;
        }
        var suit = sortedSuits[x];
        if (add)
        {
            if (suit.name is null && Logging) Log!($"Suit: {card.suit}");
            suit.Add(card, y);
        }
        else if (!suit.Remove(y, card))
        {
            Log?.Invoke("Card not found");
        }
        return (x, y);
    }

    /// <summary>Empties the view (the hand was emptied). The suits' meld counts stay.</summary>
    public void ClearCards()
    {
        foreach (var s in sortedSuits) s.Clear();
        jokers.Clear();
        grabbedGroup.Clear();
        setColumns.Clear();
    }

    /// <summary>
    /// Run test around the wild card (already in the view): the cards of its suit reaching down from
    /// its column, then up, bridging single gaps with jokers when jokers may stand in sequences. Fills
    /// <see cref="grabbedGroup"/> in ascending order; true when it holds three cards or more.
    /// </summary>
    public bool CanGrabbedMakeSeq(Card wild, bool jokerInSequence)
    {
        if (Logging) Log!("****** CanGrabbedMakeSeq? *******");
        grabbedGroup.Clear();
        if (wild.IsJoker) return false;
        var suit = sortedSuits[MeldRules.GetSuitIndex(wild.suit)];
        var c = SortedSuit.ColumnOf(wild);
        var jokersUsed = 0;

        var inRow = 0;
        for (var col = c - 1; col >= 0; col--)
        {
            if (suit.Has(col))
            {
                grabbedGroup.Insert(0, suit.First(col)!);
                inRow = 0;
            }
            else if (inRow == 0 && jokersUsed < jokers.Count && jokerInSequence)
            {
                grabbedGroup.Insert(0, jokers[jokersUsed++]);
                inRow++;
            }
            else
            {
                if (Logging) Log!($"null card index: {MeldRules.GetSuitIndex(wild.suit)}, {col}");
                break;
            }
            if (Logging) Log!($"Index: {col} -> {grabbedGroup[0]} ({grabbedGroup.Count})");
        }

        grabbedGroup.Add(wild);
        if (Logging) Log!($"New Card(o)({c}): {wild}");

        inRow = 0;
        for (var col = c + 1; col < SortedSuit.ColumnCount; col++)
        {
            if (suit.Has(col))
            {
                grabbedGroup.Add(suit.First(col)!);
                inRow = 0;
            }
            else if (inRow == 0 && jokersUsed < jokers.Count && jokerInSequence)
            {
                grabbedGroup.Add(jokers[jokersUsed++]);
                inRow++;
            }
            else
            {
                if (Logging) Log!($"null card index: {MeldRules.GetSuitIndex(wild.suit)}, {col}");
                break;
            }
            if (Logging) Log!($"Index: {col} -> {grabbedGroup[^1]} ({grabbedGroup.Count})");
        }

        if (Logging) Log!($"consecutiveCards: {grabbedGroup.Count}");
        return grabbedGroup.Count > 2;
    }

    /// <summary>
    /// Set test for a rank column: the base row (first card of each suit holding the rank, Clubs to Hearts,
    /// at most three), a joker as third column when only two were found, then the further copies of the
    /// base cards. Fills <see cref="grabbedGroup"/> and <see cref="setColumns"/>; true with three cards or more.
    /// </summary>
    public bool CanGrabbedMakeSet(int column, bool jokerInSet)
    {
        if (Logging) Log!("****** CanGrabbedMakeSet? *******");
        MakePureSet(column);
        MakeSetImpure(jokerInSet);
        if (grabbedGroup.Count > 2) GrabNextCards(column);
        if (Logging) Log!($"consecutiveCards: {grabbedGroup.Count}");
        return grabbedGroup.Count > 2;
    }

    /// <summary>Base row of a set of the rank column; each card's column is its position.</summary>
    public void MakePureSet(int column)
    {
        grabbedGroup.Clear();
        setColumns.Clear();
        setSuits.Clear();
        for (var s = 0; s < 4 && grabbedGroup.Count < 3; s++)
        {
            if (!sortedSuits[s].Has(column)) continue;
            setColumns.Add(grabbedGroup.Count);
            grabbedGroup.Add(sortedSuits[s].First(column)!);
            setSuits.Add(s);
        }
    }

    /// <summary>A joker completes a base row of two when jokers may stand in sets.</summary>
    public void MakeSetImpure(bool jokerInSet)
    {
        if (grabbedGroup.Count != 2 || !jokerInSet || jokers.Count == 0) return;
        grabbedGroup.Add(jokers[0]);
        setColumns.Add(2);
    }

    /// <summary>Appends every further copy of the base cards, each in its base card's column.</summary>
    public void GrabNextCards(int column)
    {
        for (var i = 0; i < setSuits.Count; i++)
        {
            var rows = sortedSuits[setSuits[i]].columns[column].rows;
            for (var r = 1; r < rows.Count; r++)
            {
                if (Logging) Log!($"Grabbing next card of {rows[r]}: Next Index: {i}");
                grabbedGroup.Add(rows[r]);
                setColumns.Add(i);
            }
        }
    }

    /// <summary>
    /// Scans one suit column by column (one step per column) for runs: a column's first card extends the
    /// run; an empty column after a card takes the next unused joker when jokers may stand in sequences;
    /// otherwise the run ends. Each step yields the run that became complete at that column (three cards
    /// or more, with a joker when <paramref name="needJoker"/> says so at that moment), or null. A run
    /// still open after the King is yielded at the end. The scan reads the view live, so the caller may
    /// lay a yielded run (taking its cards out of the view) before asking for the next step.
    /// </summary>
    public IEnumerable<List<Card>?> ScanSuitRuns(int suitIndex, bool jokerInSequence, Func<bool> needJoker)
    {
        var suit = sortedSuits[suitIndex];
        var run = new List<Card>(14);
        var jokersUsed = 0;
        for (var col = 0; col < SortedSuit.ColumnCount; col++)
        {
            if (suit.Has(col))
            {
                run.Add(suit.First(col)!);
                yield return null;
                continue;
            }
            if (jokerInSequence && jokersUsed < jokers.Count && col > 0 && suit.Has(col - 1))
            {
                run.Add(jokers[jokersUsed++]);
                if (Logging) Log!($"Used Jokers: {jokersUsed}");
                yield return null;
                continue;
            }
            jokersUsed = 0;
            if (!IsValidRun(run, needJoker()))
            {
                // A run too short to lay is dropped; its list serves the next one.
                run.Clear();
                yield return null;
                continue;
            }
            var ended = run;
            run = new List<Card>(14);
            yield return ended;
        }
        if (IsValidRun(run, needJoker())) yield return run;
    }

    private static bool IsValidRun(List<Card> run, bool needJoker)
    {
        if (run.Count < 3) return false;
        if (!needJoker) return true;
        foreach (var c in run)
            if (c.IsJoker) return true;
        return false;
    }

    /// <summary>
    /// The discard: the only card when one is left; the first joker when the last take was a joker from the
    /// discard pile (it goes back); otherwise a uniformly drawn card that is not a joker. A hand of jokers
    /// only gives up its first card. <paramref name="range"/> draws an integer in [min, max).
    /// </summary>
    public static Card? ChooseDiscard(IReadOnlyList<Card> hand, bool jokerGrabbedFromDiscardPile, IReadOnlyList<Card> jokersHeld, Func<int, int, int> range, List<Card>? scratch = null)
    {
        if (hand.Count == 0) return null;
        if (hand.Count == 1) return hand[0];
        if (jokerGrabbedFromDiscardPile && jokersHeld.Count > 0) return jokersHeld[0];
        var candidates = scratch ?? new List<Card>(hand.Count);
        candidates.Clear();
        foreach (var c in hand)
            if (!c.IsJoker) candidates.Add(c);
        if (candidates.Count == 0) return hand[0];
        return candidates[range(0, candidates.Count)];
    }

    /// <summary>The discard choice for this view's hand (the flag is the caller's to clear).</summary>
    public Card? ChooseDiscard(IReadOnlyList<Card> hand, bool jokerGrabbedFromDiscardPile, Func<int, int, int> range) =>
        ChooseDiscard(hand, jokerGrabbedFromDiscardPile, jokers, range, nonJokers);

    /// <summary>The view as diagnostic lines: asterisks, the name, the jokers, each held card with its copies.</summary>
    public string LogAll(string playerName)
    {
        var sb = new StringBuilder();
        sb.Append(Asterisks).Append('\n').Append(playerName).Append('\n');
        sb.Append("Joker(s): ").Append(jokers.Count).Append('\n');
        foreach (var s in sortedSuits)
        {
            foreach (var col in s.columns)
            {
                if (col.Count == 0) continue;
                sb.Append(col.First).Append(" (").Append(col.Count).Append(")\n");
            }
        }
        sb.Append(Asterisks);
        var text = sb.ToString();
        Log?.Invoke(text);
        return text;
    }
}
