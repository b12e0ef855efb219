/*
 * Checks the main menu inside a complete headless scene, replacing outside services by hooks and
 * an in-memory settings store. AsGuest brings a test to the open menu, while tests that need a
 * hook or language in place before the menu first opens build the scene and log in themselves. The
 * signed-in player is also a guest at first, who is then given an email and a credential. Results
 * are read from the menu state, the shared popup, the widgets' texts and the stored settings.
 */
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Account;
using RummyNine.Game.Economy;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Persistence;
using RummyNine.Game.Screens.MainMenu;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Tests.Screens.Menus;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.Tests.Screens.MainMenu;

/// <summary>The main menu of a guest and of a signed-in player, with the services around it as test doubles.</summary>
public sealed class MainMenuTests
{
    private const string Menu = "Canvas/Menus/MainMenuScreen";

    /// <summary>
    /// Hands the guest login's positive answer straight to the start screen's listener instead of
    /// clicking through it, then waits for the slide to end. Settings passed in are read from the
    /// moment the scene is built, so they must be filled beforehand. The caller disposes the
    /// returned scene.
    /// </summary>
    private static MenuTestScene AsGuest(MemorySettingsStore? settings = null)
    {
        var s = new MenuTestScene(settings);
        s.Listener<RummyNine.Game.Screens.Start.StartMenuEventListener>(States.Start).OnGuestLoginResponse(PopupsManager.Responses.positive);
        s.Settle();
        Assert.Equal(States.Main, s.Menu.currentState);
        return s;
    }

    private static string TextAt(MenuTestScene s, string path) => s.Find(path).GetComponent<Text>()!.Content;

    [Fact]
    public void A_guest_asking_for_the_online_players_gets_a_notice_and_stays()
    {
        using var s = AsGuest();
        s.Click(Menu + "/OnlinePlayersButton");
        Assert.Equal("Not Allowed!", s.Popup.header.Content);
        s.Answer(PopupsManager.Responses.neutral);
        s.Settle();
        Assert.Equal(States.Main, s.Menu.currentState);
    }

    [Fact]
    public void The_unread_count_of_a_guest_is_taken_for_the_id_GUEST_and_shown_only_above_zero()
    {
        var asked = new List<string>();
        using var s = new MenuTestScene();
        // Set before the login because the menu asks for the count as it opens. Only the id GUEST
        // yields 3, so a badge showing 3 proves which id was asked for.
        s.Menu.Hooks.UnreadNotifications = id => { asked.Add(id); return id == "GUEST" ? 3 : 0; };
        s.Listener<RummyNine.Game.Screens.Start.StartMenuEventListener>(States.Start).OnGuestLoginResponse(PopupsManager.Responses.positive);
        s.Settle();
        Assert.Equal("GUEST", asked.Last());
        Assert.True(s.Find(Menu + "/NotificationsButton/Badge").ActiveSelf);
        Assert.Equal("3", TextAt(s, Menu + "/NotificationsButton/Badge/Count"));
        s.Menu.Hooks.UnreadNotifications = _ => 0;
        // The event makes the menu ask again, so the badge disappears at zero without the screen
        // being reopened.
        s.Menu.Events.RaiseNotificationAdded();
        Assert.False(s.Find(Menu + "/NotificationsButton/Badge").ActiveSelf);
    }

    /// <summary>
    /// A visible player is one of the seven counted and is left out, giving 7 - 1 = 6. A hidden
    /// player is not in the count, so all seven are others.
    /// </summary>
    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 7)]
    public void Seven_players_online_show_as_six_while_the_player_is_visible(bool visible, int shown)
    {
        using var s = AsGuest();
        var l = s.Listener<MainMenuEventListener>(States.Main);
        s.Menu.Hooks.ShowOnlineStatus = () => visible;
        l.UpdateOnlinePlayersCount(7);
        Assert.Equal($"\u25CF {shown} players online", l.onlinePlayersTxt.Content);
        Assert.False(l.offlineImg.ActiveSelf);
    }

    [Fact]
    public void A_first_time_guest_is_welcomed_not_welcomed_back_and_named_in_the_players_language()
    {
        using var s = new MenuTestScene();
        // The language is chosen before the login so that the name and greeting are already
        // written in German when the menu opens.
        s.Scene.GetInstance<RummyNine.Game.Localization.LocalizationManager>()!.SetLanguage("German");
        s.Listener<RummyNine.Game.Screens.Start.StartMenuEventListener>(States.Start).OnGuestLoginResponse(PopupsManager.Responses.positive);
        s.Settle();
        Assert.Equal("Gast", TextAt(s, Menu + "/PlayerName"));
        Assert.Equal("Willkommen am Tisch", TextAt(s, Menu + "/Greeting"));
        // The stored name stays the one the account service and the rooms know.
        Assert.Equal(RummyNine.Game.Account.PlayerData.GuestName, s.Scene.GetInstance<RummyNine.Game.Account.AccountServiceManager>()!.playerData.Username);
    }

    [Theory]
    [InlineData(1, "English", "\u25CF 1 player online")]
    [InlineData(2, "English", "\u25CF 2 players online")]
    [InlineData(1, "German", "\u25CF 1 Spieler online")]
    [InlineData(2502, "German", "\u25CF 2.502 Spieler online")]
    public void The_online_count_is_worded_for_one_player_and_written_in_the_language(int count, string language, string text)
    {
        using var s = AsGuest();
        s.Scene.GetInstance<RummyNine.Game.Localization.LocalizationManager>()!.SetLanguage(language);
        var l = s.Listener<MainMenuEventListener>(States.Main);
        // With the player hidden nothing is subtracted, so the number passed in is the number
        // shown. Otherwise a count of 1 would become 0 and the singular could not be tested.
        s.Menu.Hooks.ShowOnlineStatus = () => false;
        l.UpdateOnlinePlayersCount(count);
        Assert.Equal(text, l.onlinePlayersTxt.Content);
    }

    [Fact]
    public void Coming_back_after_the_high_ping_kick_shows_the_notice_once()
    {
        using var s = AsGuest();
        var match = s.Scene.GetInstance<MatchManager>()!;
        // The menu is left first, because the kick is noticed when the main menu opens and not
        // while it is already showing.
        s.Menu.ChangeState(States.GameMode);
        s.Settle();
        match.GameStatus = GameConstants.GameStatus.KickedDueToHighPing;
        s.Menu.ChangeState(States.Main);
        s.Settle();
        Assert.Equal("Disconnected!", s.Popup.header.Content);
        // Showing the notice resets the status, which is why the second return below finds nothing
        // to report.
        Assert.Equal(GameConstants.GameStatus.notStated, match.GameStatus);
        s.Answer(PopupsManager.Responses.neutral);
        s.Menu.ChangeState(States.GameMode);
        s.Settle();
        s.Menu.ChangeState(States.Main);
        s.Settle();
        Assert.False(s.Popup.IsOpen);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void A_rewarded_video_watched_to_the_end_adds_exactly_two_coins_and_a_skipped_one_none(bool completed, int gain)
    {
        using var s = AsGuest();
        var economy = s.Scene.GetInstance<EconomyManager>()!;
        var before = economy.coins.Count;
        // The test double reports the end of the video at once, inside the click, so the coins can
        // be checked without waiting.
        s.Menu.Hooks.ShowRewardedAd = done => { done(completed); return true; };
        s.Click(Menu + "/WatchAdButton");
        Assert.Equal(before + gain, economy.coins.Count);
        Assert.True(s.Popup.IsOpen);
        s.Answer(PopupsManager.Responses.neutral);
        // The label groups thousands in the invariant way, so 1002 coins would read 1,002.
        Assert.Equal((before + gain).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), TextAt(s, Menu + "/Coins/Count"));
    }

    [Fact]
    public void Without_an_advert_service_the_advert_button_says_no_video_is_ready()
    {
        using var s = AsGuest();
        // A null hook stands for having no advert service at all, and the click must still end in
        // a message.
        s.Menu.Hooks.ShowRewardedAd = null;
        s.Click(Menu + "/WatchAdButton");
        Assert.Equal("No video is ready to watch right now.", s.Popup.body.Content);
    }

    [Fact]
    public void The_advert_caption_carries_the_prize_in_its_colour()
    {
        using var s = AsGuest();
        // Content keeps the colour tags as raw text, so the comparison covers the prize's colour
        // as well as its amount.
        Assert.Equal("Watch Ad\n<color=#FFD300>+2</color> Coins", s.Listener<MainMenuEventListener>(States.Main).watchAdText.Content);
    }

    [Fact]
    public void A_guest_logs_out_at_once_and_the_start_screen_does_not_sign_in_again()
    {
        using var s = AsGuest();
        s.Click(Menu + "/LogoutButton");
        // Checked before Settle: a guest is not asked to confirm, so no popup may follow the
        // click.
        Assert.False(s.Popup.IsOpen);
        s.Settle();
        Assert.Equal(States.Start, s.Menu.currentState);
        // An open loading panel here would mean that the start screen had begun another sign-in.
        Assert.False(s.Loading.IsOpen);
    }

    [Fact]
    public void A_signed_in_player_confirms_the_logout_which_forgets_the_stored_sign_in_and_ends_even_if_the_hub_never_answers()
    {
        var settings = new MemorySettingsStore();
        using var s = AsGuest(settings);
        var data = s.Scene.GetInstance<AccountServiceManager>()!.playerData;
        data.Email = "ann@example.com";
        data.Password = SessionCredential.Encode("token");
        // Makes sure the sign-in is being kept before the logout, so that the false at the end is
        // the logout's doing.
        Assert.True(data.KeepMeLoggedin);
        s.Menu.Hooks.HubConnected = () => true;
        // The hub is reported as connected but its disconnect does nothing, so no answer ever
        // comes and the logout has to finish by its own time limit.
        s.Menu.Hooks.DisconnectHub = _ => { };
        s.Click(Menu + "/LogoutButton");
        Assert.Equal(PopupMenuEventListener.Type.Question, s.Popup.ShownType);
        s.Answer(PopupsManager.Responses.negative);
        // Declining the question must leave the stored sign-in untouched.
        Assert.True(data.KeepMeLoggedin);

        s.Click(Menu + "/LogoutButton");
        s.Answer(PopupsManager.Responses.positive);
        Assert.True(s.Loading.IsOpen);
        // Runs the scene past the logout's wait for the hub. The Settle after it covers the slide
        // to the start screen.
        s.Seconds(3.2f);
        s.Settle();
        Assert.Equal(States.Start, s.Menu.currentState);
        Assert.False(data.KeepMeLoggedin);
        Assert.Equal(CustomVar.NotAvailable, PlayerPrefsManager.GetEmail("x"));
        Assert.False(s.Loading.IsOpen);
    }

    [Fact]
    public void An_abandoned_match_of_the_last_run_is_closed_as_lost_when_the_menu_opens()
    {
        var settings = new MemorySettingsStore();
        // Written before the scene is built, since the leftover match is dealt with when the menu
        // opens.
        settings.SetInt(PlayerPrefsManager.INCOMPLETE_GAME, 1);
        using var s = AsGuest(settings);
        Assert.False(PlayerPrefsManager.GetGameIncomplete(0));
        // The match is counted once as played, and the flag checked above is cleared so that the
        // next start does not count it again.
        Assert.Equal(1, s.Scene.GetInstance<AccountServiceManager>()!.playerData.MatchesPlayed);
    }

    [Theory]
    [InlineData("Canvas/Menus/MainMenuScreen/ShopButton", States.Shop)]
    [InlineData("Canvas/Menus/MainMenuScreen/HowToPlayButton", States.HowToPlay)]
    [InlineData("Canvas/Menus/MainMenuScreen/SettingsButton", States.Settings)]
    [InlineData("Canvas/Menus/MainMenuScreen/ProfileButton", States.Profile)]
    [InlineData("Canvas/Menus/MainMenuScreen/NotificationsButton", States.Notifications)]
    [InlineData("Canvas/Menus/MainMenuScreen/PlayButton", States.GameMode)]
    public void Each_button_leads_to_its_screen_and_Escape_comes_back(string button, States state)
    {
        using var s = AsGuest();
        s.Click(button);
        s.Settle();
        Assert.Equal(state, s.Menu.currentState);
        // Escape is pressed only after the slide has ended and the new screen is confirmed, so the
        // return starts from that screen.
        s.Key(Key.Escape);
        s.Settle();
        Assert.Equal(States.Main, s.Menu.currentState);
    }

    [Fact]
    public void A_guest_asking_for_the_leaderboard_is_told_to_sign_in_and_without_internet_everyone_is_told_so()
    {
        using var s = AsGuest();
        s.Click(Menu + "/LeaderboardButton");
        Assert.Equal("Sign in first!", s.Popup.header.Content);
        // The first popup has to be answered before the button below it is clicked again.
        s.Answer(0);
        // The player is still a guest, so getting the connection message now shows that the
        // connection is checked before the sign-in.
        s.Menu.Hooks.InternetReachable = () => false;
        s.Click(Menu + "/LeaderboardButton");
        Assert.Equal("No connection!", s.Popup.header.Content);
    }
}
