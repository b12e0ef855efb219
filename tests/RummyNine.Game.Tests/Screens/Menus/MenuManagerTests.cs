/*
 * Drives MenuManager through ChangeState and checks the screens, positions and states that result.
 * A few ticks after a change show the slide half way, while Settle runs it to its end; the tests
 * depend on choosing the right one. Further tests cover the time scale, the answer to the quit
 * question and the choice of language, whose inputs are set before the scene is built. The
 * coming-soon tests apply only to screens that still carry a ComingSoonMenuEventListener, and
 * return early for the others.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Localization;
using RummyNine.Game.Persistence;
using RummyNine.Game.Screens.ComingSoon;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.Tests.Screens.Menus;

/// <summary>The screen state machine: one screen at a time, the slides of a change, the game speed, the language and quitting.</summary>
public sealed class MenuManagerTests
{
    [Fact]
    public void The_first_start_shows_the_start_screen_alone_with_every_state_in_its_place()
    {
        using var s = new MenuTestScene();
        Assert.Equal(States.Start, s.Menu.currentState);
        // The number of a state is its index in allMenus, so a screen in the wrong slot would
        // break this check as well as a missing one.
        for (var i = 0; i < MenuManager.StatesCount; i++)
        {
            Assert.NotNull(s.Menu.allMenus[i]);
            Assert.Equal(i == (int)States.Start, s.Menu.allMenus[i]!.ActiveSelf);
        }
        Assert.False(s.App.ScreenMaySleep);
        Assert.Equal(60, s.App.TargetFrameRate);
    }

    [Fact]
    public void Changing_to_the_state_shown_does_nothing()
    {
        using var s = new MenuTestScene();
        s.Menu.ChangeState(States.Main);
        s.Settle();
        s.Menu.ChangeState(States.Main);
        // The first change left prevState at Start. Had the second call gone through, prevState
        // would now be Main and, with no tick since, the transition would still be running.
        Assert.Equal(States.Start, s.Menu.prevState);
        Assert.True(s.Menu.transitionC!.IsDone);
    }

    [Fact]
    public void A_higher_state_slides_in_from_the_right_and_going_back_brings_the_lower_one_in_from_the_left()
    {
        using var s = new MenuTestScene();
        s.Menu.ChangeState(States.Main);
        s.Settle();
        var main = s.Screen(States.Main);
        var shop = s.Screen(States.Shop);

        s.Menu.ChangeState(States.Shop);
        // Three ticks are 0.05 seconds, early in the slide, so both screens are still active and
        // off their resting places.
        s.Tick(3);
        Assert.True(shop.Rect.AnchoredPosition.X > 0, "the shop comes from the right");
        Assert.True(main.Rect.AnchoredPosition.X < 0, "the main menu leaves to the left");
        Assert.True(main.ActiveSelf, "the old screen stays while it slides out");
        // Both screens are drawn smaller while they move, the one coming in and the one going out.
        Assert.True(shop.Rect.LocalScale.X < 1 && main.Rect.LocalScale.X < 1);
        s.Settle();
        Assert.False(main.ActiveSelf);
        // The end values are exact: a remainder of the slide would leave the screen slightly off
        // centre or too small.
        Assert.Equal(Vector2.Zero, shop.Rect.AnchoredPosition);
        Assert.Equal(Vector2.One, shop.Rect.LocalScale);

        s.Menu.ChangeState(States.Main);
        s.Tick(3);
        Assert.True(main.Rect.AnchoredPosition.X < 0, "the main menu comes back from the left");
        Assert.True(shop.Rect.AnchoredPosition.X > 0);
        s.Settle();
        Assert.False(shop.ActiveSelf);
        Assert.Equal(States.Shop, s.Menu.prevState);
    }

    [Fact]
    public void A_change_during_a_change_stops_it_and_leaves_only_the_new_screen()
    {
        using var s = new MenuTestScene();
        s.Menu.ChangeState(States.Main);
        // Five ticks are about 0.08 seconds, so the slide to the main menu is still under way when
        // the next change arrives.
        s.Tick(5);
        s.Menu.ChangeState(States.GameMode);
        s.Settle();
        // Start and Main were both active in the broken-off slide, so each of them has to be
        // switched off as well.
        for (var i = 0; i < MenuManager.StatesCount; i++)
            Assert.Equal(i == (int)States.GameMode, s.Menu.allMenus[i]!.ActiveSelf);
    }

    [Fact]
    public void The_game_speed_is_the_time_scale_of_every_frame()
    {
        using var s = new MenuTestScene();
        s.Menu.SetGameSpeed(3);
        s.Tick();
        Assert.Equal(3, s.Scene.Time.TimeScale);
        // A scale written from elsewhere lasts only until the next tick, when the menu manager
        // puts its own speed back. Code that wants another speed has to go through SetGameSpeed.
        s.Scene.Time.TimeScale = 1;
        s.Tick();
        Assert.Equal(3, s.Scene.Time.TimeScale);
    }

    /// <summary>
    /// Only the answer 1 acts; 0 and -1 do nothing but close the popup. On a yes the editor neither
    /// quits nor opens the page, and the web player opens the page without quitting.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, false, false)]
    [InlineData(false, false, -1, false, false)]
    [InlineData(false, false, 1, true, false)]
    [InlineData(false, true, 1, false, true)]
    [InlineData(true, false, 1, false, false)]
    public void The_quit_confirmation_quits_only_on_yes_and_a_web_player_opens_its_page_instead(bool editor, bool web, int response, bool quits, bool opensPage)
    {
        using var s = new MenuTestScene();
        s.Menu.isEditor = editor;
        s.Menu.isWebPlayer = web;
        s.Menu.webplayerQuitURL = "https://example.com/bye";
        // Settings without an argument puts the popup's default captions back before it is shown.
        s.Popup.Settings();
        s.Popup.Show(true, "Alert!", "Are you sure you want to quit the game?", PopupMenuEventListener.Type.Question, s.Menu.QuitGameResponse);
        s.Answer(response);
        Assert.Equal(quits, s.App.QuitRequested);
        Assert.Equal(opensPage, s.App.OpenedUrls.Contains("https://example.com/bye"));
        // Only "no" closes the popup; a positive answer leaves it for the program's end.
        Assert.Equal(response == 1, s.Popup.IsOpen);
    }

    /// <summary>
    /// A stored choice wins over the device's language, and a device language the game does not
    /// know falls back to English.
    /// </summary>
    [Theory]
    [InlineData(null, "German", "German")]
    [InlineData("Spanish", "German", "Spanish")]
    [InlineData(null, "Klingon", "English")]
    public void The_language_is_the_stored_choice_or_else_the_devices(string? stored, string device, string expected)
    {
        var settings = new MemorySettingsStore();
        if (stored is not null) settings.SetString(PlayerPrefsManager.GAME_LANGUAGE, stored);
        // The configure callback runs before the scene is built, so the device language is already
        // set when the game picks its own.
        using var s = new MenuTestScene(settings, services => ((RecordingApplication)services.App).SystemLanguage = device);
        Assert.Equal(expected, s.Scene.GetInstance<LocalizationManager>()!.CurrentLanguage);
    }

    [Fact]
    public void A_screen_not_built_yet_says_it_is_coming_and_back_leads_where_that_screen_would()
    {
        using var s = new MenuTestScene();
        Assert.Equal("Shop", ComingSoonScreenBuilder.ScreenName(States.Shop));
        // Collects the screens that still say coming soon and lead back to the main menu. A state
        // without a menu or without that listener does not match the pattern and is passed over.
        var waiting = Enumerable.Range(0, MenuManager.StatesCount).Select(i => (States)i)
            .Where(st => s.Menu.MenuOf(st)?.GetComponent<ComingSoonMenuEventListener>() is { backState: States.Main }).ToList();
        if (waiting.Count == 0) return; // every screen is built by now
        var state = waiting[0];
        s.Menu.ChangeState(state);
        s.Settle();
        Assert.Equal("Coming soon", s.Find($"Canvas/Menus/{state}Screen/Panel/Heading").GetComponent<Text>()!.Content);
        s.Click($"Canvas/Menus/{state}Screen/Panel/OkButton");
        s.Settle();
        Assert.Equal(States.Main, s.Menu.currentState);
    }
}

/// <summary>Escape on each screen that is not built yet leads where that screen's back would.</summary>
public sealed class ComingSoonBackTests
{
    [Theory]
    [InlineData(States.HowToPlay, States.Main)]
    [InlineData(States.OnlinePlayers, States.Main)]
    [InlineData(States.JoinRoom, States.GameMode)]
    [InlineData(States.CreateGame, States.GameMode)]
    [InlineData(States.FindingOpponent, States.GameMode)]
    [InlineData(States.Profile, States.Main)]
    [InlineData(States.Leaderboard, States.Main)]
    [InlineData(States.Shop, States.Main)]
    [InlineData(States.Notifications, States.Main)]
    public void Escape_leaves_a_coming_soon_screen_for_its_back_screen(States state, States back)
    {
        using var s = new MenuTestScene();
        if (s.Screen(state).GetComponent<ComingSoonMenuEventListener>() is null) return; // built by now
        // The state is entered straight from the start screen, so prevState is Start. Arriving at
        // the expected screen shows that Escape follows the screen's own back state and not the
        // way the player came.
        s.Menu.ChangeState(state);
        s.Settle();
        s.Key(Key.Escape);
        s.Settle();
        Assert.Equal(back, s.Menu.currentState);
    }
}
