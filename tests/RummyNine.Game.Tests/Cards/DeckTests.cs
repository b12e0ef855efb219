/*
 * Covers building, shuffling and drawing from a deck, and the static rules for deck counts and
 * card numbering. The build order of suits and ranks matches the face numbers tested further down.
 * The shuffle takes its random function as a parameter, so the tests can record the bounds it asks
 * for and force the exchanges.
 */
using RummyNine.Game.Cards;

namespace RummyNine.Game.Tests.Cards;

public class DeckTests
{
    /// <summary>
    /// Without a value table the cards get the values of a newly made HonorCards.
    /// </summary>
    private static Deck Built(bool withJoker, HonorCards? values = null)
    {
        var deck = new Deck();
        deck.CreatDeck(withJoker, values ?? new HonorCards());
        return deck;
    }

    [Fact]
    public void A_deck_with_jokers_holds_each_suit_from_ace_to_king_then_two_jokers()
    {
        var deck = Built(withJoker: true);
        Assert.Equal(54, deck.Count);
        var expected = new List<string>();
        // The letters follow the suit indexes: clubs 0, spades 1, diamonds 2, hearts 3.
        foreach (var suit in "CSDH")
        {
            foreach (var rank in new[] { "A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K" }) expected.Add(rank + suit);
        }
        expected.Add("JK");
        expected.Add("JK");
        Assert.Equal(expected, deck.cards.Select(CardNotation.Format));
        Assert.All(deck.cards.TakeLast(2), c => Assert.Equal(Card.Suites.JOKER, c.suit));
    }

    [Fact]
    public void A_deck_without_jokers_has_52_cards()
    {
        var deck = Built(withJoker: false);
        Assert.Equal(52, deck.Count);
        Assert.DoesNotContain(deck.cards, c => c.IsJoker);
    }

    /// <summary>
    /// The text lists joker, jack, queen, king and ace in that order, so 20|5|6|7|1 gives a king
    /// worth 7 and an ace worth 1.
    /// </summary>
    [Theory]
    [InlineData("11|10|10|10|11", 11, 11, 10)]
    [InlineData("15|10|10|10|10", 15, 10, 10)]
    [InlineData("20|5|6|7|1", 20, 1, 7)]
    public void Honor_cards_take_the_tables_values_and_number_cards_their_number(string table, int joker, int ace, int king)
    {
        var values = new HonorCards();
        values.SetFromString(table);
        var deck = Built(withJoker: true, values);
        Assert.All(deck.cards.Where(c => c.IsJoker), c => Assert.Equal(joker, c.value));
        Assert.All(deck.cards.Where(c => c.IsAce), c => Assert.Equal(ace, c.value));
        Assert.All(deck.cards.Where(c => c.Is(CardNames.King)), c => Assert.Equal(king, c.value));
        // Orders 2 to 10 are the cards whose name is a number, so the parse cannot meet a word
        // such as Queen.
        Assert.All(deck.cards.Where(c => MeldRules.GetOrder(c.name) is >= 2 and <= 10), c => Assert.Equal(int.Parse(c.name), c.value));
    }

    [Fact]
    public void The_shuffle_draws_every_position_over_the_whole_deck_and_moves_contents_not_objects()
    {
        var deck = Built(withJoker: true);
        var objects = deck.cards.ToArray();
        var draws = new List<(int Min, int Max)>();
        // Always exchange with the last position: a draw limited to [i, n) would look the same, a
        // full-range draw is recognised by its bounds.
        deck.Shuffle((min, max) => { draws.Add((min, max)); return max - 1; });

        Assert.Equal(54, draws.Count);
        Assert.All(draws, d => Assert.Equal((0, 54), d));
        // The array still holds the same objects in their old order. It matches the deck only if
        // the shuffle rewrote the cards where they stand; moving the objects would break the
        // match.
        Assert.Equal(objects, deck.cards);
        Assert.Equal(54, deck.cards.Select(CardNotation.Format).Count());
        // Comparing sorted text with a fresh deck shows that no card was lost or doubled.
        var sameMultiset = Built(withJoker: true).cards.Select(CardNotation.Format).OrderBy(s => s);
        Assert.Equal(sameMultiset, deck.cards.Select(CardNotation.Format).OrderBy(s => s));
    }

    [Fact]
    public void The_shuffle_exchanges_name_suit_and_value_together()
    {
        var deck = Built(withJoker: true);
        deck.Shuffle((_, _) => 53); // every card passes through the last position
        var fresh = Built(withJoker: true).cards;
        foreach (var card in deck.cards)
        {
            // The match is by name and suit, which leaves value as the part under test. A shuffle
            // that left values behind would pair a card with another card's points.
            var original = fresh.First(c => c.Equals(card));
            Assert.Equal(original.value, card.value);
        }
    }

    [Fact]
    public void Drawing_takes_the_top_card_and_an_empty_deck_gives_none()
    {
        var deck = Built(withJoker: false);
        var top = deck.cards[^1];
        // An index of -1 means the top, which is the end of the list; 0 takes the card at the
        // bottom.
        Assert.Same(top, deck.GetCard(-1));
        Assert.Equal(51, deck.Count);
        var first = deck.cards[0];
        Assert.Same(first, deck.GetCard(0));
        Assert.Equal(50, deck.Count);
        while (deck.Count > 0) deck.GetCard();
        // Both forms of the call return null on an empty deck instead of throwing.
        Assert.Null(deck.GetCard(-1));
        Assert.Null(deck.GetCard(0));
    }

    /// <summary>
    /// One deck serves two players, rounded up: five players need three.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(6, 3)]
    public void Decks_per_table_size(int players, int decks) => Assert.Equal(decks, MeldRules.GetDecksCount(players));

    /// <summary>
    /// Either joker switch alone adds two jokers to every deck, so six players get 3 × 54 = 162
    /// cards, while five without jokers get 3 × 52 = 156.
    /// </summary>
    [Theory]
    [InlineData(2, false, false, 52)]
    [InlineData(2, true, false, 54)]
    [InlineData(4, false, true, 108)]
    [InlineData(6, true, true, 162)]
    [InlineData(5, false, false, 156)]
    public void Cards_at_a_table_follow_the_decks_and_the_joker_switches(int players, bool inSequence, bool inSet, int count)
    {
        var table = new TestTable(players, inSequence, inSet);
        Assert.Equal(count, table.Rules.GetCardsCount(players));
    }

    /// <summary>
    /// Nine cards per player plus one: 6 × 9 + 1 = 55.
    /// </summary>
    [Theory]
    [InlineData(2, 19)]
    [InlineData(4, 37)]
    [InlineData(6, 55)]
    public void A_correct_cut_takes_a_starting_hand_per_player_and_the_first_discard(int players, int cards)
    {
        Assert.Equal(cards, new TestTable(players).Rules.GetInHandCards(players));
    }

    /// <summary>
    /// The face number is suit × 13 + rank - 1, so 10D is 2 × 13 + 9 = 35. Jokers do not follow the
    /// formula and take 52, right after KH at 51.
    /// </summary>
    [Theory]
    [InlineData("AC", 0)]
    [InlineData("QS", 24)]
    [InlineData("KH", 51)]
    [InlineData("10D", 35)]
    [InlineData("JK", 52)]
    public void Face_numbers_are_suit_plus_rank_minus_one(string card, int face)
    {
        Assert.Equal(face, MeldRules.GetFaceIndex(new TestTable().Card(card)));
    }

    [Theory]
    [InlineData(Card.Suites.Clubs, 0)]
    [InlineData(Card.Suites.Spades, 1)]
    [InlineData(Card.Suites.Diamonds, 2)]
    [InlineData(Card.Suites.Hearts, 3)]
    [InlineData(Card.Suites.JOKER, 4)]
    public void Suit_indexes(Card.Suites suit, int index) => Assert.Equal(index, MeldRules.GetSuitIndex(suit));

    /// <summary>
    /// An unknown name gives 0 instead of an exception, and the joker ranks above the king. The ace
    /// counts as 1 here.
    /// </summary>
    [Theory]
    [InlineData("Ace", 1)]
    [InlineData("2", 2)]
    [InlineData("10", 10)]
    [InlineData("Jack", 11)]
    [InlineData("Queen", 12)]
    [InlineData("King", 13)]
    [InlineData("Joker", 14)]
    [InlineData("Eleven", 0)]
    public void Rank_order(string name, int order) => Assert.Equal(order, MeldRules.GetOrder(name));
}
