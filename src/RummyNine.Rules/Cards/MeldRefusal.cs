namespace RummyNine.Rules.Cards;

/// <summary>
/// Why a selection that the meld rules refused is neither a sequence nor a set, when the reason is
/// plain from the cards alone: a suit repeated in a set, a fourth suit, a gap, a rank twice in a run,
/// a run round the ace, jokers the table does not allow. Cards it cannot explain give no reason, and
/// the player sees the general refusal. Only reads the cards; the rules stay in <see cref="MeldRules"/>.
/// </summary>
public static class MeldRefusal
{
    public enum Reason
    {
        None,
        SetSuitRepeated,
        SetFourthSuit,
        SetJokersNotAllowed,
        SequenceJokersNotAllowed,
        SequenceRankRepeated,
        SequenceAroundTheAce,
        SequenceGap,
        SequenceAdjacentJokers,
        MixedSuitsAndRanks,
    }

    /// <summary>The plain reason for a refused selection, and the card it is about (the repeated one), if any.</summary>
    public static (Reason Reason, Card? Card) Explain(IReadOnlyList<Card> cards, bool jokerInSequence, bool jokerInSet)
    {
        var plain = cards.Where(c => !c.IsJoker).ToList();
        var jokers = cards.Count - plain.Count;
        if (plain.Count == 0) return (Reason.None, null);
        var oneRank = plain.All(c => c.name == plain[0].name);
        var oneSuit = plain.All(c => c.suit == plain[0].suit);
        if (oneRank && plain.Count > 1)
        {
            if (jokers > 0 && !jokerInSet) return (Reason.SetJokersNotAllowed, null);
            var suits = plain.Select(c => c.suit).Distinct().Count();
            if (suits > 3) return (Reason.SetFourthSuit, null);
            // The base row needs three different suits (a joker may take one place); copies come only after it.
            if (suits + Math.Min(jokers, 1) < 3)
            {
                var repeated = plain.GroupBy(c => c.suit).FirstOrDefault(g => g.Count() > 1)?.First();
                return (Reason.SetSuitRepeated, repeated);
            }
            return (Reason.None, null);
        }
        if (oneSuit)
        {
            if (jokers > 0 && !jokerInSequence) return (Reason.SequenceJokersNotAllowed, null);
            var repeatedRank = plain.GroupBy(c => c.name).FirstOrDefault(g => g.Count() > 1)?.First();
            if (repeatedRank is not null)
            {
                // Two aces may be the ends of an ace-to-ace run; anything else twice never fits one run.
                if (repeatedRank.name != CardNames.Ace) return (Reason.SequenceRankRepeated, repeatedRank);
            }
            var orders = plain.Select(c => MeldRules.GetOrder(c.name)).ToList();
            if (orders.Contains(1) && orders.Contains(13) && orders.Contains(2)) return (Reason.SequenceAroundTheAce, null);
            if (HasAdjacentJokers(cards)) return (Reason.SequenceAdjacentJokers, null);
            if (!FitsWithJokers(orders, jokers)) return (Reason.SequenceGap, null);
            return (Reason.None, null);
        }
        return (Reason.MixedSuitsAndRanks, null);
    }

    /// <summary>The reason as the localization key of its text (null: no plain reason).</summary>
    public static string? TextKey(Reason reason) => reason switch
    {
        Reason.SetSuitRepeated => "TableHelp.Key10",
        Reason.SetFourthSuit => "TableHelp.Key11",
        Reason.SetJokersNotAllowed => "TableHelp.Key12",
        Reason.SequenceJokersNotAllowed => "TableHelp.Key13",
        Reason.SequenceRankRepeated => "TableHelp.Key14",
        Reason.SequenceAroundTheAce => "TableHelp.Key15",
        Reason.SequenceGap => "TableHelp.Key16",
        Reason.SequenceAdjacentJokers => "TableHelp.Key17",
        Reason.MixedSuitsAndRanks => "TableHelp.Key18",
        _ => null,
    };

    private static bool HasAdjacentJokers(IReadOnlyList<Card> cards)
    {
        for (var i = 1; i < cards.Count; i++)
            if (cards[i].IsJoker && cards[i - 1].IsJoker) return true;
        return false;
    }

    /// <summary>Whether the ranks can be made one run (ace low or high) with the jokers filling the gaps.</summary>
    private static bool FitsWithJokers(List<int> orders, int jokers)
    {
        foreach (var aceHigh in new[] { false, true })
        {
            var ranks = orders.Select(o => o == 1 && aceHigh ? 14 : o).OrderBy(o => o).ToList();
            var gaps = 0;
            for (var i = 1; i < ranks.Count; i++) gaps += Math.Max(0, ranks[i] - ranks[i - 1] - 1);
            if (gaps <= jokers) return true;
        }
        return false;
    }
}
