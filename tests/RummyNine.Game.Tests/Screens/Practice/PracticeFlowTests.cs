/*
 * Drives the practice screen through a full menu scene, by clicks and Escape in the first class
 * and by Tab, arrows, Space and Enter in the second. ToPractice brings a new scene from guest
 * login to the practice screen; the tests then follow the choices made there into the cards
 * manager, the economy and the match data. Coins tie many steps together: the entry fee is taken
 * when the match-type choice opens and returned when that choice is closed. Screens change over
 * time, so Settle has to run between a click and a check of the new screen.
 */
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Cards;
using RummyNine.Game.Economy;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Persistence;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Practice;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Tests.Screens.Menus;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.Tests.Screens.Practice;

/// <summary>A guest from the start screen through the main menu and the game mode to a practice table, and back.</summary>
public sealed class PracticeFlowTests
{
    private const string Practice = "Canvas/Menus/PracticeScreen";

    /// <summary>Guest play confirmed, then the play button and the practice card: the practice screen is shown.</summary>
    private static void ToPractice(MenuTestScene s)
    {
        // Needs a scene still on its start screen, since the first click goes to a tab there. The
        // two state checks make a broken route fail here and not later in the calling test.
        s.Click("Canvas/Menus/StartScreen/Panel/GuestTab");
        s.Settle();
        s.Click("Canvas/Menus/StartScreen/Panel/Pages/GuestPage/GuestButton");
        s.Settle();
        Assert.Equal(States.Main, s.Menu.currentState);
        s.Click("Canvas/Menus/MainMenuScreen/PlayButton");
        s.Settle();
        s.Click("Canvas/Menus/GameModeScreen/PracticeCard/PracticeButton");
        s.Settle();
        Assert.Equal(States.Practice, s.Menu.currentState);
    }

    [Fact]
    public void Guest_play_opens_the_main_menu_with_the_guests_stored_coins_and_default_card_values()
    {
        var settings = new MemorySettingsStore();
        // The balance is stored under the guest prefix before the scene is built, so that the
        // guest login finds it.
        settings.SetInt(PlayerPrefsManager.GUEST_PREFIX + PlayerPrefsManager.COINS, 420);
        using var s = new MenuTestScene(settings);
        s.Click("Canvas/Menus/StartScreen/Panel/GuestTab");
        s.Settle();
        // The guest page explains the choice; its button goes straight in, with no question that repeats it.
        s.Click("Canvas/Menus/StartScreen/Panel/Pages/GuestPage/GuestButton");
        // Checked before Settle, so that a question opened by the click itself would be seen.
        Assert.False(s.Popup.IsOpen);
        s.Settle();
        Assert.Equal(States.Main, s.Menu.currentState);
        Assert.Equal("420", s.Find("Canvas/Menus/MainMenuScreen/Coins/Count").GetComponent<Text>()!.Content);
        Assert.Equal("Guest", s.Find("Canvas/Menus/MainMenuScreen/PlayerName").GetComponent<Text>()!.Content);
        // Five values joined by bars, in the index order SetCardValue takes: the joker's 15 at
        // index 0, the Jack's 10 at index 1.
        Assert.Equal("15|10|10|10|10", s.Scene.GetInstance<CardsManager>()!.honorCards.ToString());
    }

    [Fact]
    public void A_table_of_three_seats_with_jokers_in_sets_and_30_second_turns_is_played_to_its_end_and_back_to_the_main_menu()
    {
        using var s = new MenuTestScene();
        ToPractice(s);
        var economy = s.Scene.GetInstance<EconomyManager>()!;
        var l = s.Listener<PracticeMatchMenuEventListener>(States.Practice);
        var start = economy.coins.Count;

        // The list holds an index, not a number of seats: index 1 gives the three seats checked in
        // the match data below.
        l.maxPlayers.Value = 1; // two computer players
        // Both joker rules start switched on, so one click turns the sequence rule off and must
        // leave the set rule alone.
        s.Click(Practice + "/Panel/JokerInSequence");
        Assert.False(s.Scene.GetInstance<CardsManager>()!.useJokerInSequence);
        Assert.True(s.Scene.GetInstance<CardsManager>()!.useJokerInSet);
        // The slider holds a step and TurnTime turns it into seconds: step 2 gives 30.
        l.turnTimeSlider.Value = 2;
        Assert.Equal(30, l.TurnTime);

        s.Click(Practice + "/Panel/PlayButton");
        s.Settle();
        // The fee is already gone here, before a match type has been picked.
        Assert.Equal(start - economy.PracticeOffline.EntryFee, economy.coins.Count);
        // Closing the match-type choice gives the fee back.
        s.Click(Practice + "/GameTypePanel/Panel/CloseButton");
        Assert.Equal(start, economy.coins.Count);

        // Play is pressed again after the refund. The balance checked below is one fee under the
        // start, which would fail if the first fee had not come back or the second had been taken
        // twice.
        s.Click(Practice + "/Panel/PlayButton");
        s.Settle();
        s.Click(Practice + "/GameTypePanel/Panel/SingleButton");
        s.Settle();
        Assert.Equal(States.Gameplay, s.Menu.currentState);
        Assert.Equal(start - economy.PracticeOffline.EntryFee, economy.coins.Count);
        var match = s.Scene.GetInstance<MatchManager>()!;
        var d = match.matchData;
        Assert.Equal(3, d.numberOfPlayer);
        Assert.Equal(3, match.InGamePlayers.Count);
        Assert.True(d.useJokerInSet);
        Assert.False(d.useJokerInSequence);
        Assert.Equal(30, d.turnTime);
        Assert.Equal(MatchData.GameType.Single, d.gameType);
        Assert.Equal("Guest", match.InGamePlayers[0].playerName);

        // Nobody touches the table: the local player's clock runs out every turn, and the hand still ends.
        var results = s.Scene.GetInstance<ReferenceManager>()!.gameConclusionHandler!;
        // At most 20 * 900 = 18,000 ticks of 0.05 s, which is 900 seconds of game time; the loop
        // stops early once the results are shown.
        for (var i = 0; i < 20 * 900 && !results.IsShown; i++) s.Scene.Tick(0.05f);
        // The message gathers the match, popup, loading and turn state, because a hand that hangs
        // leaves no other trace of where it stopped.
        Assert.True(results.IsShown, $"the hand reached its results: {match.GameStatus} popup {s.Popup.IsOpen} '{s.Popup.header.Content}' '{s.Popup.body.Content}' loading {s.Loading.IsOpen} mine {match.turnSettings.isMyTurn} hand {match.MyPlayer.GetCardsinHand()} t {s.Scene.Time.Time}");
        results.OnClickQuitButton();
        s.Settle();
        Assert.Equal(States.Main, s.Menu.currentState);
        Assert.False(s.Screen(States.Gameplay).ActiveSelf);
    }

    [Fact]
    public void Leaving_a_practice_match_leads_back_to_the_game_mode_choice()
    {
        using var s = new MenuTestScene();
        ToPractice(s);
        s.Click(Practice + "/Panel/PlayButton");
        s.Settle();
        s.Click(Practice + "/GameTypePanel/Panel/TournamentButton");
        s.Settle();
        // The match runs for two seconds before Escape, so the question is asked over a table in
        // play.
        s.Seconds(2);
        s.Key(Key.Escape);
        Assert.Equal(PopupMenuEventListener.Type.Question, s.Popup.ShownType);
        s.Answer(PopupsManager.Responses.positive);
        s.Settle();
        Assert.Equal(States.GameMode, s.Menu.currentState);
    }

    [Fact]
    public void Without_the_coins_for_the_fee_nothing_is_charged_and_yes_opens_the_shop()
    {
        using var s = new MenuTestScene();
        ToPractice(s);
        var economy = s.Scene.GetInstance<EconomyManager>()!;
        // Replaces the balance and does not add to it, as the check for exactly 10 after the click
        // shows. Ten coins do not cover the fee.
        economy.coins.UpdateCoins(10, true);
        s.Click(Practice + "/Panel/PlayButton");
        Assert.Equal(10, economy.coins.Count);
        Assert.Equal("Not enough coins!", s.Popup.header.Content);
        // The match-type choice must stay shut, because reaching it means the fee was paid.
        Assert.False(s.Find(Practice + "/GameTypePanel/Panel").ActiveSelf);
        s.Answer(PopupsManager.Responses.positive);
        s.Settle();
        Assert.Equal(States.Shop, s.Menu.currentState);
    }

    [Fact]
    public void Escape_closes_the_panel_on_top_first_and_then_leaves_each_screen_its_own_way()
    {
        using var s = new MenuTestScene();
        // On the start screen the first Escape asks whether to quit, and the second only closes
        // that question, so no quit is requested.
        s.Key(Key.Escape);
        Assert.Equal("Quit Game", s.Popup.header.Content);
        s.Key(Key.Escape);
        Assert.False(s.Popup.IsOpen);
        Assert.False(s.App.QuitRequested);
        ToPractice(s);
        var economy = s.Scene.GetInstance<EconomyManager>()!;
        var coins = economy.coins.Count;

        s.Click(Practice + "/Panel/PlayButton");
        s.Settle();
        s.Key(Key.Escape);
        s.Settle();
        Assert.Equal(States.Practice, s.Menu.currentState);
        // Escape gives the fee back just as the close button of the match-type choice does.
        Assert.Equal(coins, economy.coins.Count);

        s.Click(Practice + "/Panel/ChangeValuesButton");
        s.Settle();
        s.Key(Key.Escape);
        s.Settle();
        Assert.Equal(States.Practice, s.Menu.currentState);
        Assert.False(s.Find(Practice + "/CardsValuesPanel/Panel").ActiveSelf);

        s.Key(Key.Escape);
        s.Settle();
        Assert.Equal(States.GameMode, s.Menu.currentState);
        s.Key(Key.Escape);
        s.Settle();
        Assert.Equal(States.Main, s.Menu.currentState);
        s.Key(Key.Escape);
        Assert.True(s.Popup.IsOpen);
        // Enter answers yes to the quit question, while Escape on the same question earlier meant
        // no.
        s.Key(Key.Enter);
        Assert.True(s.App.QuitRequested);
    }

    /// <summary>
    /// The joker's list begins at 15, so 20 opens at index 20 - 15 = 5. A value of 11 lies below
    /// the list and opens at index 0; 99 lies above it and opens at index 35, the last entry.
    /// </summary>
    [Theory]
    [InlineData(11, 0)]
    [InlineData(20, 5)]
    [InlineData(99, 35)]
    public void The_values_panel_opens_on_the_players_values_nearest_end_of_the_list_when_outside(int joker, int expectedIndex)
    {
        using var s = new MenuTestScene();
        ToPractice(s);
        var table = s.Scene.GetInstance<CardsManager>()!.honorCards;
        // Values are written straight into the table before the panel opens, because the panel
        // picks its entries from the table on opening.
        table.SetCardValue(0, joker);
        table.SetCardValue(4, 11);
        var panel = s.Listener<PracticeMatchMenuEventListener>(States.Practice).changeValuesPanel;
        s.Click(Practice + "/Panel/ChangeValuesButton");
        s.Settle();
        Assert.Equal(expectedIndex, panel.cardValues[0].Value);
        Assert.Equal("15", panel.cardValues[0].Options[0].Text);
        // The value at index 4 is within its list, so the entry chosen must read 11 exactly.
        Assert.Equal("11", panel.cardValues[4].Options[panel.cardValues[4].Value].Text);

        // Entry 3 of the Jack's list stands for 13. Nothing reaches the table until the save
        // button is clicked.
        panel.cardValues[1].Value = 3;
        s.Click(Practice + "/CardsValuesPanel/Panel/SaveButton");
        s.Settle();
        Assert.Equal(13, table.GetCardValue(1));
        Assert.False(panel.IsOpen);
        Assert.Contains("Jack 13", s.Find(Practice + "/Panel/Values").GetComponent<Text>()!.Content);
    }
}

/// <summary>The practice screen from the keyboard alone.</summary>
public sealed class PracticeKeyboardTests
{
    [Fact]
    public void Tab_reaches_the_list_the_toggles_and_the_slider_and_the_arrows_and_Space_change_them()
    {
        using var s = new MenuTestScene();
        // Goes straight to the practice screen without a guest login, so the coins for the fee are
        // set by hand below.
        s.Menu.ChangeState(States.Practice);
        s.Settle();
        var l = s.Listener<PracticeMatchMenuEventListener>(States.Practice);
        s.Scene.GetInstance<EconomyManager>()!.coins.UpdateCoins(500, true);
        var keyboard = s.Find("Canvas/Menus").GetComponent<MenuKeyboard>()!;
        // Presses Tab until the widget has the focus, at most 12 times. A widget that Tab cannot
        // reach fails the Same check and does not loop for ever.
        void TabTo(object widget)
        {
            for (var i = 0; i < 12 && !ReferenceEquals(keyboard.Focused, widget); i++) s.Key(Key.Tab);
            Assert.Same(widget, keyboard.Focused);
        }

        TabTo(l.maxPlayers);
        s.Key(Key.Down);
        // This result, the toggle ending off and the 40 seconds below all follow from one key
        // press each on the choices the screen opens with. Other defaults would need other numbers
        // here.
        Assert.Equal(3, l.maxPlayers.Value);
        TabTo(l.useJokerInSet);
        s.Key(Key.Space);
        Assert.False(s.Scene.GetInstance<CardsManager>()!.useJokerInSet);
        TabTo(l.turnTimeSlider);
        s.Key(Key.Left);
        Assert.Equal(40, l.TurnTime);
        // Enter presses the screen's main button: play, which opens the match-type choice.
        s.Key(Key.Enter);
        s.Settle();
        Assert.True(l.gameTypeMenu.IsOpen);
    }
}
