/*
 * Drives the detail view of a card group through a two-player MatchTestTable and checks its
 * buttons, images, popups and keys. TableWithGroup fixes both hands, lays a group made of stock
 * cards and returns the table with the view, and a test then opens that view with
 * OnClickGroupButton(0). Where the player is to change the group, the turn must be given and a
 * card drawn beforehand. Added cards do not arrive at once, so those tests tick until the group
 * has grown. The helper returns a live table, which the calling test disposes.
 */
using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Gameplay.Screen;
using RummyNine.Game.Tests.Support;
using static RummyNine.Game.Tests.Support.MatchTestTableTexts;

namespace RummyNine.Game.Tests.Screens;

/// <summary>The group view opened from a group on the table: its two buttons, the joker exchange and the add.</summary>
public sealed class GroupViewTests
{
    /// <summary>
    /// The default hand has seven cards, so after one draw the player holds eight. It contains 4C
    /// and 8H, which fit at the ends of the club and heart sequences the tests lay.
    /// </summary>
    private static (MatchTestTable T, DetailedCardsMenuEventListener View) TableWithGroup(string group, string hand = "4C 8H 2C 9D KS QC 4S")
    {
        var t = new MatchTestTable(2, jokers: true);
        t.StartAndDeal();
        t.FixDeal(new[] { hand, "2D 3C 4D 5D 6D 8S 9S 10S JD" }, "QD", "3D");
        // The group's cards come out of the stock, so every card of the decks stays accounted for.
        var cards = t.Cards(group).Select(wanted =>
        {
            // Each wanted card is taken out before the next is looked up, so a group with two
            // jokers, such as JK 5C 6C JK, gets two separate cards. First throws if the stock has
            // no matching card left.
            var stock = t.Match.shuffledCards.Cards;
            var c = stock.First(s => s.Equals(wanted));
            stock.Remove(c);
            return c;
        }).ToList();
        t.Match.EvaluateValues(cards);
        t.Groups.AddNewGroup(CardsGroupHandler.Type.Sequence, cards, null, 0);
        var view = t.Scene.GetInstance<RummyNine.Game.Managers.ReferenceManager>()!.Get<DetailedCardsMenuEventListener>()!;
        return (t, view);
    }

    /// <summary>
    /// Reads the table's current groups at each call, so an assertion made after ticking sees the
    /// cards the group holds by then.
    /// </summary>
    private static CardsGroupHandler First(MatchTestTable t) => t.Groups.Current.groups[0];

    [Fact]
    public void Tapping_a_group_opens_the_view_with_both_buttons_inactive_when_nothing_is_selected_and_no_joker_is_free()
    {
        var (t, view) = TableWithGroup("5H 6H 7H");
        using var _ = t;
        t.Groups.OnClickGroupButton(0);
        Assert.True(view.IsOpen);
        // Compares references: the view must work on the table's own group and not on an equal
        // copy.
        Assert.Same(First(t), view.selectedGroup);
        Assert.Equal(-1, view.freeJokerIndex);
        Assert.False(view.btns[DetailedCardsMenuEventListener.SwitchJokerButton].Interactable);
        Assert.False(view.btns[DetailedCardsMenuEventListener.AddButton].Interactable);
        // Counts only active images, since an image that is not needed stays in the list switched
        // off.
        Assert.Equal(3, view.sequenceImages.Count(i => i.GameObject.ActiveSelf));
    }

    /// <summary>
    /// In 8C JK 10C the joker stands for the nine between two cards, and in JK 5C 6C JK both ends
    /// are taken by jokers. Neither leaves a joker that could move to the other end.
    /// </summary>
    [Theory]
    [InlineData("8C JK 10C")]
    [InlineData("JK 5C 6C JK")]
    public void A_group_without_a_free_joker_shows_its_joker_button_faded_with_the_reason(string group)
    {
        var (t, view) = TableWithGroup(group);
        using var _ = t;
        t.Groups.OnClickGroupButton(0);
        var button = view.btns[DetailedCardsMenuEventListener.SwitchJokerButton];
        Assert.False(button.Interactable);
        Assert.Equal(DetailedCardsMenuEventListener.InactiveAlpha, button.GameObject.GetComponent<RummyNine.Engine.UI.CanvasGroup>()!.Alpha);
        Assert.Equal(L("TableHelp.Key40"), button.TooltipText);
    }

    /// <summary>
    /// The joker of JK 5C 6C stands for the four. The exchange moves it to the other end, where it
    /// stands for the seven, and the front is then open for the 4C from the hand: 5C 6C JK becomes
    /// 4C 5C 6C JK.
    /// </summary>
    [Fact]
    public void A_free_joker_is_exchanged_during_the_turn_and_then_the_card_it_freed_can_be_added()
    {
        var (t, view) = TableWithGroup("JK 5C 6C");
        using var _ = t;
        t.GiveTurnToMe();
        t.TouchTake(fromDiscardPile: false);
        t.Groups.OnClickGroupButton(0);
        Assert.Equal(0, view.freeJokerIndex);
        Assert.True(view.btns[DetailedCardsMenuEventListener.SwitchJokerButton].Interactable);
        Assert.Equal(1f, view.btns[DetailedCardsMenuEventListener.SwitchJokerButton].GameObject.GetComponent<RummyNine.Engine.UI.CanvasGroup>()!.Alpha);

        view.OnClickSwitchFreeJokerButton();
        Assert.Equal("5C 6C JK", string.Join(" ", First(t).SimpleCards.Select(CardNotation.Format)));
        Assert.Equal("7", First(t).SimpleCards[2].jokerInfo!.name);

        t.Select("4C");
        // The card was selected while the view was already open, so the opening step is run again
        // to have the add button judged with the new selection.
        view.OnScreenOpened();
        Assert.True(view.btns[DetailedCardsMenuEventListener.AddButton].Interactable);
        view.OnClickMeldButton();
        t.TickUntil(() => First(t).SimpleCards.Count == 4, 5f, "the added card lands in the group");
        Assert.Equal("4C 5C 6C JK", string.Join(" ", First(t).SimpleCards.Select(CardNotation.Format)));
        Assert.Equal(L("GameplayMenu.Key36") + "!", t.Popups.Last!.Title);
        // The success popup was shown, as Last proves, but none may be left open once the card has
        // landed, and the view has closed too.
        Assert.Null(t.Popups.Open);
        Assert.False(view.IsOpen);
    }

    [Fact]
    public void Outside_the_turn_the_joker_exchange_is_refused_with_its_popup()
    {
        var (t, view) = TableWithGroup("JK 5C 6C");
        using var _ = t;
        t.GiveTurnToMe();
        // Passes the turn on after it was given, so the table is in a running match where it is no
        // longer the player's turn.
        t.Match.LoadNextTurn(false);
        t.Groups.OnClickGroupButton(0);
        view.OnClickSwitchFreeJokerButton();
        Assert.Equal(L("GameplayMenu.Key32") + "!", t.Popups.Last!.Title);
        Assert.Equal(L("GameplayMenu.Key33") + "!", t.Popups.Last.Message);
        // The unchanged order shows that the refusal came before any card was moved.
        Assert.Equal("JK 5C 6C", string.Join(" ", First(t).SimpleCards.Select(CardNotation.Format)));
    }

    [Fact]
    public void Closing_the_view_resumes_a_paused_fast_forward()
    {
        var (t, view) = TableWithGroup("5H 6H 7H");
        using var _ = t;
        var screen = view.gameplay!;
        t.GiveTurnToMe();
        t.Match.LoadNextTurn(false);
        // Fast forward has to be running before the view opens, otherwise there would be nothing
        // to pause and nothing to resume on closing.
        screen.OnClickFastForwardButton(1);
        t.Groups.OnClickGroupButton(0);
        Assert.Equal(RummyNine.Game.Match.Data.GameConstants.FastForwardState.Paused, screen.fastForwardState);
        view.OnClickDoneGroupButton();
        Assert.False(view.IsOpen);
        Assert.Equal(RummyNine.Game.Match.Data.GameConstants.FastForwardState.Enabled, screen.fastForwardState);
    }
    [Fact]
    public void Enter_in_the_view_adds_the_selection_but_does_nothing_while_the_add_button_is_inactive()
    {
        var (t, view) = TableWithGroup("5H 6H 7H", hand: "4C 8H 2C 9D KS QC 4S");
        using var _ = t;
        var touch = new RummyNine.Game.Tests.Hand.TableTouch(t);
        t.GiveTurnToMe();
        t.TouchTake(fromDiscardPile: false);
        t.Groups.OnClickGroupButton(0);
        // The number of popups so far is the baseline: Enter with nothing selected must not even
        // bring up a refusal.
        var shown = t.Popups.Shown.Count;
        touch.Key(RummyNine.Engine.UI.Key.Enter);
        Assert.Equal(shown, t.Popups.Shown.Count);
        Assert.True(view.IsOpen);

        // The view is closed and opened again around the selection, so it opens with 8H already
        // chosen and the add button active.
        view.OnClickDoneGroupButton();
        t.Select("8H");
        t.Groups.OnClickGroupButton(0);
        touch.Key(RummyNine.Engine.UI.Key.Enter);
        t.TickUntil(() => First(t).SimpleCards.Count == 4, 5f, "the added card lands in the group");
        Assert.Equal("5H 6H 7H 8H", string.Join(" ", First(t).SimpleCards.Select(CardNotation.Format)));
    }
    [Theory]
    [InlineData("Delete")]
    [InlineData("S")]
    [InlineData("R")]
    public void While_the_view_is_open_the_tables_keys_do_nothing(string key)
    {
        var (t, view) = TableWithGroup("5H 6H 7H");
        using var _ = t;
        var touch = new RummyNine.Game.Tests.Hand.TableTouch(t);
        t.GiveTurnToMe();
        t.TouchTake(fromDiscardPile: false);
        // A selected card gives the keys something to act on, so an unchanged hand afterwards
        // means that the key was really held back.
        t.Select("KS");
        t.Groups.OnClickGroupButton(0);
        touch.Key(Enum.Parse<RummyNine.Engine.UI.Key>(key));
        // Half a second of frames at sixty a second would let a delayed effect of the key show up
        // before the checks.
        t.Tick(30);
        Assert.True(view.IsOpen);
        // Seven cards dealt and one drawn make eight, so none was discarded.
        Assert.Equal(8, t.Me.GetCardsinHand());
        Assert.True(t.Turn.isMyTurn);
        Assert.False(view.gameplay!.IsPanelOpen(GameplayMenuEventListener.ShowPanel));
        Assert.False(view.gameplay.IsPanelOpen(GameplayMenuEventListener.RankingsPanel));
    }
    [Fact]
    public void A_card_another_seat_adds_while_the_view_is_open_shows_in_the_view()
    {
        var (t, view) = TableWithGroup("5H 6H 7H");
        using var _ = t;
        t.Groups.OnClickGroupButton(0);
        Assert.Equal(3, view.sequenceImages.Count(i => i.GameObject.ActiveSelf));
        var stock = t.Match.shuffledCards.Cards;
        // The 4H fits before 5H. It leaves the stock first so that it does not exist twice.
        var four = stock.First(c => c.Equals(t.Cards("4H")[0]));
        stock.Remove(four);
        // As a received addition of another seat arrives.
        First(t).AddCardsAnimationBroadcaster(new List<Card> { four }, null, t.Seat(1).ID, true);
        t.TickUntil(() => First(t).SimpleCards.Count == 4, 5f, "the added card lands in the group");
        // The fourth image must appear without the view being closed and opened again.
        Assert.Equal(4, view.sequenceImages.Count(i => i.GameObject.ActiveSelf));
    }
}
