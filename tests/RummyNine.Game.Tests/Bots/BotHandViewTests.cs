/*
 * Checks how a bot sorts its hand and picks its moves from it: runs and sets around a grabbed
 * card, runs of one suit, and the discard. Hands are written as short notation, turned into cards
 * and added one by one, so the order in the text decides which copy comes first in a column. The
 * grouping tests read the proposed group back as text after the yes or no answer, while the run
 * tests take each run out of the view before the scan goes on. Random choices are passed in as
 * functions, so every expected result is fixed.
 */
using RummyNine.Game.Bots;
using RummyNine.Game.Cards;

namespace RummyNine.Game.Tests.Bots;

public class BotHandViewTests
{
    private static List<Card> Cards(string text) => CardNotation.ParseMany(text);

    /// <summary>
    /// Passes true to AddCard to add a card; the same method with false removes one.
    /// </summary>
    private static BotHandView ViewOf(string hand)
    {
        var view = new BotHandView();
        foreach (var c in Cards(hand)) view.AddCard(c, true);
        return view;
    }

    private static string Text(IEnumerable<Card> cards) => string.Join(" ", cards.Select(CardNotation.Format));

    /// <summary>
    /// The suit index comes first (clubs 0, spades 1, diamonds 2, hearts 3), then the rank minus
    /// one, so 10D sits at (2, 9).
    /// </summary>
    [Theory]
    [InlineData("7H", 3, 6)]
    [InlineData("AC", 0, 0)]
    [InlineData("KS", 1, 12)]
    [InlineData("10D", 2, 9)]
    public void A_card_sits_at_its_suit_and_rank_column(string card, int x, int y)
    {
        var view = new BotHandView();
        Assert.Equal((x, y), view.AddCard(Cards(card)[0], true));
        Assert.Same(view.sortedSuits[x].First(y), view.sortedSuits[x].columns[y].rows[0]);
    }

    [Fact]
    public void Jokers_have_no_place_and_removing_one_when_none_is_held_changes_nothing()
    {
        var lines = new List<string>();
        var view = new BotHandView { Log = lines.Add };
        var joker = Cards("JK")[0];
        // Null comes back here and also when a joker is really added below, so the result cannot
        // tell a miss from a success; only the log line does.
        Assert.Null(view.AddCard(joker, false));
        Assert.Contains("Card not found", lines);
        Assert.Equal(0, view.CardCount);
        Assert.Null(view.AddCard(joker, true));
        Assert.Single(view.jokers);
    }

    [Fact]
    public void Removing_a_card_takes_the_first_copy_of_its_column()
    {
        var view = new BotHandView();
        var (first, second) = (Cards("7C")[0], Cards("7C")[0]);
        view.AddCard(first, true);
        view.AddCard(second, true);
        // This third 7C is neither of the held objects, so it can only be matched by name and
        // suit, and the earlier copy goes.
        view.AddCard(Cards("7C")[0], false);
        Assert.Same(second, view.sortedSuits[0].First(6));
        view.ClearCards();
        Assert.Equal(0, view.CardCount);
    }

    [Theory]
    [InlineData("7C")]
    [InlineData("JK")]
    public void Removing_the_very_card_held_takes_that_object_not_its_twin(string card)
    {
        // The take decision adds the wild card and removes it again while the hand holds its twin.
        var view = new BotHandView();
        var (held, wild) = (Cards(card)[0], Cards(card)[0]);
        view.AddCard(held, true);
        view.AddCard(wild, true);
        // The wild card was added last, so the rule of taking the first copy would remove the held
        // twin. Identity has to be tried before equality.
        view.AddCard(wild, false);
        var left = wild.IsJoker ? view.jokers.Single() : view.sortedSuits[0].columns[6].rows.Single();
        Assert.Same(held, left);
    }

    /// <summary>
    /// Each case grows the group downwards and upwards from the wild card. With 3C 5C JK JK and 7C,
    /// jokers fill 6 and 4 on the way down, giving 3C JK 5C JK 7C. A failed test leaves the wild
    /// card alone in the group, and an ace joins only below the 2, so QD KD AD is refused.
    /// </summary>
    [Theory]
    [InlineData("5H 6H", "7H", false, true, "5H 6H 7H")]
    [InlineData("5H JK", "7H", true, true, "5H JK 7H")]
    [InlineData("5H JK", "7H", false, false, "7H")]
    [InlineData("8H 9H", "7H", false, true, "7H 8H 9H")]
    [InlineData("6H 8H", "7H", false, true, "6H 7H 8H")]
    [InlineData("5S 6S", "7H", false, false, "7H")]
    [InlineData("JK JK", "7H", true, true, "JK 7H JK")]
    [InlineData("3C 5C JK JK", "7C", true, true, "3C JK 5C JK 7C")]
    [InlineData("2D 3D", "AD", false, true, "AD 2D 3D")]
    [InlineData("QD KD", "AD", false, false, "AD")]
    [InlineData("JS QS", "KS", false, true, "JS QS KS")]
    public void The_run_test_reaches_out_from_the_wild_card(string hand, string wild, bool jokerInSequence, bool expected, string group)
    {
        var view = ViewOf(hand);
        var wildCard = Cards(wild)[0];
        view.AddCard(wildCard, true);
        Assert.Equal(expected, view.CanGrabbedMakeSeq(wildCard, jokerInSequence));
        Assert.Equal(group, Text(view.grabbedGroup));
    }

    /// <summary>
    /// The base row takes one card per suit and stops at three, so 7H is left out of the first
    /// case. Copies follow only once that row is complete: 7C 7D 7H takes columns 0 1 2, then the
    /// second 7D and 7H go to 1 and 2. Columns count places in the row, not suits, and a joker
    /// fills the third place when allowed.
    /// </summary>
    [Theory]
    [InlineData("7C 7S 7D 7H", 6, false, true, "7C 7S 7D", "0 1 2")]
    [InlineData("7C 7C 7D JK", 6, true, true, "7C 7D JK 7C", "0 1 2 0")]
    [InlineData("7C 7C 7D JK", 6, false, false, "7C 7D", "0 1")]
    [InlineData("7C 7D 7D 7H 7H", 6, false, true, "7C 7D 7H 7D 7H", "0 1 2 1 2")]
    [InlineData("7C 8D 9H", 6, true, false, "7C", "0")]
    [InlineData("KS KH", 12, true, false, "KS KH", "0 1")]
    public void The_set_test_takes_the_base_row_a_joker_and_the_copies(string hand, int column, bool jokerInSet, bool expected, string group, string columns)
    {
        var view = ViewOf(hand);
        Assert.Equal(expected, view.CanGrabbedMakeSet(column, jokerInSet));
        Assert.Equal(group, Text(view.grabbedGroup));
        Assert.Equal(columns, string.Join(" ", view.setColumns));
    }

    /// <summary>Scans every suit as the planning does, laying (removing) each run found.</summary>
    private static List<string> Runs(BotHandView view, bool jokerInSequence, Func<bool>? needJoker = null)
    {
        var laid = new List<string>();
        for (var s = 0; s < 4; s++)
        {
            foreach (var run in view.ScanSuitRuns(s, jokerInSequence, needJoker ?? (() => false)))
            {
                // The scan may yield null, which means no run to lay at that step.
                if (run is null) continue;
                laid.Add(Text(run));
                // Removing the laid cards keeps them, and a spent joker, out of later runs. The
                // run is copied first so that a removal cannot change the list being walked.
                foreach (var c in run.ToArray()) view.AddCard(c, false);
            }
        }
        return laid;
    }

    /// <summary>
    /// One joker fills one missing rank, so 5C 8C stays unplayed even with two jokers, while 2D 4D
    /// 6D takes both. With no gap to fill, the joker goes on the end: JK 2D 3D becomes 2D 3D JK.
    /// </summary>
    [Theory]
    [InlineData("JH QH KH", false, "JH QH KH")]
    [InlineData("AC 2C 3C 5C 6C 7C", false, "AC 2C 3C|5C 6C 7C")]
    [InlineData("5C 7C JK", true, "5C JK 7C")]
    [InlineData("5C 7C JK", false, "")]
    [InlineData("5C 6C JK", true, "5C 6C JK")]
    [InlineData("5C 8C JK JK", true, "")]
    [InlineData("JK 2D 3D", true, "2D 3D JK")]
    [InlineData("JK 5D 8D", true, "")]
    [InlineData("2D 4D 6D JK JK", true, "2D JK 4D JK 6D")]
    [InlineData("9S 10S JS 3H 4H 5H", false, "9S 10S JS|3H 4H 5H")]
    [InlineData("QD KD", true, "")]
    public void Runs_of_one_suit_bridge_single_gaps_and_never_start_with_a_joker(string hand, bool jokerInSequence, string expected)
    {
        var view = ViewOf(hand);
        Assert.Equal(expected, string.Join("|", Runs(view, jokerInSequence)));
    }

    /// <summary>
    /// Clubs are scanned before hearts. While the flag is up, JC QC KC is passed over because it
    /// holds no joker; 5H JK 7H is laid later, and the jack is still in hand at the end.
    /// </summary>
    [Theory]
    [InlineData(true, "5H JK 7H", "JC")]
    [InlineData(false, "JC QC KC|5H JK 7H", null)]
    public void A_joker_taken_from_the_discard_pile_allows_only_runs_holding_a_joker_until_one_is_laid(bool jokerFromDiscardPile, string expected, string? left)
    {
        var view = ViewOf("JC QC KC 5H JK 7H");
        var flag = jokerFromDiscardPile;
        var laid = new List<string>();
        for (var s = 0; s < 4; s++)
        {
            foreach (var run in view.ScanSuitRuns(s, true, () => flag))
            {
                if (run is null) continue;
                // The scan asks for the flag through a lambda that captures this variable, so
                // clearing it here lifts the demand for a joker.
                if (run.Any(c => c.IsJoker)) flag = false;
                laid.Add(Text(run));
                foreach (var c in run.ToArray()) view.AddCard(c, false);
            }
        }
        Assert.Equal(expected, string.Join("|", laid));
        // Column 10 of suit 0 is the jack of clubs, rank 11 minus one.
        Assert.Equal(left, view.sortedSuits[0].First(10) is { } jack ? CardNotation.Format(jack) : null);
    }

    /// <summary>
    /// The random function returns the lowest position, so JK 7C gives 7C only because jokers are
    /// left out of the draw. A joker is chosen when it was taken from the discard pile or when
    /// nothing else is held.
    /// </summary>
    [Theory]
    [InlineData("7C", false, "7C")]
    [InlineData("JK", true, "JK")]
    [InlineData("7C JK", true, "JK")]
    [InlineData("JK JK", false, "JK")]
    [InlineData("JK 7C", false, "7C")]
    public void The_discard_choice(string hand, bool jokerFromDiscardPile, string expected)
    {
        var cards = Cards(hand);
        var jokers = cards.Where(c => c.IsJoker).ToList();
        var chosen = BotHandView.ChooseDiscard(cards, jokerFromDiscardPile, jokers, (min, max) => min);
        Assert.Equal(expected, CardNotation.Format(chosen!));
    }

    [Fact]
    public void A_random_discard_never_picks_a_joker()
    {
        // A joker stands first, so drawing position 0 from the unfiltered hand would return one.
        // The two draws cover both ordinary cards, 3C and 9H.
        var cards = Cards("JK 3C JK 9H JK");
        for (var draw = 0; draw < 2; draw++)
        {
            var chosen = BotHandView.ChooseDiscard(cards, false, cards.Where(c => c.IsJoker).ToList(), (min, max) => Math.Min(draw, max - 1));
            Assert.False(chosen!.IsJoker);
        }
    }

    [Fact]
    public void The_view_log_lists_jokers_and_copies_between_asterisk_lines()
    {
        var view = ViewOf("7C 7C JK 2H");
        var lines = view.LogAll("Nora").Split('\n');
        // Equal cards share one line with their count in brackets, and empty columns print
        // nothing.
        Assert.Equal(new[] { BotHandView.Asterisks, "Nora", "Joker(s): 1", "7 ♣ (2)", "2 ♥ (1)", BotHandView.Asterisks }, lines);
        Assert.Equal(33, BotHandView.Asterisks.Length);
    }
}
