/*
 * Follows the cut that precedes a tournament deal: a countdown, cards counted up one by one, a
 * stop, a result popup and then the deal. The panel's taskNo marks the stage, 0 for the countdown,
 * 1 for the count and 2 once it has ended, and tests tick the table until the stage they need.
 * Stopping at exactly the number of cards the deal uses takes 5 points off the cutter's
 * accumulated score. The seat after the cutter deals and the one after that plays first.
 */
using RummyNine.Game.Match.Data;
using RummyNine.Game.Tests.Support;

namespace RummyNine.Game.Tests.Match;

public sealed class CutTests
{
    /// <summary>A tournament hand whose cut panel is reopened with the given seat as the cutter.</summary>
    private static MatchTestTable TournamentWithCutter(int cutter, bool jokers = false)
    {
        var t = new MatchTestTable(4, tournament: true, jokers: jokers);
        t.Start();
        var panel = t.Match.cuttingPanel!;
        Assert.True(panel.IsOpen);
        // The panel works out whose cut it is when it opens, so it is closed first and both
        // indices are set before it opens again.
        panel.Close();
        t.Data.cuttingPlayerIndex = cutter;
        t.Data.TurnIndex = cutter;
        panel.Open();
        return t;
    }

    [Theory]
    [InlineData(37, true)]
    [InlineData(36, false)]
    [InlineData(38, false)]
    public void The_local_cutter_earns_the_bonus_only_when_stopping_at_the_cards_the_deal_uses(int stopAt, bool won)
    {
        using var t = TournamentWithCutter(0);
        var panel = t.Match.cuttingPanel!;
        t.Me.accumulatedScore = 20;
        Assert.True(panel.isMyTurn && panel.startBtnShown);
        // Four seats with nine cards each plus the first discard make 4 * 9 + 1 = 37.
        Assert.Equal(37, t.Match.Rules.GetInHandCards(4));

        t.TickUntil(() => panel.taskNo == 1, 5, "the countdown to start the cut");
        t.TickUntil(() => panel.cardsCounting >= stopAt, 30, "the count");
        // TickUntil only promises at least stopAt. This makes sure no frame counted two cards,
        // which would turn the 37 case into a miss.
        Assert.Equal(stopAt, panel.cardsCounting);
        panel.OnClickStartButton(true);

        var popup = t.Popups.Open!;
        Assert.Equal(MatchTestTableTexts.L("GameplayMenu.Key7"), popup.Title);
        if (won)
        {
            Assert.Equal(MatchTestTableTexts.L("GameplayMenu.Key66"), popup.ButtonText);
            Assert.Equal("You stopped the cut at exactly 37 cards, the number the deal needs, and win the bonus: 5 points off your score.", popup.Message);
        }
        else
        {
            Assert.Equal("Ok", popup.ButtonText);
            Assert.Equal($"The deal needs 37 cards. You stopped the cut at {stopAt}, so there is no bonus this time.", popup.Message);
        }
        // Scores count against a player, so the bonus lowers 20 to 15; a miss by one card either
        // way leaves 20.
        t.Popups.Answer();
        Assert.Null(t.Popups.Open);
        Assert.Equal(won ? 15 : 20, t.Me.accumulatedScore);

        // The result stays 4 seconds, then a three-second countdown orders the deal.
        t.AdvanceSeconds(6.5f);
        // The two waits add up to 7 seconds: 6.5 is still short of them, and one more second
        // passes them.
        Assert.Equal(GameConstants.GameStatus.Inprogress, t.Match.GameStatus);
        t.AdvanceSeconds(1f);
        Assert.False(panel.IsOpen);
        Assert.Equal(GameConstants.GameStatus.DealingCards, t.Match.GameStatus);

        t.WaitForDeal();
        t.AssertCardTotal();
        // Seat 0 cut, so seat 1 dealt and seat 2 plays first.
        Assert.Equal(2, t.Data.TurnIndex);
    }

    [Theory]
    [InlineData(37, 15)]
    [InlineData(20, 20)]
    public void A_result_left_open_closes_when_the_deal_starts_and_a_correct_cut_still_earns_its_bonus(int stopAt, int scoreAfter)
    {
        using var t = TournamentWithCutter(0);
        var panel = t.Match.cuttingPanel!;
        t.Me.accumulatedScore = 20;
        t.TickUntil(() => panel.taskNo == 1, 5, "the countdown to start the cut");
        t.TickUntil(() => panel.cardsCounting >= stopAt, 30, "the count");
        panel.OnClickStartButton(true);
        Assert.NotNull(t.Popups.Open);

        // Nobody answers: the countdown orders the deal, and the popup goes with the panel.
        t.TickUntil(() => t.Match.GameStatus == GameConstants.GameStatus.DealingCards, 10, "the deal");
        Assert.Null(t.Popups.Open);
        Assert.False(panel.IsOpen);
        // The bonus does not depend on the popup being answered: 20 becomes 15 by the time the
        // deal starts. It is read again after the deal to show that it is given once.
        Assert.Equal(scoreAfter, t.Me.accumulatedScore);
        t.WaitForDeal();
        Assert.Null(t.Popups.Open);
        Assert.Equal(scoreAfter, t.Me.accumulatedScore);
    }

    [Fact]
    public void A_popup_that_took_the_results_place_stays_open_through_the_deal_and_the_bonus_is_still_given()
    {
        using var t = TournamentWithCutter(0);
        var panel = t.Match.cuttingPanel!;
        t.Me.accumulatedScore = 20;
        t.TickUntil(() => panel.taskNo == 1, 5, "the countdown to start the cut");
        t.TickUntil(() => panel.cardsCounting >= 37, 30, "the count");
        panel.OnClickStartButton(true);
        // The player asks to leave while the result shows: the question replaces it.
        t.Popups.ShowInformation("Leave Match!", "Do you really want to leave?", null, _ => t.Popups.Hide());
        t.TickUntil(() => t.Match.GameStatus == GameConstants.GameStatus.DealingCards, 10, "the deal");
        // The panel may close only its own result. Had it closed whatever popup was open, the
        // player's question would vanish with the deal.
        Assert.Equal("Leave Match!", t.Popups.Open?.Title);
        Assert.Equal(15, t.Me.accumulatedScore);
    }

    [Fact]
    public void The_panel_names_the_local_player_as_you_with_the_verb_that_goes_with_it()
    {
        using var t = TournamentWithCutter(0);
        var panel = t.Match.cuttingPanel!;
        // Seat 0 cuts, so seat 1 deals. The name is coloured and the verb is not, and the verb
        // changes with the person: "You cut" but "Bob deals".
        Assert.Equal("<color=#FFA500>You</color> cut the deck", panel.cuttingPlayerTxt);
        Assert.Equal("<color=#FFA500>" + t.Seat(1).playerName + "</color> deals", panel.dealingPlayerTxt);
        panel.Close();
        // With seat 3 as cutter the count wraps round, (3 + 1) % 4 = 0, and the local player
        // deals.
        t.Data.cuttingPlayerIndex = 3;
        t.Data.TurnIndex = 3;
        panel.Open();
        Assert.Equal("<color=#FFA500>You</color> deal", panel.dealingPlayerTxt);
        // From seat 2 the dealer is seat 3 and the first player seat 0. InitValues alone rewrites
        // the texts, without closing and opening the panel.
        t.Data.cuttingPlayerIndex = 2;
        t.Data.TurnIndex = 2;
        panel.InitValues();
        Assert.Equal("<color=#FFA500>You</color> play first", panel.startingPlayerTxt);
    }

    [Fact]
    public void A_cutter_who_never_stops_lets_every_card_fly_and_misses_the_bonus()
    {
        using var t = TournamentWithCutter(0, jokers: true);
        var panel = t.Match.cuttingPanel!;
        t.TickUntil(() => panel.taskNo == 2, 40, "the count to run out");
        // Four seats use two decks, and with jokers that is 2 * 54 = 108 cards. The count ends by
        // itself at the last one and shows the same "Ok" as any other miss.
        Assert.Equal(108, panel.cardsCounting);
        Assert.Equal("Ok", t.Popups.Open!.ButtonText);
    }

    [Fact]
    public void A_computer_cutter_stops_below_four_tenths_of_the_cards_and_the_master_deals_without_waiting_for_anyone()
    {
        using var t = TournamentWithCutter(3, jokers: true);
        var panel = t.Match.cuttingPanel!;
        Assert.False(panel.isMyTurn);
        Assert.True(panel.IsBotTurn);
        Assert.False(panel.startBtnShown);
        // Nobody presses anything here; the computer stops its own count. A later stage is
        // accepted too, because the panel moves on without waiting.
        t.TickUntil(() => panel.taskNo >= 2, 30, "the computer's cut");
        // Four tenths of 108 is 43.2, and the highest stop allowed here is 42.
        Assert.InRange(panel.cardsCounting, 0, 42);
        // Seat 3 cut: seat 0 deals and seat 1 plays first.
        Assert.Equal("<color=#FFA500>You</color> deal", panel.dealingPlayerTxt);
        Assert.StartsWith("<color=#FFA500>" + t.Seat(1).playerName, panel.startingPlayerTxt);
        // No popup is answered on the way, so the deal has to come from the panel's own countdown.
        t.WaitForDeal();
        Assert.Equal(1, t.Data.TurnIndex);
        t.AssertCardTotal();
    }

    [Fact]
    public void A_person_s_cut_counts_slowly_enough_to_stop_on_the_number()
    {
        using var t = TournamentWithCutter(0);
        var panel = t.Match.cuttingPanel!;
        t.TickUntil(() => panel.taskNo == 1, 5, "the countdown to start the cut");
        t.AdvanceSeconds(1f);
        // At three to five cards a second, reaching 37 takes roughly 7 to 12 seconds, which leaves
        // a person time to aim.
        Assert.InRange(panel.cardsCounting, 3, 5);
    }

    [Fact]
    public void One_press_of_the_cut_button_does_one_thing_even_across_the_countdown()
    {
        using var t = TournamentWithCutter(0);
        var panel = t.Match.cuttingPanel!;
        var button = t.Scene.Root.GetComponentInChildren<RummyNine.Game.Gameplay.Views.CuttingPanelView>(true)!.start;
        t.Tick();
        // During the countdown the button is usable: a click starts the cut at once.
        Assert.Equal(0, panel.taskNo);
        Assert.True(button.IsInteractable());
        t.Click(button.GameObject);
        Assert.Equal(1, panel.taskNo);
        // The count must still be running a second later; if the same click also stopped it,
        // taskNo would have moved past 1.
        t.AdvanceSeconds(1f);
        Assert.Equal(1, panel.taskNo);

        // A press begun on "Start" and let go after the countdown started the cut does not also stop it.
        using var u = TournamentWithCutter(0);
        var later = u.Match.cuttingPanel!;
        var start = u.Scene.Root.GetComponentInChildren<RummyNine.Game.Gameplay.Views.CuttingPanelView>(true)!.start;
        u.Tick();
        var input = RummyNine.Engine.UI.EventSystem.For(u.Scene).Input;
        var at = start.GameObject.Rect.WorldRect.Center;
        // The press is held while the button's meaning changes from start to stop, then released
        // at the same spot, which would otherwise complete a click on the stop button.
        input.PressPointer(at);
        u.Tick();
        u.TickUntil(() => later.taskNo == 1, 5, "the countdown to start the cut");
        input.ReleasePointer(at);
        u.AdvanceSeconds(1f);
        Assert.Equal(1, later.taskNo);
        Assert.True(later.cardsCounting > 0);
    }

    [Fact]
    public void Pressing_the_button_after_the_deal_was_ordered_does_nothing()
    {
        using var t = TournamentWithCutter(0);
        var panel = t.Match.cuttingPanel!;
        // The first press cuts the countdown short and starts the count, the second stops it. Once
        // the result is answered and the button pressed a third time, the deal is ordered at once
        // instead of after the wait.
        panel.OnClickStartButton(true);
        panel.OnClickStartButton(true);
        t.Popups.Answer();
        panel.OnClickStartButton(true);
        Assert.True(panel.isCardDealingStarted);
        Assert.Equal(GameConstants.GameStatus.DealingCards, t.Match.GameStatus);
        panel.OnClickStartButton(true);
        panel.DealCards(true);
        t.WaitForDeal();
        // A second deal set off by the extra press or the direct DealCards call would show up as
        // more than nine cards in a hand.
        Assert.All(t.Match.InGamePlayers, p => Assert.Equal(9, p.GetCardsinHand()));
        t.AssertCardTotal();
    }

    [Fact]
    public void A_computer_cutters_correct_cut_gets_the_bonus_at_once_on_the_master()
    {
        using var t = TournamentWithCutter(2);
        var panel = t.Match.cuttingPanel!;
        var cutter = t.Seat(2);
        cutter.accumulatedScore = 30;
        // Both the match and the panel run timed steps. They are stopped so that the cut in
        // progress cannot add a result of its own to the one given below.
        t.Match.StopAllRoutines();
        panel.StopAllRoutines();
        // Both numbers are 37, so the cut is correct. The score drops from 30 to 25 within the
        // call, since no popup opens for a computer's cut that someone could answer.
        panel.ShowCuttingResults("Ok", "Cut", cutter.playerName, 37, 37, true, false);
        Assert.Equal(25, cutter.accumulatedScore);
        Assert.Null(t.Popups.Open);
    }
}
