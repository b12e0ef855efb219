/*
 * Plays the local player's turn through the same entry points the screen uses: touches on the
 * piles, selected cards, Meld, Discard, and cards dropped or dragged onto groups. MyTurn deals a
 * table, replaces the deal with fixed cards and hands over the turn, so each test knows the hand,
 * the discard pile and the next stock card. A turn runs take, then melds or additions, then a
 * discard, and the tests check what is accepted, which text a refusal shows and what stays
 * unchanged after it. Settle has to run before results that depend on moving cards are read.
 */
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Gameplay.Piles;
using RummyNine.Game.Tests.Support;
using static RummyNine.Game.Tests.Support.MatchTestTableTexts;

namespace RummyNine.Game.Tests.Match;

/// <summary>The local player's turn on a dealt practice table with a fixed hand.</summary>
public sealed class TurnActionTests
{
    /// <summary>
    /// Holds a sequence (5H 6H 7H), a set (7C 7D 7S) and three loose cards. The default stock card
    /// 8H extends the sequence, so a take gives ten cards and a possible addition.
    /// </summary>
    private const string Hand = "5H 6H 7H 7C 7D 7S 2C 9D KS";

    /// <summary>
    /// The fixed cards can only be set after the real deal, because FixDeal replaces what was
    /// dealt. The last card of the discard text is the top of that pile. The other seats all get
    /// the same nine cards, which matter only when a hand is scored. The caller disposes the table.
    /// </summary>
    private static MatchTestTable MyTurn(string hand = Hand, string discard = "QD 3S", string stockTop = "8H", int seats = 3, bool jokers = false, int turnTime = 50)
    {
        var t = new MatchTestTable(seats, jokers: jokers, turnTime: turnTime);
        t.StartAndDeal();
        var others = Enumerable.Repeat("2D 3D 4D 5D 6D 8S 9S 10S JD", seats - 1);
        t.FixDeal(new[] { hand }.Concat(others).ToArray(), discard, stockTop);
        t.GiveTurnToMe();
        Assert.True(t.Turn.isMyTurn);
        return t;
    }

    private static CardsGroupHandler Sequence(MatchTestTable t, int i) => t.Groups.Current.groups[i];

    /// <summary>
    /// Sequences and sets share one list of group places, with the sets starting at setOffset, so a
    /// set's index has to be shifted by it.
    /// </summary>
    private static CardsGroupHandler Set(MatchTestTable t, int i) => t.Groups.Current.groups[t.Groups.Current.setOffset + i];

    private static string Cells(CardsGroupHandler g) => string.Join(" ", g.SimpleCards.Select(RummyNine.Rules.Cards.CardNotation.Format));

    [Fact]
    public void Taking_from_the_stock_by_touch_puts_its_top_card_in_hand_and_a_second_take_is_refused_with_the_limit_text()
    {
        using var t = MyTurn();
        t.TouchTake(fromDiscardPile: false);
        Assert.Equal(10, t.Me.GetCardsinHand());
        Assert.Equal("8H", RummyNine.Rules.Cards.CardNotation.Format(t.Me.inHandCards![^1]));
        Assert.Equal(10, t.Hand.Views.Count);
        Assert.Equal(1, t.Turn.grabbedCount);
        Assert.NotNull(t.Turn.newestGrabbed);
        Assert.False(t.Turn.newestFromDiscardPile);

        // The second attempt goes to the other pile on purpose: the limit of one take covers the
        // turn, not each pile. The refusal must leave the hand at ten cards.
        t.Match.discardedCards.OnPointerDown();
        t.Match.discardedCards.OnClick();
        Assert.Equal(L("Common.Key60"), t.Popups.Last!.Title);
        Assert.Equal($"{L("GameplayMenu.Key45")} 1 {L("GameplayMenu.Key46")}.", t.Popups.Last.Message);
        Assert.Equal(10, t.Me.GetCardsinHand());
        t.AssertCardTotal();
    }

    [Fact]
    public void Outside_the_turn_a_press_on_a_pile_is_silent_and_the_release_shows_the_not_your_turn_text()
    {
        using var t = MyTurn();
        t.Match.LoadNextTurn(false);
        Assert.False(t.Turn.isMyTurn);
        // Press and release are checked apart, as the text belongs to the release only. The press
        // must not start a drag either.
        t.Match.shuffledCards.OnPointerDown();
        Assert.Empty(t.Popups.Shown);
        Assert.False(t.Match.shuffledCards.isDragging);
        t.Match.shuffledCards.OnClick();
        Assert.Equal(L("GameplayMenu.Key44"), t.Popups.Last!.Message);
        Assert.Equal(9, t.Me.GetCardsinHand());
    }

    [Fact]
    public void A_card_taken_from_the_discard_pile_must_be_melded_or_discarded_again()
    {
        using var t = MyTurn(discard: "QD 8H");
        t.TouchTake(fromDiscardPile: true);
        Assert.True(t.Turn.newestFromDiscardPile);
        Assert.Same(t.View("8H").card, t.Turn.NewestCard);
        Assert.True(t.View("8H").IsHighlightFrameShown);

        // A valid set, but without the 8H just taken from the discard pile, so the meld is refused
        // for that reason alone.
        t.Select("7C", "7D", "7S");
        t.Match.Meld();
        Assert.Equal(L("GameplayMenu.Key32") + "!", t.Popups.Last!.Title);
        Assert.Equal(L("GameplayMenu.Key42"), t.Popups.Last.Message);
        t.Match.ClearSelectedCards();
        // Marks 8H again as the newest card from the discard pile, so that the discard below is
        // judged under the same obligation as the meld above.
        t.Turn.SetNewest(t.View("8H").card!, true);

        t.Select("KS");
        Assert.False(t.Match.Discard(null, true));
        Assert.Equal(L("GameplayMenu.Key51"), t.Popups.Last!.Message);
        Assert.Equal(10, t.Me.GetCardsinHand());

        // The refused discard left KS selected; a second click takes it out of the selection,
        // which would otherwise spoil the sequence. Melding four of the ten cards leaves six.
        t.View("KS").OnClickCardButton();
        t.Select("5H", "6H", "7H", "8H");
        t.Match.Meld();
        t.Settle();
        Assert.Equal("5H 6H 7H 8H", Cells(Sequence(t, 0)));
        Assert.Equal(6, t.Me.GetCardsinHand());
    }

    [Fact]
    public void Discarding_the_card_taken_from_the_discard_pile_is_allowed_and_ends_the_turn()
    {
        using var t = MyTurn(discard: "QD 8H");
        t.TouchTake(fromDiscardPile: true);
        var taken = t.View("8H");
        // The taken card itself may go straight back, unlike any other card of the hand in the
        // test above. The hand returns to nine and the turn index moves from 0 to 1.
        t.Select("8H");
        Assert.True(t.Match.Discard(null, true));
        t.Settle();
        Assert.Equal("8H", RummyNine.Rules.Cards.CardNotation.Format(t.Match.discardedCards.CardOnTop));
        Assert.Equal(9, t.Me.GetCardsinHand());
        Assert.False(t.Turn.isMyTurn);
        Assert.Equal(1, t.Data.TurnIndex);
        Assert.Equal(L("GameplayMenu.Key4"), t.Match.lastMove.action);
        Assert.Equal(t.Me.playerName, t.Match.lastMove.playerName);
        Assert.Empty(t.Match.selectedCards);
    }

    /// <summary>
    /// The rows are an accepted meld, too few cards, three cards that form no group, and a valid
    /// sequence tried before any take. The "|before" suffix marks that last case and is cut off
    /// before the cards are selected.
    /// </summary>
    [Theory]
    [InlineData(false, "5H 6H 7H", "")]
    [InlineData(true, "5H 6H", "GameplayMenu.Key53")]
    [InlineData(true, "5H 6H 9D", "GameplayMenu.Key54")]
    [InlineData(false, "5H 6H 7H|before", "GameplayMenu.Key43")]
    public void The_meld_button_refuses_with_the_turn_rules_texts(bool take, string selection, string refusal)
    {
        using var t = MyTurn();
        var before = selection.EndsWith("|before", StringComparison.Ordinal);
        // && binds tighter than ||, so this takes a card when the row asks for it or when the meld
        // is expected to succeed. The first row therefore does take, although its flag is false;
        // only the "|before" row melds without a take.
        if (take || !before && refusal.Length == 0) t.TouchTake(false);
        t.Select(selection.Split('|')[0].Split(' '));
        t.Match.Meld();
        t.Settle();
        if (refusal.Length == 0)
        {
            Assert.Empty(t.Popups.Shown);
            Assert.Equal("5H 6H 7H", Cells(Sequence(t, 0)));
            return;
        }
        Assert.Equal(L("GameplayMenu.Key32") + "!", t.Popups.Last!.Title);
        Assert.StartsWith(L(refusal), t.Popups.Last.Message);
        Assert.False(Sequence(t, 0).isActive);
        // A refusal keeps the selection, so the player can correct it instead of selecting again.
        Assert.Equal(selection.Split('|')[0].Split(' ').Length, t.Match.selectedCards.Count);
    }

    [Fact]
    public void A_refused_set_says_why_and_a_discard_with_nothing_selected_says_what_to_do()
    {
        using var t = MyTurn(hand: "KD KC KC 7D 7S 2C 9D 5S 4H");
        t.TouchTake(false);
        t.Select("KD", "KC");
        // The hand holds KC twice and the text form cannot tell the copies apart, so the second
        // one is clicked through its view. The three kings then have only two suits, which a set
        // may not start with.
        t.Hand.Views.Last(v => v.card!.name == "King" && v.card.suit == RummyNine.Rules.Cards.Card.Suites.Clubs).OnClickCardButton();
        t.Match.Meld();
        Assert.Equal(L("GameplayMenu.Key54") + " A set starts with three different suits (copies from other decks join only after them): KC is there twice.",
            t.Popups.Last!.Message.Replace("♣", "C"));
        t.Match.ClearSelectedCards();

        // With the selection just cleared there is no card to discard, and the text has to explain
        // what to do instead of naming a broken rule.
        Assert.False(t.Match.Discard(null, true));
        Assert.Equal(L("GameplayMenu.Key32") + "!", t.Popups.Last!.Title);
        Assert.Equal("Select exactly one card and press Discard, or drag a card onto the discard pile.", t.Popups.Last.Message);
        // Refusals are notices: none of them waits for a click while the turn clock runs.
        Assert.All(t.Popups.Shown, p => Assert.True(p.IsNotice, p.Title));
        Assert.Null(t.Popups.Open);
        Assert.Equal(10, t.Me.GetCardsinHand());
    }

    [Fact]
    public void A_sequence_selected_in_reverse_and_a_set_are_laid_as_groups_and_the_selection_numbers_follow_removals()
    {
        using var t = MyTurn();
        t.TouchTake(false);
        // KS is selected first so that removing it shifts every number after it: 1 2 3 4 becomes 1
        // 2 3 for the hearts, and KS falls back to 0, the number of an unselected card. The hearts
        // are chosen from high to low and must still be laid as 5H 6H 7H.
        t.Select("KS", "7H", "6H", "5H");
        Assert.Equal(new[] { 1, 2, 3, 4 }, t.Match.SelectedViews().Select(v => v.OrderNumber));
        t.View("KS").OnClickCardButton();
        Assert.Equal(new[] { 1, 2, 3 }, t.Match.SelectedViews().Select(v => v.OrderNumber));
        Assert.Equal(0, t.View("KS").OrderNumber);
        t.Match.Meld();
        t.Select("7C", "7D", "7S");
        t.Match.Meld();
        t.Settle();

        Assert.Equal("5H 6H 7H", Cells(Sequence(t, 0)));
        Assert.Equal(CardsGroupHandler.Type.Set, Set(t, 0).type);
        Assert.Equal(3, Set(t, 0).SimpleCards.Count);
        Assert.Equal(1, t.Groups.GetSeqCount());
        Assert.Equal(1, t.Groups.GetSetCount());
        // Ten cards less two groups of three leave four, with the drawn 8H at the end because a
        // taken card is appended to the hand.
        Assert.Equal("2C 9D KS 8H", t.HandText());
        Assert.Equal(4, t.Hand.Views.Count);
        Assert.Equal(6, t.Me.meldedCount);
        Assert.Equal(L("GameplayMenu.Key3"), t.Match.lastMove.action);
        Assert.All(Sequence(t, 0).SimpleCards, c => Assert.True(c.isGropuMember));
    }

    /// <summary>
    /// The drop names no end, so the group has to find it. In 6H JK 8H the joker fills the place of
    /// 7H, which lets 5H join on the left and 9H on the right. The two long runs check the left end
    /// when the group already holds six or seven cards.
    /// </summary>
    [Theory]
    [InlineData("6H JK 8H 5H 9H 2C KD 4C 3C", "6H JK 8H", "5H", "5H 6H JK 8H")]
    [InlineData("6H JK 8H 5H 9H 2C KD 4C 3C", "6H JK 8H", "9H", "6H JK 8H 9H")]
    [InlineData("6C 7C 8C 9C 10C JC QC 5C 2H", "6C 7C 8C 9C 10C JC QC", "5C", "5C 6C 7C 8C 9C 10C JC QC")]
    [InlineData("6C 7C 8C 9C 10C JC 5C KH 2H", "6C 7C 8C 9C 10C JC", "5C", "5C 6C 7C 8C 9C 10C JC")]
    public void A_card_dropped_on_a_group_goes_to_whichever_end_it_fits(string hand, string meld, string dropped, string after)
    {
        using var t = MyTurn(hand: hand, jokers: true);
        t.TouchTake(false);
        t.Select(meld.Split(' '));
        t.Match.Meld();
        t.Settle();
        var group = Sequence(t, 0);
        Assert.Equal(meld, Cells(group));
        Assert.True(t.Match.DropCardOnGroup(t.View(dropped), group), t.Popups.Last?.Message);
        t.Settle();
        Assert.Equal(after, Cells(group));
    }

    /// <summary>
    /// Here the end is chosen by the pointer. The second row must change nothing: KC does not
    /// follow JC while QC is missing.
    /// </summary>
    [Theory]
    [InlineData("6C 7C 8C 9C 10C JC QC 5C 2H", "6C 7C 8C 9C 10C JC QC", "5C", true, "5C 6C 7C 8C 9C 10C JC QC")]
    [InlineData("6C 7C 8C 9C 10C JC 5C KC 2H", "6C 7C 8C 9C 10C JC", "KC", false, "6C 7C 8C 9C 10C JC")]
    [InlineData("6H JK 8H 5H 9H 2C KD 4C 3C", "6H JK 8H", "5H", true, "5H 6H JK 8H")]
    [InlineData("6H JK 8H 5H 9H 2C KD 4C 3C", "6H JK 8H", "9H", false, "6H JK 8H 9H")]
    public void A_card_dragged_onto_either_end_of_a_group_is_added_where_it_fits(string hand, string meld, string dragged, bool leftEnd, string after)
    {
        using var t = MyTurn(hand: hand, jokers: true);
        t.TouchTake(false);
        t.Select(meld.Split(' '));
        t.Match.Meld();
        t.Settle();
        var group = Sequence(t, 0);
        var area = group.Rect.WorldRect;
        // Aims 8 units inside the edge, so the release still falls on the group and clearly near
        // one end.
        var end = new System.Numerics.Vector2(leftEnd ? area.X + 8 : area.X + area.Width - 8, area.Y + area.Height / 2);
        var card = t.View(dragged);
        var input = RummyNine.Engine.UI.EventSystem.For(t.Scene).Input;
        var from = card.Rect.WorldRect.Center + new System.Numerics.Vector2(0, 20);
        input.MovePointer(from);
        t.Tick();
        input.PressPointer(from);
        t.Tick();
        // Moves in twelve steps with a tick after each, so the drag is processed over several
        // frames, as a real one would be, before the release.
        for (var i = 1; i <= 12; i++)
        {
            input.MovePointer(System.Numerics.Vector2.Lerp(from, end, i / 12f));
            t.Tick();
        }
        input.ReleasePointer(end);
        t.Tick();
        t.Settle();
        Assert.Equal(after, Cells(group));
    }

    [Fact]
    public void Cards_are_added_to_table_groups_by_drop_and_by_the_group_view()
    {
        using var t = MyTurn(hand: "5H 6H 7H 8H 4H 3H 9D KS 2C", stockTop: "JS");
        t.TouchTake(false);
        t.Select("5H", "6H", "7H");
        t.Match.Meld();
        t.Settle();
        var group = Sequence(t, 0);

        Assert.True(t.Match.DropCardOnGroup(t.View("8H"), group));
        t.Settle();
        Assert.Equal("5H 6H 7H 8H", Cells(group));

        // 9D follows 8H in rank but not in suit, so the drop is refused and the group stays as it
        // was.
        Assert.False(t.Match.DropCardOnGroup(t.View("9D"), group));
        Assert.Equal(L("GameplayMenu.Key35"), t.Popups.Last!.Message);

        var closed = false;
        // Two cards are added in one go and selected in descending order; both belong in front,
        // giving 3H 4H before 5H.
        t.Select("4H", "3H");
        Assert.True(t.Match.AddSelectedCardsToGroup(group, () => closed = true));
        t.Settle();
        Assert.Equal("3H 4H 5H 6H 7H 8H", Cells(group));
        // The confirmation is a notice: nothing waits for an answer, the view closes at once.
        Assert.Equal(L("GameplayMenu.Key36") + "!", t.Popups.Last!.Title);
        Assert.Equal(L("GameplayMenu.Key34"), t.Popups.Last.Message);
        Assert.True(t.Popups.Last.IsNotice);
        Assert.Null(t.Popups.Open);
        Assert.True(closed);
        Assert.Equal("9D KS 2C JS", t.HandText());
        // Three cards melded, one dropped and two added make six, so additions to a group count as
        // melded too. The turn goes on, as only a discard or an empty hand ends it here.
        Assert.Equal(6, t.Me.meldedCount);
        Assert.True(t.Turn.isMyTurn);
    }

    [Fact]
    public void A_player_down_to_one_card_may_add_it_to_a_group_before_taking_and_wins_at_once()
    {
        using var t = MyTurn();
        t.TouchTake(false);
        t.Select("5H", "6H", "7H");
        t.Match.Meld();
        t.Settle();
        t.Match.InGamePlayers[1].ClearCards();
        // Seat 0 now holds one card that fits the sequence, with no card taken this turn.
        t.Me.ClearCards();
        t.Me.AddCardInHand(true, t.Cards("8H")[0], false, false, false, t.Me.ID);
        // Sets the turn back to a state without a take, which normally blocks additions. Holding a
        // single card lifts that rule, and laying it empties the hand.
        t.Turn.grabbedCount = 0;
        t.Match.DropCardOnGroup(t.View("8H"), Sequence(t, 0));
        t.Settle();
        Assert.Equal(GameConstants.GameStatus.Completed, t.Match.GameStatus);
        // The index still points at seat 0: the win is declared before the turn could pass on.
        Assert.Equal(0, t.Data.TurnIndex);
    }

    [Fact]
    public void With_two_cards_in_hand_an_addition_needs_a_take_first()
    {
        using var t = MyTurn();
        t.TouchTake(false);
        t.Select("5H", "6H", "7H");
        t.Match.Meld();
        t.Settle();
        // Seven cards are left after the meld, so the exception for a single card does not apply.
        // 8H would fit the sequence, which leaves the missing take as the only reason for the
        // refusal.
        t.Turn.grabbedCount = 0;
        Assert.False(t.Match.DropCardOnGroup(t.View("8H"), Sequence(t, 0)));
        Assert.Equal(L("GameplayMenu.Key43"), t.Popups.Last!.Message);
    }

    [Fact]
    public void A_free_joker_is_moved_to_the_other_end_so_the_card_it_stood_for_can_be_laid()
    {
        using var t = MyTurn(hand: "JK 5C 6C 4C 9D KS QH 3H 8C", stockTop: "JS", jokers: true);
        t.TouchTake(false);
        t.Select("JK", "5C", "6C");
        t.Match.Meld();
        t.Settle();
        var group = Sequence(t, 0);
        Assert.Equal("JK 5C 6C", Cells(group));
        // The joker stands for 4C, the very card the player holds, so 4C has no place until the
        // joker moves.
        Assert.Equal("4", group.SimpleCards[0].jokerInfo!.name);
        var free = group.GetFreeJokerIndex(group.SimpleCards);
        Assert.Equal(0, free);
        // At the other end the joker takes the value that continues the run, 7 after 6C, and frees
        // the left end for 4C. The false marks a local move, in contrast to a received one.
        group.SwitchFreeJoker(free, false);
        Assert.Equal("5C 6C JK", Cells(group));
        Assert.Equal("7", group.SimpleCards[2].jokerInfo!.name);
        Assert.True(t.Match.DropCardOnGroup(t.View("4C"), group));
        Assert.Equal("4C 5C 6C JK", Cells(group));
        t.Settle();
    }

    [Fact]
    public void A_meld_that_empties_the_hand_declares_the_winner_before_the_turn_moves()
    {
        // Four cards in hand plus the 9H from the stock form one run of five, so the meld alone
        // empties the hand and no discard follows.
        using var t = MyTurn(hand: "5H 6H 7H 8H", stockTop: "9H");
        var other = t.Seat(1);
        t.TouchTake(false);
        t.Select("5H", "6H", "7H", "8H", "9H");
        t.Match.Meld();
        t.Settle();
        Assert.Equal(GameConstants.GameStatus.Completed, t.Match.GameStatus);
        Assert.Equal(0, t.Data.TurnIndex);
        Assert.Equal(1, t.Data.matchNumber);
        Assert.Equal(0, t.Me.LastMatchScore);
        // 2D 3D 4D 5D 6D 8S 9S 10S JD left in hand.
        Assert.Equal(57, other.LastMatchScore);
        Assert.Equal(57, other.accumulatedScore);
        // The end of the hand also clears the table: stock, hands, groups and card views are all
        // empty once the scores are written.
        Assert.Equal(0, t.Match.shuffledCards.Count);
        Assert.All(t.Match.InGamePlayers, p => Assert.Equal(0, p.GetCardsinHand()));
        Assert.False(Sequence(t, 0).isActive);
        Assert.Empty(t.Hand.Views);
    }

    [Fact]
    public void A_selection_left_at_the_end_of_a_hand_does_not_reach_the_next_hand()
    {
        using var t = MyTurn();
        t.Select("2C", "9D");
        // Sets the status by hand to reach the end of a hand with two cards still selected, which
        // playing to a win would not leave behind.
        t.Match.GameStatus = GameConstants.GameStatus.Completed;
        t.Match.EndGame();
        Assert.Empty(t.Match.selectedCards);
        t.Match.StartGame(false);
        t.WaitForDeal();
        Assert.Empty(t.Match.selectedCards);
        // The views are checked as well as the list, since a view could still look selected after
        // the list is emptied.
        Assert.All(t.Hand.Views, v => Assert.False(v.isSelected));
        Assert.All(t.Match.InGamePlayers, p => Assert.Equal(9, p.GetCardsinHand()));
    }

    /// <summary>
    /// In the first row five cards are melded and the score stays at 20. In the second the melds
    /// hold 5 + 4 = 9 cards, so the hand is perfect and 20 - 10 = 10. Its last card, 6C, would
    /// extend the clubs but is discarded, which keeps the win on the discard path.
    /// </summary>
    [Theory]
    [InlineData("5H 6H 7H 8H 9D", "9H", "5H 6H 7H 8H 9H", "9D", 20, false)]
    [InlineData("5H 6H 7H 8H 9H 2C 3C 4C 5C", "6C", "5H 6H 7H 8H 9H|2C 3C 4C 5C", "6C", 10, true)]
    public void A_discard_that_empties_the_hand_wins_and_melding_nine_cards_in_the_turn_takes_ten_points_off(
        string hand, string stockTop, string melds, string discard, int score, bool perfect)
    {
        using var t = MyTurn(hand: hand, stockTop: stockTop);
        t.Me.accumulatedScore = 20;
        t.TouchTake(false);
        foreach (var meld in melds.Split('|'))
        {
            t.Select(meld.Split(' '));
            t.Match.Meld();
        }
        t.Settle();
        t.Select(discard);
        Assert.True(t.Match.Discard(null, true));
        t.Settle();
        Assert.Equal(GameConstants.GameStatus.Completed, t.Match.GameStatus);
        Assert.Equal(score, t.Me.accumulatedScore);
        Assert.Equal(perfect, t.Me.isPerfectHand);
    }
}
