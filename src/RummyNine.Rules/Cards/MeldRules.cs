using System.Globalization;

namespace RummyNine.Rules.Cards;

/// <summary>
/// The rules that decide whether cards form a sequence or a set, what a joker stands for, whether
/// an ace is low or high and which column of a set each card takes. They read the joker switches,
/// the table size and the honor-card values from the match settings they were made with, live, and
/// keep no state of their own between calls. Their lasting effects are written into the cards they
/// examine (represented cards, ace positions) and, for <see cref="IsSet"/>, the order of the list.
/// </summary>
public sealed class MeldRules
{
    /// <summary>Names of the ranks after 10: the successor of rank 10 + i is sequenceArray[i].</summary>
    public static readonly string[] sequenceArray = { CardNames.Jack, CardNames.Queen, CardNames.King, CardNames.Ace };

    /// <summary>Names in front of ranks 11 to 14 (only Queen and King are read; Jack is handled on its own).</summary>
    public static readonly string[] sequencePrevArray = { CardNames.Ten, CardNames.Jack, CardNames.Queen, CardNames.King };

    private static readonly Dictionary<string, int> orders = new()
    {
        [CardNames.King] = 13,
        [CardNames.Queen] = 12,
        [CardNames.Jack] = 11,
        [CardNames.Ace] = 1,
        [CardNames.Joker] = 14,
    };

    private static readonly string[] numberNames =
        Enumerable.Range(0, 11).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public MeldRules(IMeldSettings matchData, Action<string>? log = null)
    {
        this.matchData = matchData;
        Log = log;
    }

    /// <summary>The match settings whose joker switches, table size and honor values the rules obey.</summary>
    public readonly IMeldSettings matchData;

    /// <summary>Receives the diagnostic lines of the validation steps; null writes nothing and costs nothing.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Asked before building diagnostic lines, so a switched-off log costs no text; null means on.</summary>
    public Func<bool>? LogEnabled { get; set; }

    private Action<string>? L => Log is not null && (LogEnabled is null || LogEnabled()) ? Log : null;

    private bool JokerInSequence => matchData.JokerInSequence;

    private bool JokerInSet => matchData.JokerInSet;

    // ---- card helpers ----

    /// <summary>Rank order: Ace 1, 2 to 10, Jack 11, Queen 12, King 13, Joker 14; 0 for a name with no rank.</summary>
    public static int GetOrder(string cardName)
    {
        if (orders.TryGetValue(cardName, out var order)) return order;
        return int.TryParse(cardName, NumberStyles.None, CultureInfo.InvariantCulture, out order) ? order : 0;
    }

    /// <summary>Clubs 0, Spades 1, Diamonds 2, Hearts 3, anything else (the joker) 4.</summary>
    public static int GetSuitIndex(Card.Suites suit)
    {
        // The suits are numbered 0, 13, 26 and 39 (their faces' offsets): the index is the number over 13.
        var n = (uint)suit;
        return n <= (uint)Card.Suites.Hearts && n % 13 == 0 ? (int)(n / 13) : 4;
    }

    /// <summary>Position of the card's face in the 53-face table: suit + rank - 1, the joker 52.</summary>
    public static int GetFaceIndex(Card card) =>
        card.IsJoker ? (int)Card.Suites.JOKER : (int)card.suit + card.Order - 1;

    /// <summary>1 deck for up to 2 players, 2 for 3 or 4, 3 for more.</summary>
    public static int GetDecksCount(int players) => players <= 2 ? 1 : players <= 4 ? 2 : 3;

    /// <summary>Cards at a table of <paramref name="players"/>: 54 per deck with jokers in the game, else 52.</summary>
    public int GetCardsCount(int players) => (matchData.JokerInSequence || matchData.JokerInSet ? 54 : 52) * GetDecksCount(players);

    /// <summary>Cards a correct cut takes off the deck: a starting hand per player plus the first discard.</summary>
    public int GetInHandCards(int players) => players * matchData.StartingCards + 1;

    // ---- pairwise sequence rules ----

    /// <summary>
    /// Whether <paramref name="secondCard"/> may directly follow <paramref name="firstCard"/> in an
    /// ascending sequence (suits are not compared here). A joker as second card that is not on the
    /// table is resolved as the successor of the first card.
    /// </summary>
    public bool ValidNextCard(Card? firstCard, Card? secondCard)
    {
        // A joker that was never resolved has nothing to compare; the callers resolve before asking.
        if (firstCard is null || secondCard is null) return false;
        if (L is { } log)
        {
            log("Validating Cards: ");
            firstCard.Print("1: ", "", log);
            secondCard.Print("2: ", "", log);
        }

        if (firstCard.IsJoker)
        {
            if (!JokerInSequence || secondCard.IsJoker) return false;
            return ValidNextCard(firstCard.jokerInfo, secondCard);
        }

        if (secondCard.IsJoker)
        {
            if (!JokerInSequence) return false;
            if (!secondCard.isGropuMember) secondCard.jokerInfo = FindJokerValue(firstCard, null);
            var represented = secondCard.jokerInfo;
            if (represented is null) return false;
            // A joker after a King that stands for a high ace closes the sequence. One that stands
            // for a low ace (possible only for a joker already on the table) would wrap K-A-2.
            if (firstCard.Is(CardNames.King) && represented.IsAce && !represented.FirstAce) return true;
            return ValidNextCard(firstCard, represented);
        }

        if (firstCard.Is(CardNames.King))
            return secondCard.IsAce && !secondCard.FirstAce;

        if (firstCard.IsAce && !firstCard.FirstAce)
        {
            L?.Invoke("Next card must be: None");
            return false;
        }

        var successor = SuccessorName(firstCard.Order);
        L?.Invoke("Next card must be: " + successor);
        return successor is not null && secondCard.Is(successor);
    }

    /// <summary>
    /// What a joker between <paramref name="prevCard"/> and <paramref name="nextCard"/> stands for
    /// (either may be null): a new card each call, in the neighbour's suit, valued by the table.
    /// Null when neither neighbour gives an answer.
    /// </summary>
    public Card? FindJokerValue(Card? prevCard, Card? nextCard)
    {
        L?.Invoke("------------------------FindJokerValue");
        var result = FindJokerValueCore(prevCard, nextCard);
        if (L is { } log) log("Joker Info: " + (result?.LogForm ?? "null"));
        return result;
    }

    private Card? FindJokerValueCore(Card? prevCard, Card? nextCard)
    {
        if (nextCard is null)
        {
            if (prevCard is null) return null;
            if (L is { } log) prevCard.Print("PrevCard: ", "", log);
            if (prevCard.IsJoker) return FindJokerValueCore(prevCard.jokerInfo, null);
            var successor = SuccessorName(prevCard.Order);
            return successor is null ? null : MakeCard(successor, prevCard.suit, lowAce: false);
        }

        if (prevCard is not null)
        {
            if (prevCard.IsAce && nextCard.Is(CardNames.Queen)) return MakeCard(CardNames.King, prevCard.suit, lowAce: false);
            return FindJokerValueCore(prevCard, null);
        }

        if (nextCard.IsJoker) return FindJokerValueCore(null, nextCard.jokerInfo);
        var predecessor = PredecessorName(nextCard.name);
        if (predecessor is null) return null;
        return MakeCard(predecessor, nextCard.suit, lowAce: predecessor == CardNames.Ace);
    }

    /// <summary>
    /// True when an ace with these neighbours is low. <paramref name="cards"/> is (the ace, the card
    /// after <paramref name="nextCard"/>), read only when the next card is a joker that is not on the
    /// table; that joker is then resolved and keeps the value.
    /// </summary>
    public bool FindAcePosition(Card? prevCard, Card? nextCard, (Card? ace, Card? afterNext) cards = default)
    {
        if (prevCard is not null && nextCard is null) return false;
        if (prevCard is not null && prevCard.isGropuMember) return false;
        if (nextCard is null) return false;
        if (nextCard.Is(CardNames.Two)) return true;
        if (!nextCard.IsJoker) return false;

        Card? represented;
        if (nextCard.isGropuMember)
        {
            represented = nextCard.jokerInfo;
        }
        else
        {
            represented = FindJokerValue(cards.ace, cards.afterNext);
            nextCard.jokerInfo = represented;
        }
        return represented is not null && represented.Is(CardNames.Two);
    }

    /// <summary>
    /// Resolves a joker's represented card or an ace's position from its neighbours in
    /// <paramref name="cards"/>. A group member changes only when <paramref name="forceUpdate"/> is set.
    /// </summary>
    public void SetInfo(Card card, IReadOnlyList<Card> cards, int nextIndex, int prevIndex, bool forceUpdate)
    {
        if (card.isGropuMember && !forceUpdate) return;
        var prev = prevIndex >= 0 && prevIndex < cards.Count ? cards[prevIndex] : null;
        var next = nextIndex >= 0 && nextIndex < cards.Count ? cards[nextIndex] : null;
        if (prev is null && next is null) return;

        if (!card.IsAce)
        {
            if (card.IsJoker) card.jokerInfo = FindJokerValue(prev, next);
            return;
        }

        (Card?, Card?) pair = default;
        if (next is not null && next.IsJoker)
            pair = (card, nextIndex + 1 < cards.Count ? cards[nextIndex + 1] : null);
        card.FirstAce = FindAcePosition(prev, next, pair);
    }

    // ---- whole-list rules ----

    /// <summary>Resolves every joker and ace of <paramref name="cards"/> from its neighbours (group members too).</summary>
    public void EvaluateValues(IReadOnlyList<Card> cards)
    {
        if (cards.Count < 2) return;
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (card.IsJoker || card.IsAce) SetInfo(card, cards, i + 1, i - 1, forceUpdate: true);
        }
    }

    /// <summary>
    /// Whether <paramref name="cards"/>, in this order, is an ascending sequence of one suit. Resolves
    /// the jokers' represented cards and the aces' positions as a side effect. At most 14 cards, at
    /// most one real ace, no two jokers side by side, no wrapping past the ace.
    /// </summary>
    public bool IsSequence(IReadOnlyList<Card> cards)
    {
        if (L is { } log)
        {
            log("--------------- Checking for Sequence -------------------");
            PrintList(cards, "*************** List of cards ***************");
        }
        var count = cards.Count;
        if (count == 0 || count > 14) return false;
        if (count > 1 && cards[0].IsJoker && cards[1].IsJoker) return false;

        var sequenceSuit = cards[0].IsJoker && count > 1 ? cards[1].suit : cards[0].suit;
        L?.Invoke("Sequence suit: " + sequenceSuit);

        // Each card is compared with the one after it before that one is resolved, so an ace's
        // position must be known from its own neighbours first; otherwise a position left over from
        // an earlier check would decide (a stale high ace lets K A 2 through).
        for (var i = 0; i < count; i++)
        {
            if (cards[i].IsAce && !cards[i].isGropuMember) SetInfo(cards[i], cards, i + 1, i - 1, forceUpdate: false);
        }

        var aceCount = 0;
        for (var i = 0; i < count - 1; i++)
        {
            var card = cards[i];
            var next = i + 1;
            Card.Suites effectiveSuit;
            if (card.IsJoker)
            {
                if (!JokerInSequence) return false;
                SetInfo(card, cards, next, i - 1, forceUpdate: !card.isGropuMember);
                if (card.jokerInfo is null) return false;
                effectiveSuit = card.jokerInfo.suit;
            }
            else if (card.IsAce)
            {
                SetInfo(card, cards, next, i - 1, forceUpdate: false);
                effectiveSuit = card.suit;
            }
            else
            {
                effectiveSuit = card.suit;
            }

            if (!ValidNextCard(card, cards[next]) || effectiveSuit != sequenceSuit) return false;

            if (card.IsAce && ++aceCount > 1) return false;
        }

        var last = cards[count - 1];
        if (last.IsJoker)
        {
            if (!JokerInSequence) return false;
            SetInfo(last, cards, count, count - 2, forceUpdate: false);
            if (L is { } lastLog) lastLog("Joker info: " + (last.jokerInfo?.LogForm ?? "null"));
            return true;
        }
        if (last.IsAce)
        {
            if (aceCount > 0) return false;
            SetInfo(last, cards, count, count - 2, forceUpdate: false);
        }
        return last.suit == sequenceSuit;
    }

    /// <summary>
    /// The column (0 to 2) that <paramref name="nextCard"/> takes in a set whose base row is
    /// <paramref name="first3Cards"/>, or -1. <paramref name="rowsData"/> is the count per column;
    /// <paramref name="rowsJoker"/>, when given, marks the rows that already hold a joker.
    /// </summary>
    public int ValidNextCard(IReadOnlyList<Card> first3Cards, Card nextCard, int[] rowsData, bool[]? rowsJoker = null)
    {
        L?.Invoke("------");
        var decks = GetDecksCount(matchData.Players);
        for (var c = 0; c < 3; c++)
        {
            var baseCard = first3Cards[c];
            var equalsBase = nextCard.Is(baseCard);
            if (equalsBase && !nextCard.IsJoker) return c;
            if (nextCard.IsJoker && !equalsBase && JokerInSet && rowsData[c] < decks)
            {
                if (rowsJoker is not null)
                {
                    var taken = rowsJoker[rowsData[c]];
                    L?.Invoke("J*? " + taken);
                    if (taken) return -1;
                }
                return c;
            }
        }
        return -1;
    }

    /// <summary>
    /// Whether <paramref name="cards"/> is a set. Reorders the list in place into the arranged set
    /// (base row first) and fills <paramref name="indeces"/> with each card's column. A list shorter
    /// than three cards is not a set.
    /// </summary>
    public bool IsSet(IList<Card> cards, ref int[]? indeces)
    {
        L?.Invoke("--------------- Checking for Set -------------------");
        var count = cards.Count;
        if (indeces is null || indeces.Length != count) indeces = new int[count];
        if (count < 3) return false;

        var rowsData = new int[3];
        SortByValue(cards);
        ArrangeBySuit(cards);

        var first3 = new[] { cards[0], cards[1], cards[2] };
        var jokerCounter = 0;
        for (var i = 0; i < count; i++)
        {
            var card = cards[i];
            if (JokerInSet && card.IsJoker) jokerCounter++;

            int column;
            if (i < 3)
            {
                column = i;
                indeces[i] = i;
                rowsData[i]++;
                if (i == 0 && (!SetPair(cards[0], cards[1]) || !SetPair(cards[0], cards[2]))) return false;
                if (i == 1 && !SetPair(cards[1], cards[2])) return false;
            }
            else
            {
                column = ValidNextCard(first3, card, rowsData);
                indeces[i] = column;
                if (column == -1) return false;
                if (card.IsJoker) rowsData[column] = 3;
                else rowsData[column]++;
            }

            if (jokerCounter > 1) return false;
            if (i % 3 == 2) jokerCounter = 0;
            if (rowsData[column] > 3) return false;
            L?.Invoke("Indeces: " + column);
        }
        return true;
    }

    /// <summary>Writes the label and each card's log form as diagnostic lines.</summary>
    public void PrintList(IReadOnlyList<Card> cards, string label)
    {
        if (L is not { } log) return;
        log(label);
        foreach (var card in cards) log(card.LogForm);
    }

    // ---- the meld action's order ----

    /// <summary>
    /// Tries the cards as the meld button does: the selection order as a sequence, then the reverse
    /// order, then (from the selection again, unresolved) as a set. Fewer than three cards never make
    /// a new group. The cards are the caller's own objects and keep the values resolved on them.
    /// </summary>
    public MeldResult TryMeld(IReadOnlyList<Card> selection)
    {
        if (selection.Count < 3) return MeldResult.None(selection);

        var list = new List<Card>(selection);
        EvaluateValues(list);
        var isSequence = IsSequence(list);
        var reversed = false;
        if (!isSequence)
        {
            list.Reverse();
            reversed = true;
            EvaluateValues(list);
            isSequence = IsSequence(list);
        }
        L?.Invoke("IsSequence: " + isSequence);
        if (isSequence) return MeldResult.Sequence(list, reversed);

        list = new List<Card>(selection);
        int[]? columns = null;
        if (IsSet(list, ref columns)) return MeldResult.Set(list, columns!);
        return MeldResult.None(selection);
    }

    // ---- helpers ----

    private static string? SuccessorName(int rank) => rank switch
    {
        >= 1 and <= 9 => numberNames[rank + 1],
        >= 10 and <= 13 => sequenceArray[rank - 10],
        _ => null,
    };

    private static string? PredecessorName(string cardName)
    {
        switch (cardName)
        {
            case CardNames.Two: return CardNames.Ace;
            case CardNames.Jack: return CardNames.Ten;
            case CardNames.Queen: return sequencePrevArray[GetOrder(CardNames.Queen) - 11];
            case CardNames.King: return sequencePrevArray[GetOrder(CardNames.King) - 11];
            case CardNames.Ace: return CardNames.Two;
        }
        var rank = GetOrder(cardName);
        return rank is >= 3 and <= 10 ? numberNames[rank - 1] : null;
    }

    private Card MakeCard(string cardName, Card.Suites suit, bool lowAce)
    {
        var rank = GetOrder(cardName);
        var value = rank is >= 2 and <= 10 ? rank : matchData.HonorValue(cardName);
        var card = new Card(cardName, suit, value);
        if (lowAce) card.FirstAce = true;
        return card;
    }

    private bool SetPair(Card a, Card b) =>
        (a.Is(b.name) && a.suit != b.suit) || (JokerInSet && a.IsJoker != b.IsJoker);

    /// <summary>Stable sort by scoring value (insertion sort: the lists are a hand's size).</summary>
    private static void SortByValue(IList<Card> cards)
    {
        for (var i = 1; i < cards.Count; i++)
        {
            var card = cards[i];
            var j = i - 1;
            while (j >= 0 && cards[j].value > card.value)
            {
                cards[j + 1] = cards[j];
                j--;
            }
            cards[j + 1] = card;
        }
    }

    /// <summary>
    /// Cards of one value, more than three: when they span at least three suits (jokers are a suit of
    /// their own), the first card of each suit opens the list, suit by suit, then the rest of each suit.
    /// </summary>
    private void ArrangeBySuit(IList<Card> cards)
    {
        if (cards.Count <= 3) return;
        var value = cards[0].value;
        for (var i = 1; i < cards.Count; i++)
        {
            if (cards[i].value != value) return;
        }

        var groups = new List<List<Card>>();
        foreach (var card in cards)
        {
            var group = groups.Find(g => g[0].suit == card.suit);
            if (group is null) groups.Add(new List<Card> { card });
            else group.Add(card);
        }
        if (groups.Count < 3) return;

        var k = 0;
        foreach (var group in groups) cards[k++] = group[0];
        foreach (var group in groups)
        {
            for (var i = 1; i < group.Count; i++) cards[k++] = group[i];
        }

        if (L is { } log)
        {
            foreach (var card in cards) log($"cards-=-=-=> {card.name} {card.suit}");
            PrintList(cards.ToArray(), "*************** List of cards ***************");
        }
    }
}
