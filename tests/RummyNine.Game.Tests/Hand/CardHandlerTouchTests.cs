/*
 * Plays the local hand through pointer input on a test table and checks the row, the selection,
 * the discard pile and the groups afterwards. MyTurn deals known cards and gives the local seat
 * the turn. A test then taps or drags through TableTouch, ticks frames until glides and flights
 * are over, and reads the result from the match. Positions are read after the row has settled, and
 * pointer input is followed by a tick before its effect is checked. Tests that need the button
 * held across several phases drive the scene's input step by step. A test owns the tables it makes
 * and disposes them.
 */
using System.Numerics;
using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Hand;
using RummyNine.Game.Match;
using RummyNine.Game.Tests.Support;
using static RummyNine.Game.Tests.Support.MatchTestTableTexts;

namespace RummyNine.Game.Tests.Hand;

/// <summary>The local hand played with the mouse: taps select, drags reorder, drops discard or add to a group.</summary>
public sealed class CardHandlerTouchTests
{
    /// <summary>
    /// Nine cards in row order, left to right. Tests compare the whole row with this string, so a
    /// change here also changes the expected rows and indexes.
    /// </summary>
    private const string MyHand = "5H 6H 7H 8H 2C 9D KS QC 4S";

    /// <summary>
    /// The order matters: the deal must exist before FixDeal replaces its cards, and the row must
    /// settle before a test reads card positions. The caller has to dispose the returned table.
    /// </summary>
    private static (MatchTestTable T, TableTouch Touch) MyTurn(string hand = MyHand, string stockTop = "3D")
    {
        var t = new MatchTestTable(2, jokers: true);
        t.StartAndDeal();
        // The first hand is the local one and the second the opponent's. "QD" lies face up on the
        // discard pile, and stockTop is the card the next draw from the stock gives.
        t.FixDeal(new[] { hand, "2D 3C 4D 5D 6D 8S 9S 10S JD" }, "QD", stockTop);
        t.GiveTurnToMe();
        var touch = new TableTouch(t);
        touch.Settle();
        return (t, touch);
    }

    /// <summary>
    /// Follows the order of the views, not of the player's cards, so it shows what a drag did to
    /// the row.
    /// </summary>
    private static string Row(MatchTestTable t) => string.Join(" ", t.Hand.Views.Select(v => CardNotation.Format(v.card!)));

    /// <summary>
    /// Null stands for a hidden badge, which keeps "not selected" apart from any number text.
    /// </summary>
    private static string? Badge(CardHandler v) => v.selectedCountBg!.ActiveSelf ? v.selectedCountTxt!.Content : null;

    [Fact]
    public void Tapping_three_cards_numbers_their_badges_and_untapping_the_second_renumbers_the_third()
    {
        var (t, touch) = MyTurn();
        // This declares a real variable named _, so the table is disposed when the test ends.
        using var _ = t;
        var a = t.View("5H");
        var b = t.View("9D");
        var c = t.View("KS");
        touch.Tap(a);
        touch.Tap(b);
        touch.Tap(c);
        Assert.Equal(new[] { "1", "2", "3" }, new[] { Badge(a), Badge(b), Badge(c) });
        Assert.Equal(CardHandler.higlightedPos, a.face!.Rect.AnchoredPosition);

        touch.Tap(b);
        Assert.Null(Badge(b));
        Assert.Equal(Vector2.Zero, b.face!.Rect.AnchoredPosition);
        // KS was third. With 9D gone from the selection only 5H stands before it, so its badge
        // falls from 3 to 2.
        Assert.Equal("2", Badge(c));
        Assert.Equal(new[] { a, c }, t.Match.SelectedViews());
        // Three taps to select and one to unselect make four slides, so unselecting sounds too.
        Assert.Equal(4, t.Sounds.Played.Count(n => n == RummyNine.Game.Match.MatchSoundNames.SlideCard));
    }

    [Fact]
    public void The_selection_names_cards_by_id_and_the_hand_shows_it_even_for_two_equal_cards_and_a_reordered_row()
    {
        // Three seats play with two decks, so the hand can hold the same card twice.
        using var t = new MatchTestTable(3);
        t.StartAndDeal();
        t.FixDeal(new[] { "5H 5H 7H 8H 2C 9D KS QC 4S", "2D 3C 4D 5D 6D 8S 9S 10S JD", "3H 4H 6C 7C 8C 9C 10C JC QH" }, "QD", "3D");
        t.GiveTurnToMe();
        // View("5H") could not tell the two fives apart, so they are taken by their place at the
        // start of the row.
        var fives = t.Hand.Views.Take(2).ToArray();
        var king = t.View("KS");

        t.Match.AddInSelectedCards(true, king.card!);
        t.Match.AddInSelectedCards(true, fives[1].card!);
        // The selection holds ids in the order of selecting. An id belongs to one physical card,
        // so the second five is found although the first has the same rank and suit.
        Assert.Equal(new[] { t.Match.CardIds.IdOf(king.card!), t.Match.CardIds.IdOf(fives[1].card!) }, t.Match.selectedCards);
        Assert.Equal(new[] { null, "2", "1" }, new[] { Badge(fives[0]), Badge(fives[1]), Badge(king) });
        Assert.Equal(Vector2.Zero, fives[0].face!.Rect.AnchoredPosition);
        Assert.Equal(CardHandler.higlightedPos, fives[1].face!.Rect.AnchoredPosition);

        // Index 8 is the last of nine places. The badge must travel with its card and not stay
        // with the place in the row.
        t.Hand.MoveInRow(fives[1], 8);
        Assert.Equal("2", Badge(fives[1]));
        t.Match.AddInSelectedCards(false, king.card!);
        Assert.Equal(new[] { null, "1", null }, new[] { Badge(fives[0]), Badge(fives[1]), Badge(king) });
        t.Match.DropSelection();
        Assert.All(t.Hand.Views, v => Assert.False(v.isSelected));
    }

    [Fact]
    public void Dragging_a_card_left_past_its_neighbour_moves_the_placeholder_and_a_release_on_the_felt_keeps_the_new_place()
    {
        var (t, touch) = MyTurn();
        using var _ = t;
        var card = t.View("7H");
        var left = t.View("6H");
        var from = TableTouch.On(card);
        // The target is 30 units left of the neighbour's centre at an unchanged height, so the
        // card passes 6H but stays over the row, away from the discard pile.
        var to = new Vector2(TableTouch.CenterOf(left.GameObject).X - 30, from.Y);
        // No sibling index is negative, so -1 would show that the callback never ran.
        var placeholderAt = -1;
        touch.Drag(from, to, () => placeholderAt = t.Hand.PlaceHolder.SiblingIndex);
        // The row starts 5H, 6H, 7H at indexes 0, 1, 2. Passing 6H moves the gap from 2 to 1, and
        // the release puts 7H there.
        Assert.Equal(1, placeholderAt);
        t.Tick(20);
        Assert.Equal("5H 7H 6H 8H 2C 9D KS QC 4S", Row(t));
        Assert.False(t.Hand.PlaceHolder.ActiveSelf);
        Assert.Equal(9, t.Me.GetCardsinHand());
        // A drag ends with a release over the hand as a tap does, but must not select the card.
        Assert.False(card.isSelected);
    }

    [Fact]
    public void A_card_that_does_not_react_ignores_taps_and_drags()
    {
        var (t, touch) = MyTurn();
        using var _ = t;
        var card = t.View("8H");
        card.isDragable = false;
        touch.Tap(card);
        Assert.False(card.isSelected);
        Assert.Empty(t.Match.selectedCards);

        touch.Drag(TableTouch.On(card), TableTouch.CenterOf(t.Match.discardedCards.GameObject));
        t.Tick(20);
        Assert.Equal(MyHand, Row(t));
        // The card must still be a child of the row: a drag that had started could have left it
        // elsewhere even with the order unchanged.
        Assert.Same(t.Hand.Row, card.GameObject.Parent);
        Assert.Single(t.Match.discardedCards.Cards);
    }

    [Fact]
    public void A_card_dropped_on_the_discard_pile_before_taking_is_refused_and_goes_back_to_its_place()
    {
        var (t, touch) = MyTurn();
        using var _ = t;
        var card = t.View("2C");
        var outlineShown = false;
        // The outline is read in the callback because it shows only during the drag; after the
        // release it is hidden again.
        touch.Drag(TableTouch.On(card), TableTouch.CenterOf(t.Match.discardedCards.GameObject), () => outlineShown = t.Match.discardedCards.outline!.ActiveSelf);
        Assert.True(outlineShown);
        Assert.Equal(L("GameplayMenu.Key49"), t.Popups.Last!.Message);
        t.Tick(30);
        Assert.Equal(MyHand, Row(t));
        Assert.False(t.Match.discardedCards.outline!.ActiveSelf);
        Assert.Equal("QD", CardNotation.Format(t.Match.discardedCards.CardOnTop));
    }

    /// <summary>Notes where each card flight goes, and flies it as the table's own flights do.</summary>
    private sealed class FlightTargets(ICardFlights inner) : ICardFlights
    {
        public List<Vector2> To { get; } = new();

        public float FlightDuration => inner.FlightDuration;

        public void FlyCard(Card? card, bool backSide, Vector2 from, Vector2 to, Action? onComplete)
        {
            // Noted before passing on, so the list holds the target as it was when the flight
            // began, whatever the row does later.
            To.Add(to);
            inner.FlyCard(card, backSide, from, to, onComplete);
        }

        /// <summary>
        /// Group flights are passed on without a note, so To counts single cards only.
        /// </summary>
        public void FlyGroup(IReadOnlyList<Card> cards, Vector2 from, Vector2 to, Action? onComplete) => inner.FlyGroup(cards, from, to, onComplete);
    }

    /// <summary>
    /// The false case spreads move, press and release over three frames. The true case puts them
    /// all before one tick, so the draw must work without a frame between press and release.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_card_taken_by_a_tap_flies_straight_to_its_place_at_the_end_of_the_hand(bool pressAndReleaseInOneFrame)
    {
        var (t, touch) = MyTurn();
        using var _ = t;
        var plain = t.Match.Flights;
        var flights = new FlightTargets(plain);
        t.Match.Flights = flights;
        var stock = TableTouch.CenterOf(t.Match.shuffledCards.GameObject);
        if (pressAndReleaseInOneFrame)
        {
            var input = RummyNine.Engine.UI.EventSystem.For(t.Scene).Input;
            input.MovePointer(stock);
            input.PressPointer(stock);
            input.ReleasePointer(stock);
            t.Tick();
        }
        else touch.Tap(t.Match.shuffledCards.GameObject);
        Assert.Single(flights.To);
        // The flight already begun runs on in the inner object. Putting that back keeps later
        // flights off the list.
        t.Match.Flights = plain;
        t.Settle();
        touch.Settle();

        var taken = t.Hand.Views[^1];
        Assert.Equal("3D", CardNotation.Format(taken.card!));
        var landed = taken.GameObject.Rect.WorldPosition;
        // The target was fixed at the tap, before the row had made room. Being within 2 units of
        // the settled card means the card did not land elsewhere and then jump.
        Assert.True(Vector2.Distance(flights.To[0], landed) < 2f, $"flew to {flights.To[0]}, sits at {landed}");
    }

    [Fact]
    public void After_taking_a_card_dropped_on_the_discard_pile_is_discarded_and_the_turn_passes()
    {
        var (t, touch) = MyTurn();
        using var _ = t;
        touch.Tap(t.Match.shuffledCards.GameObject);
        t.Settle();
        touch.Settle();
        // Nine dealt and one drawn make ten; the discard below brings the hand back to nine.
        Assert.Equal(10, t.Me.GetCardsinHand());
        var card = t.View("KS");
        touch.Drag(TableTouch.On(card), TableTouch.CenterOf(t.Match.discardedCards.GameObject));
        t.Settle();
        Assert.Equal("KS", CardNotation.Format(t.Match.discardedCards.CardOnTop));
        Assert.Equal(9, t.Me.GetCardsinHand());
        Assert.Equal(9, t.Hand.Views.Count);
        Assert.False(t.Turn.isMyTurn);
        t.AssertCardTotal();
    }

    [Fact]
    public void A_card_dropped_on_a_sequence_on_the_table_joins_it()
    {
        var (t, touch) = MyTurn();
        using var _ = t;
        touch.Tap(t.Match.shuffledCards.GameObject);
        t.Settle();
        touch.Settle();
        // The taps select the run, and the button then melds the selection into a new group on the
        // table.
        foreach (var c in new[] { "5H", "6H", "7H" }) touch.Tap(t.View(c));
        touch.Tap(t.Match.GameObject.Scene.Root.Find("Canvas/Table/MeldButton")!);
        t.Settle();
        touch.Settle();
        var group = t.Groups.Current.groups[0];
        Assert.Equal(3, group.SimpleCards.Count);

        touch.Drag(TableTouch.On(t.View("8H")), group.Rect.WorldRect.Center);
        t.Settle();
        Assert.Equal("5H 6H 7H 8H", string.Join(" ", group.SimpleCards.Select(CardNotation.Format)));
        // Nine dealt plus one drawn, less three melded and one added to the group, leaves six.
        Assert.Equal(6, t.Me.GetCardsinHand());
        Assert.Equal(6, t.Hand.Views.Count);
        t.AssertCardTotal();
    }
    [Fact]
    public void A_card_held_when_the_hand_is_cleared_goes_with_the_hand_and_does_not_come_back_on_release()
    {
        var (t, touch) = MyTurn();
        using var _ = t;
        t.Match.LoadNextTurn(false);
        var card = t.View("9D");
        var input = RummyNine.Engine.UI.EventSystem.For(t.Scene).Input;
        var from = TableTouch.On(card);
        input.MovePointer(from);
        t.Tick();
        input.PressPointer(from);
        t.Tick();
        // The button stays down from here on, so the hand is cleared in the middle of a drag.
        input.MovePointer(from + new Vector2(0, -150));
        t.Tick();
        Assert.True(card.isDragging);

        // The end of the hand (or leaving) clears the local hand while the card is held.
        t.Match.ClearPlayers();
        t.Tick();
        input.ReleasePointer(from + new Vector2(0, -150));
        // Thirty frames give a return glide time to run, so a card put back late would still be
        // found.
        t.Tick(30);
        Assert.Empty(t.Hand.Views);
        Assert.False(card.GameObject.ActiveInHierarchy);
        Assert.False(card.isDragging);
        Assert.False(t.Hand.PlaceHolder.ActiveSelf);
    }
    [Fact]
    public void A_card_dragged_away_and_released_back_on_its_own_place_keeps_that_place()
    {
        var (t, touch) = MyTurn();
        using var _ = t;
        var card = t.View("9D");
        var input = RummyNine.Engine.UI.EventSystem.For(t.Scene).Input;
        var from = TableTouch.On(card);
        input.MovePointer(from);
        t.Tick();
        input.PressPointer(from);
        t.Tick();
        input.MovePointer(from + new Vector2(0, -120));
        t.Tick();
        // The pointer is back where it started, so the row must come out unchanged although a drag
        // has taken place.
        input.MovePointer(from);
        // Held until the placeholder has glided under the card.
        t.Tick(40);
        input.ReleasePointer(from);
        t.Tick(30);
        Assert.Equal(MyHand, Row(t));
        Assert.False(t.Hand.PlaceHolder.ActiveSelf);
    }
    [Fact]
    public void A_drag_on_one_table_leaves_the_placeholder_of_another_table_in_the_same_process_alone()
    {
        // The table made first is only watched. Its placeholder sprite is noted before the second
        // table exists.
        var (other, _) = MyTurn();
        using var _o = other;
        var otherPlaceholder = other.Hand.PlaceHolder.GetComponent<RummyNine.Engine.UI.Image>()!;
        var before = otherPlaceholder.Sprite;
        var (t, touch) = MyTurn();
        using var _t = t;
        touch.Drag(TableTouch.On(t.View("KS")), TableTouch.On(t.View("KS")) + new Vector2(0, -150));
        Assert.Same(before, otherPlaceholder.Sprite);
        // Shows that the drag did set a sprite on its own table, without which the check above
        // would prove nothing.
        Assert.NotSame(before, t.Hand.PlaceHolder.GetComponent<RummyNine.Engine.UI.Image>()!.Sprite);
    }
    [Fact]
    public void A_card_taken_from_the_discard_pile_and_held_when_the_clock_runs_out_goes_back_and_is_the_forced_discard()
    {
        var t = new MatchTestTable(2, jokers: true, turnTime: 10);
        using var _ = t;
        t.StartAndDeal();
        t.FixDeal(new[] { MyHand, "2D 3C 4D 5D 6D 8S 9S 10S JD" }, "QD", "3D");
        t.GiveTurnToMe();
        var touch = new TableTouch(t);
        t.TouchTake(fromDiscardPile: true);
        touch.Settle();
        var card = t.View("QD");
        var input = RummyNine.Engine.UI.EventSystem.For(t.Scene).Input;
        var from = TableTouch.On(card);
        var held = from + new Vector2(0, -150);
        input.MovePointer(from);
        t.Tick();
        input.PressPointer(from);
        t.Tick();
        input.MovePointer(held);
        t.Tick();
        Assert.True(card.isDragging);
        // Popups may have been shown before, so only the growth from this count is held against
        // the drag.
        var shown = t.Popups.Shown.Count;

        // The limit of 12 lies beyond the turn time of 10, so the clock ends the turn and not the
        // test's patience.
        t.TickUntil(() => !t.Turn.isMyTurn, 12, "the clock to end the turn");
        // Moving on with the same press starts no new drag.
        input.MovePointer(held + new Vector2(40, 0));
        t.Tick();
        Assert.False(card.isDragging);
        input.ReleasePointer(held);
        t.Tick();
        Assert.Equal("QD", CardNotation.Format(t.Match.discardedCards.CardOnTop));
        Assert.Equal(9, t.Me.GetCardsinHand());
        // Compared by reference: this very view must have left the hand, not merely a card that
        // looks like it.
        Assert.DoesNotContain(t.Hand.Views, v => ReferenceEquals(v, card));
        Assert.True(t.Popups.Shown.Count == shown, $"{t.Popups.Shown.Count - shown} refusals while the card was held");
    }
}
