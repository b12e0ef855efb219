using RummyNine.Game.Tutorial;
using RummyNine.Game.Gameplay.Screen;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;
using static RummyNine.Game.Tests.Tutorial.TutorialTable;

namespace RummyNine.Game.Tests.Tutorial;

/// <summary>The whole tutorial played as a new player would, and the wrong moves it refuses on the way.</summary>
public sealed class TutorialFlowTests
{
    private const string Meld = Table + "/MeldButton", Discard = Table + "/DiscardButton", Leave = Table + "/LeaveButton",
        Show = Table + "/ShowButton", Stock = Table + "/StockPile", DiscardPile = Table + "/DiscardPile",
        Start = Table + "/CuttingPanel/Panel/StartButton", MoveJoker = GroupView + "/SwitchJokerButton",
        Add = GroupView + "/AddButton", Done = GroupView + "/DoneButton";

    /// <summary>Popup, title, caption and the frames open while it is up.</summary>
    private static void AssertPopup(TutorialTable t, int message, string title, string caption, params int[] frames)
    {
        t.UntilPopup(t.Message(message));
        Assert.Equal(title, t.Popup.header.Content);
        Assert.Equal(caption, t.Popup.neutralBtn.Content);
        Assert.Equal(frames, t.Open);
    }

    /// <summary>Plays from the first popup to the local player's first turn, with the cut played by its buttons.</summary>
    private static void ThroughTheCutAndDeal(TutorialTable t)
    {
        var title = L(TutorialManager.TitleKey);
        AssertPopup(t, 0, title, L("Conclusion.Key1"));
        Assert.Equal(0, t.Task);
        Assert.True(t.Match.distributionCards.IsShown, "the dealing deck waits on the stock pile");
        t.AnswerPopup();

        // The cut: the table's buttons are off meanwhile, the leave button stays on.
        t.Until(() => t.S.Find(Start).ActiveInHierarchy && t.Interactable(Start), "the cut's start button");
        Assert.Equal(1, t.Task);
        foreach (var locked in new[] { Meld, Discard, Show }) Assert.False(t.Interactable(locked), locked);
        Assert.True(t.Interactable(Leave));
        t.Tap(Start);
        t.Seconds(0.5f);
        t.Tap(Start);
        t.Until(() => t.Popup.IsOpen, "the cut result");
        t.AnswerPopup();
        AssertPopup(t, 18, title, L("Conclusion.Key1"));
        Assert.Equal(1, t.Task);
        t.AnswerPopup();
        Assert.Equal(2, t.Task);

        // The fixed deal, then the computer players' turns: the hand does not react meanwhile.
        t.Until(() => t.Match.MyPlayer.GetCardsinHand() == 9, "the deal");
        t.TapCard(0);
        Assert.Equal(0, t.Selected);
        AssertPopup(t, 1, title, L("TutorialMenu.Key70"), 0);
        Assert.Equal("JK KH 9H AD 8S 7S 4S 3S 5C", t.Hand());
        Assert.Equal("6S 7S JK", t.Group(TutorialManager.JokerGroup));
        Assert.True(t.Match.turnSettings.isMyTurn);
        Assert.True(t.Match.MyPlayer.stopTimer);
    }

    [Fact]
    public void The_whole_tutorial_is_played_step_by_step_through_the_controls_and_refuses_every_move_it_did_not_ask_for()
    {
        using var t = new TutorialTable();
        t.ToMainMenu();
        t.StartFromHowToPlay();
        ThroughTheCutAndDeal(t);
        var title = L(TutorialManager.TitleKey);
        var next = L("TutorialMenu.Key70");

        // The table explained part by part, one frame each.
        for (var i = 1; i <= 7; i++)
        {
            AssertPopup(t, i, title, next, i - 1);
            Assert.Equal(i + 1, t.Task);
            // The popup moves out of the way of what it explains (the table's group places fill the middle: no way round them).
            var framed = t.Tutorial.highlighters[i - 1].Area;
            if (i != 6) Assert.False(t.Popup.panel.Rect.WorldRect.Overlaps(framed), $"popup {i} covers its frame {framed}");
            t.AnswerPopup();
        }
        AssertPopup(t, 8, title, L("TutorialMenu.Key65") + "!");
        t.AnswerPopup();

        // Take a card: the stock is framed; the discard pile refuses, hiding the frame while it says so.
        t.Until(() => t.Open.SequenceEqual(new[] { 7 }), "the stock's frame");
        Assert.Equal(10, t.Task);
        t.Tap(DiscardPile);
        Assert.True(t.Popup.IsOpen);
        Assert.Equal(L("TutorialMenu.Key90"), t.Popup.body.Content);
        Assert.Empty(t.Open);
        t.AnswerPopup();
        Assert.Equal(new[] { 7 }, t.Open);
        t.TapCard(0);
        Assert.Equal(0, t.Selected);
        Assert.Equal(10, t.Task);
        t.Tap(Stock);
        t.Until(() => t.Match.MyPlayer.GetCardsinHand() == 10, "the card taken");
        Assert.False(t.Match.turnSettings.CanGrab);

        // Select the 8 of Spades: only that card reacts.
        AssertPopup(t, 9, title, L("TutorialMenu.Key66"));
        Assert.True(t.Interactable(Meld));
        Assert.False(t.Interactable(Discard));
        t.AnswerPopup();
        t.Until(() => t.DynamicCard == TutorialManager.AddedCard && t.Open.SequenceEqual(new[] { t.Dynamic }), "the frame on the 8 of Spades");
        t.TapCard(0);
        t.TapCard(5);
        Assert.Equal(0, t.Selected);
        Assert.Equal(11, t.Task);
        t.TapCard(TutorialManager.AddedCard);
        Assert.Equal(1, t.Selected);
        Assert.Equal("8S", Card(t, 0));
        AssertPopup(t, 10, title, L("TutorialMenu.Key66"));
        t.AnswerPopup();

        // Open the sequence on the table; the selected card cannot be put back meanwhile.
        t.Until(() => t.Open.SequenceEqual(new[] { 9 }), "the group's frame");
        Assert.Equal(12, t.Task);
        Assert.True(t.Tutorial.HasTask);
        t.TapCard(TutorialManager.AddedCard);
        Assert.Equal(1, t.Selected);
        t.Tap(t.Match.tableCardsGroupHandler.GetGroup(TutorialManager.JokerGroup)!.GameObject);
        Assert.Equal(13, t.Task);
        Assert.False(t.Tutorial.HasTask);
        Assert.True(t.S.Find(GroupView).ActiveInHierarchy);

        // Move the joker: the other buttons of the group view stay off, Escape does not close it.
        AssertPopup(t, 11, title, L("TutorialMenu.Key67") + "!", 10);
        t.AnswerPopup();
        Assert.Equal(14, t.Task);
        Assert.Equal(new[] { 10 }, t.Open);
        Assert.False(t.Interactable(Add));
        Assert.False(t.Interactable(Done));
        t.Tap(Done);
        Assert.True(t.S.Find(GroupView).ActiveInHierarchy);
        // Escape cannot close the view here; it asks to leave the tutorial instead, and "No" stays on the step.
        t.S.Key(RummyNine.Engine.UI.Key.Escape);
        Assert.Equal(RummyNine.Game.Screens.Popups.PopupMenuEventListener.Type.Question, t.Popup.ShownType);
        Assert.True(t.Popup.IsOpen);
        Assert.Empty(t.Open);
        t.Tap(t.Popup.negativeBtn.GameObject.Parent!);
        Assert.True(t.S.Find(GroupView).ActiveInHierarchy);
        Assert.Equal(new[] { 10 }, t.Open);
        Assert.Equal(14, t.Task);
        t.Tap(MoveJoker);
        Assert.Equal("JK 6S 7S", t.Group(TutorialManager.JokerGroup));

        // Add the 8 of Spades; the view closes at once (its confirmation is a notice that waits for nothing), which goes on.
        AssertPopup(t, 12, title, L(TutorialManager.GotItKey) + "!", 11);
        t.AnswerPopup();
        Assert.Equal(16, t.Task);
        Assert.False(t.Interactable(MoveJoker));
        Assert.False(t.Interactable(Done));
        Assert.True(t.Interactable(Add));
        t.Tap(MoveJoker);
        Assert.Equal("JK 6S 7S", t.Group(TutorialManager.JokerGroup));
        t.Tap(Add);
        var notice = t.S.Scene.GetInstance<RummyNine.Game.Screens.Popups.PopupsManager>()!.Notice;
        Assert.True(notice.IsShown && notice.body.Content == L("GameplayMenu.Key34"), $"added: '{notice.body.Content}' sel {t.Selected} {t.Match.turnSettings.MeldFailureReason()}");
        Assert.False(t.Popup.IsOpen);
        t.Until(() => t.Group(TutorialManager.JokerGroup) == "JK 6S 7S 8S", "the 8 of Spades in the sequence");
        Assert.Equal(17, t.Task);
        Assert.False(t.S.Find(GroupView).ActiveInHierarchy);
        Assert.False(t.Match.tableCardsGroupHandler.GetGroup(TutorialManager.JokerGroup)!.isClickable);

        // A sequence of one's own: the Joker, the 3 and the 4 of Spades, each in its turn.
        AssertPopup(t, 13, title, next);
        t.AnswerPopup();
        Assert.Equal("JK KH 9H AD 7S 4S 3S 5C", string.Join(" ", t.Hand().Split(' ').Take(8)));
        foreach (var (card, done) in new[] { (0, 0), (6, 1), (5, 2) })
        {
            t.Until(() => t.DynamicCard == card && t.Open.SequenceEqual(new[] { t.Dynamic }), $"the frame on card {card}");
            t.TapCard(card == 0 ? 5 : 1);
            Assert.Equal(done, t.Selected);
            t.TapCard(card);
            Assert.Equal(done + 1, t.Selected);
        }
        AssertPopup(t, 14, title, next);
        t.AnswerPopup();
        t.Until(() => t.Open.SequenceEqual(new[] { 12 }), "the meld button's frame");
        Assert.Equal(19, t.Task);
        Assert.False(t.Interactable(Discard));
        Assert.True(t.Match.turnSettings.CanMeld, t.Match.turnSettings.MeldFailureReason());
        var sel = t.Match.SelectedCards();
        Assert.True(t.Match.Rules.TryMeld(sel).IsMeld, string.Join(" ", sel.Select(RummyNine.Rules.Cards.CardNotation.Format)) + " " + t.Match.matchData.useJokerInSequence);
        t.Tap(Meld);
        t.Until(() => t.Group(TutorialManager.MeldedGroup) != "", "the new sequence", 3);
        Assert.Equal("JK 3S 4S", t.Group(TutorialManager.MeldedGroup));
        Assert.False(t.Match.tableCardsGroupHandler.GetGroup(TutorialManager.MeldedGroup)!.isClickable);

        // Discard the Ace of Diamonds.
        AssertPopup(t, 15, title, next);
        Assert.Equal(20, t.Task);
        t.AnswerPopup();
        t.Until(() => t.DynamicCard == TutorialManager.DiscardedCard, "the frame on the ace");
        Assert.Equal("AD", Card(t, -TutorialManager.DiscardedCard - 1));
        t.TapCard(3);
        Assert.Equal(0, t.Selected);
        t.TapCard(TutorialManager.DiscardedCard);
        Assert.Equal(1, t.Selected);
        AssertPopup(t, 16, title, next);
        t.AnswerPopup();
        t.Until(() => t.Open.SequenceEqual(new[] { 13 }), "the discard button's frame");
        Assert.Equal(22, t.Task);
        Assert.True(t.Interactable(Discard));
        var seat1 = t.Match.InGamePlayers[1].GetCardsinHand();
        t.Tap(Discard);

        // The discard's end of turn reports at 23, which changes nothing: the turn stays, the last popup ends it.
        AssertPopup(t, 17, L("TutorialMenu.Key69") + "!", L("Conclusion.Key1"));
        Assert.Equal(23, t.Task);
        Assert.False(t.Tutorial.HasTask is false, "a report at 23 is still taken, and ignored");
        t.Tutorial.DoTask();
        Assert.Equal(23, t.Task);
        Assert.True(t.Popup.IsOpen);
        Assert.Equal("AD", RummyNine.Rules.Cards.CardNotation.Format(t.Match.discardedCards.CardOnTop));
        Assert.Equal(5, t.Match.MyPlayer.GetCardsinHand());
        Assert.Equal("KH 9H 7S 5C 5C", t.Hand());
        t.Seconds(2);
        Assert.Equal(23, t.Task);
        Assert.Same(t.Match.MyPlayer, t.Match.CurrentPlayer);
        Assert.Equal(seat1, t.Match.InGamePlayers[1].GetCardsinHand());
        t.AnswerPopup();
        t.S.Settle();

        Assert.Equal(States.Main, t.S.Menu.currentState);
        Assert.False(t.Tutorial.IsRunning);
        Assert.Equal(0, t.Task);
        Assert.Equal(0, t.Tutorial.highlightersIndex);
        Assert.Empty(t.Open);
        Assert.All(t.S.Find(Table).GetComponent<GameplayMenuEventListener>()!.btns, b => Assert.True(b.Interactable));
    }

    /// <summary>The card text of the selection's card at <paramref name="i"/>, or of hand card -i-1 when negative.</summary>
    private static string Card(TutorialTable t, int i) => RummyNine.Rules.Cards.CardNotation.Format(
        i >= 0 ? t.Match.SelectedCards()[i] : t.Match.HandCards.Views[-i - 1].card!);
}
