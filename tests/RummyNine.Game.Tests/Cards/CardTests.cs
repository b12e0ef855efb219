/*
 * Pins down what makes two cards the same, what cloning and copying carry over, and how a card is
 * written to the log. Name and suit alone decide equality, which lets a hand find a card through a
 * different object. Clone and Copy treat the card a joker stands for differently: one makes its
 * own, the other shares the reference.
 */
using RummyNine.Game.Cards;

namespace RummyNine.Game.Tests.Cards;

public class CardTests
{
    [Fact]
    public void A_new_card_is_not_on_the_table_is_high_and_stands_for_nothing()
    {
        var card = new Card(CardNames.Ace, Card.Suites.Hearts, 11);
        Assert.False(card.isGropuMember);
        Assert.False(card.FirstAce);
        Assert.Null(card.jokerInfo);
        Assert.Equal("♥", card.unicodes["Hearts"]);
    }

    [Theory]
    [InlineData("7C", "7C", true)]
    [InlineData("7C", "7D", false)]
    [InlineData("7C", "8C", false)]
    [InlineData("JK", "JK", true)]
    public void Cards_are_equal_by_name_and_suit_only(string a, string b, bool equal)
    {
        var table = new TestTable();
        var first = table.Card(a);
        var second = table.Card(b);
        // Value and table state are changed on one side only, to show that neither equality nor
        // the hash code depends on them.
        second.value = 99;
        second.isGropuMember = true;
        Assert.Equal(equal, first.Equals(second));
        Assert.Equal(equal, first.Is(second));
        if (equal) Assert.Equal(first.GetHashCode(), second.GetHashCode());
    }

    [Fact]
    public void Removing_a_card_from_a_hand_with_two_copies_removes_the_first_in_hand_order()
    {
        var table = new TestTable(players: 4);
        var hand = table.Cards("7C 3D 7C 9H");
        var first = hand[0];
        var second = hand[2];
        // The table makes a new 7C, so IndexOf finds its match through Equals and returns 0, the
        // first copy. With reference equality it would return -1 and RemoveAt would throw.
        hand.RemoveAt(hand.IndexOf(table.Card("7C")));
        Assert.DoesNotContain(hand, c => ReferenceEquals(c, first));
        Assert.Contains(hand, c => ReferenceEquals(c, second));
        Assert.Equal("3D 7C 9H", string.Join(" ", hand.Select(CardNotation.Format)));
    }

    [Fact]
    public void Is_matches_any_of_the_names_exactly_and_the_suit()
    {
        var card = new Card(CardNames.Queen, Card.Suites.Spades, 10);
        Assert.True(card.Is(CardNames.Jack, CardNames.Queen));
        // Names are compared with their case, so the lower-case form does not match.
        Assert.False(card.Is("queen"));
        Assert.True(card.Is(Card.Suites.Spades));
        Assert.False(card.Is(Card.Suites.Clubs));
    }

    [Fact]
    public void A_clone_of_a_resolved_joker_owns_its_represented_card()
    {
        var joker = new Card(CardNames.Joker, Card.Suites.JOKER, 11)
        {
            jokerInfo = new Card("4", Card.Suites.Clubs, 4),
            isGropuMember = true,
        };
        var clone = joker.Clone();

        // The clone starts off the table even though the joker it came from is part of a group.
        Assert.False(clone.isGropuMember);
        Assert.NotSame(joker.jokerInfo, clone.jokerInfo);
        // Writing to the clone's represented card must not reach the original. A shared reference
        // would turn the original joker from 4 of clubs into 9 of hearts as well.
        clone.jokerInfo!.Set("9", Card.Suites.Hearts, 9);
        Assert.Equal("4", joker.jokerInfo.name);
        Assert.Equal(Card.Suites.Clubs, joker.jokerInfo.suit);
    }

    [Fact]
    public void A_clone_keeps_the_ace_position_and_value()
    {
        var ace = new Card(CardNames.Ace, Card.Suites.Spades, 11) { FirstAce = true };
        var clone = ace.Clone();
        Assert.True(clone.FirstAce);
        Assert.Equal(11, clone.value);
        Assert.True(clone.Equals(ace));
    }

    [Fact]
    public void Copy_from_a_joker_without_a_represented_card_keeps_the_receivers_own()
    {
        var own = new Card("4", Card.Suites.Clubs, 4);
        var receiver = new Card(CardNames.Joker, Card.Suites.JOKER, 11) { jokerInfo = own, isGropuMember = true };
        var source = new Card(CardNames.Joker, Card.Suites.JOKER, 15);

        receiver.Copy(source);

        // A source without a represented card does not wipe the receiver's own; only the value
        // moves from 11 to 15, and the group mark stays with the receiver.
        Assert.Same(own, receiver.jokerInfo);
        Assert.Equal(15, receiver.value);
        Assert.True(receiver.isGropuMember);
    }

    [Fact]
    public void Copy_takes_name_suit_value_ace_position_and_a_represented_card_when_there_is_one()
    {
        var receiver = new Card("9", Card.Suites.Hearts, 9) { FirstAce = false };
        var represented = new Card("2", Card.Suites.Spades, 2);
        var source = new Card(CardNames.Ace, Card.Suites.Spades, 11) { FirstAce = true, jokerInfo = represented, isGropuMember = true };

        receiver.Copy(source);

        Assert.True(receiver.Is(source));
        Assert.Equal(11, receiver.value);
        Assert.True(receiver.FirstAce);
        // Unlike Clone, Copy hands over the same represented object, so a later change to it shows
        // in both cards.
        Assert.Same(represented, receiver.jokerInfo);
        Assert.False(receiver.isGropuMember);
    }

    /// <summary>
    /// Number cards keep their full name, as in 10, while honours shrink to one letter. Print puts
    /// the prefix before and the suffix after, each parted by a space.
    /// </summary>
    [Theory]
    [InlineData("QS", "drawn Q ♠ now")]
    [InlineData("10H", "drawn 10 ♥ now")]
    [InlineData("AD", "drawn A ♦ now")]
    public void The_log_form_is_the_short_name_and_the_suit_symbol(string card, string line)
    {
        Assert.Equal(line, new TestTable().Card(card).Print("drawn", "now"));
    }

    [Fact]
    public void The_log_form_of_a_joker_names_the_card_it_stands_for_or_null()
    {
        var joker = new Card(CardNames.Joker, Card.Suites.JOKER, 11);
        Assert.Equal("Joker: null ★", joker.LogForm);
        joker.jokerInfo = new Card("4", Card.Suites.Clubs, 4);
        Assert.Equal("Joker: 4 ♣ ★", joker.LogForm);
        var lines = new List<string>();
        joker.Print("1:", "", lines.Add);
        // The space before the suffix is written even when the suffix is empty, hence the trailing
        // blank.
        Assert.Equal(["1: Joker: 4 ♣ ★ "], lines);
    }
}
