/*
 * Compares the sequence verdicts of TryMeld with an independent search over random selections.
 * RandomSelection makes the cards, and Start looks for a starting rank in the order given and
 * then, if that fails, in reverse. The rules must agree on whether there is a run and whether it
 * was reversed, and must resolve every joker and ace to the rank its position demands. Start reads
 * neither jokerInfo nor FirstAce, so it does not depend on what the rules write.
 */
using RummyNine.Game.Cards;

namespace RummyNine.Game.Tests.Cards;

/// <summary>
/// Random selections checked against a plain description of a run: some start s such that the card
/// at position k has rank s + k (the ace as 1 or 14, a joker as anything), one suit, at most one
/// real ace, no two jokers side by side, in the selection order or its reverse.
/// </summary>
public class SequenceOracleTests
{
    /// <summary>
    /// The index is the rank: the blank fills index 0, and the ace appears at both 1 and 14.
    /// </summary>
    private static readonly string[] RankNames = { "", "A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K", "A" };

    /// <summary>
    /// Returns the lowest rank at which the whole list fits as an ascending run, or null. For 5H JK
    /// 7H, starts 1 to 4 fail on the five, and start 5 gives ranks 5, 6 and 7.
    /// </summary>
    private static int? Start(IReadOnlyList<Card> cards)
    {
        var n = cards.Count;
        if (n > 14) return null;
        for (var k = 1; k < n; k++)
        {
            if (cards[k].IsJoker && cards[k - 1].IsJoker) return null;
        }
        var real = cards.Where(c => !c.IsJoker).ToList();
        if (real.Count == 0 || real.Any(c => c.suit != real[0].suit) || real.Count(c => c.IsAce) > 1) return null;
        // The bound keeps the last card at rank 14 or below, so a run cannot wrap past the high
        // ace.
        for (var s = 1; s + n - 1 <= 14; s++)
        {
            var fits = true;
            for (var k = 0; k < n && fits; k++)
            {
                var card = cards[k];
                var rank = s + k;
                if (card.IsJoker) continue;
                fits = card.IsAce ? rank is 1 or 14 : MeldRules.GetOrder(card.name) == rank;
            }
            if (fits) return s;
        }
        return null;
    }

    /// <summary>A run by construction (some cards turned into jokers, sometimes reversed or spoilt), or loose cards near one rank.</summary>
    private static List<Card> RandomSelection(Random random, TestTable table)
    {
        if (random.Next(2) == 0)
        {
            var n = random.Next(3, 15);
            // The upper bound is exclusive, so s is at most 15 - n: with n = 14 it can only be 1,
            // and the last index is 14.
            var s = random.Next(1, 16 - n);
            var suit = "CSDH"[random.Next(4)].ToString();
            var run = new List<string>();
            for (var k = 0; k < n; k++) run.Add(random.NextDouble() < 0.2 ? "JK" : RankNames[s + k] + suit);
            // The replacement may equal the card it displaces or still fit, so a spoilt list is
            // not assumed to be a non-run; Start decides.
            if (random.NextDouble() < 0.3) run[random.Next(n)] = RankNames[random.Next(1, 14)] + "CSDH"[random.Next(4)];
            if (random.Next(2) == 0) run.Reverse();
            return table.Cards(string.Join(" ", run));
        }
        var length = random.Next(3, 7);
        var centre = random.Next(1, 14);
        var text = new List<string>();
        for (var i = 0; i < length; i++)
        {
            if (random.NextDouble() < 0.2)
            {
                text.Add("JK");
                continue;
            }
            var rank = Math.Clamp(centre + random.Next(-3, 4), 1, 13);
            var suit = random.NextDouble() < 0.85 ? "S" : "CDH"[random.Next(3)].ToString();
            text.Add(RankNames[rank] + suit);
        }
        return table.Cards(string.Join(" ", text));
    }

    [Fact]
    public void The_meld_action_finds_exactly_the_runs_and_resolves_them_as_the_description_says()
    {
        // The fixed seed repeats the same selections on every run, so a failure can be reproduced.
        var random = new Random(20240611);
        var table = new TestTable(players: 4, jokerInSequence: true, jokerInSet: true);
        var runs = 0;
        for (var trial = 0; trial < 20000; trial++)
        {
            var selection = RandomSelection(random, table);
            var text = string.Join(" ", selection.Select(CardNotation.Format));
            var forward = Start(selection);
            // Some lists read as runs both ways, such as JK 5S JK. The order given wins, so
            // Reversed is expected only when the forward search fails.
            var backward = forward is null ? Start(selection.AsEnumerable().Reverse().ToList()) : null;

            var result = table.Rules.TryMeld(selection);

            if (forward is null && backward is null)
            {
                // Jokers are also allowed in sets here, so a non-run may still be a valid set;
                // only the Sequence kind is ruled out.
                Assert.True(result.Kind != MeldKind.Sequence, $"{text}: not a run, yet {result}");
                continue;
            }
            runs++;
            Assert.True(result.Kind == MeldKind.Sequence, $"{text}: a run, yet {result}");
            Assert.Equal(forward is null, result.Reversed);
            var start = (forward ?? backward)!.Value;
            var suit = result.Cards.First(c => !c.IsJoker).suit;
            for (var k = 0; k < result.Cards.Count; k++)
            {
                var rank = start + k;
                var card = result.Cards[k];
                var stands = card.IsJoker ? card.jokerInfo : card;
                Assert.True(stands is not null, $"{text}: joker {k} unresolved");
                Assert.True(RankNames[rank] == stands!.ShortName && stands.suit == suit, $"{text}: position {k} is {TestTable.Describe(card)}, expected rank {rank}");
                if (stands.IsAce) Assert.True(stands.FirstAce == (rank == 1), $"{text}: ace at {k} low={stands.FirstAce}");
            }
        }
        // Guards against a generator that yields few runs, which would leave the checks above
        // almost untested.
        Assert.True(runs > 4000, $"only {runs} runs generated");
    }
}
