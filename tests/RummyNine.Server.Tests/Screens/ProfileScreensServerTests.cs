/*
 * Drives the profile, settings, connection settings and leaderboard screens through a headless
 * MenuClient, against an account server that xUnit starts before each test and disposes after it.
 * A test prepares accounts on the server, starts a client on an in-memory settings store, enters
 * with LogIn or PlayAsGuest and reaches a screen with Open. It then compares what the screen shows
 * with the client's data, the settings store and the service's own answers. Server calls made from
 * a test go through MenuClient.Sync, which runs them off the scene's synchronization context.
 * Handing one store to a second client plays a restart of the game.
 */
using System.Net;
using System.Net.Http.Json;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Gameplay.Results;
using RummyNine.Game.Localization;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Game.Persistence;
using RummyNine.Game.Screens.ConnectionSettings;
using RummyNine.Game.Screens.Leaderboard;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Screens.Profile;
using RummyNine.Game.Sound;
using RummyNine.Protocol.Account;
using RummyNine.Server.Tests.Support;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Server.Tests.Screens;

/// <summary>
/// The profile, settings, connection settings and leaderboard screens of a signed-in player and of a guest, against
/// the real account service on a loopback port.
/// </summary>
public sealed class ProfileScreensServerTests : IAsyncLifetime
{
    /// <summary>
    /// Roots of the object paths; each test appends a part that begins with a slash. The profile
    /// root stops above the panels because the name and avatar editors lie beside the player card,
    /// not inside one common panel.
    /// </summary>
    private const string Profile = "Canvas/Menus/ProfileScreen";
    private const string Settings = "Canvas/Menus/SettingsScreen/Panel";
    private const string Connection = "Canvas/Menus/ConnectionSettingsScreen/Panel";
    /// <summary>
    /// Null until InitializeAsync has run. xUnit makes a new instance for each test, so accounts
    /// and recorded requests do not carry over from one test to the next.
    /// </summary>
    private AccountTestServer server = null!;

    public async Task InitializeAsync() => server = await AccountTestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    // ---- steps ----

    /// <summary>A device where the tutorial was offered already, so its question does not cover the screens.</summary>
    private static MemorySettingsStore NewSettings()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(PlayerPrefsManager.TUTORIAL_OFFERED, 1);
        return settings;
    }

    /// <summary>
    /// Needs the start screen to be showing and an account registered with the password typed here.
    /// It returns only once the main menu is shown, so a refused login ends as a timeout in
    /// UntilScreen.
    /// </summary>
    private static void LogIn(MenuClient c, string email)
    {
        c.Type("Canvas/Menus/StartScreen/Panel/Pages/LoginPage/Email", email);
        c.Type("Canvas/Menus/StartScreen/Panel/Pages/LoginPage/Password", "secret1");
        c.Click("Canvas/Menus/StartScreen/Panel/Pages/LoginPage/LoginButton");
        c.UntilScreen(States.Main);
    }

    /// <summary>
    /// Also starts from the start screen. The pause after choosing the tab matters because Click
    /// presses the point where the button lies at that moment, so the guest page has to be at rest
    /// first.
    /// </summary>
    private static void PlayAsGuest(MenuClient c)
    {
        c.Click("Canvas/Menus/StartScreen/Panel/GuestTab");
        c.Settle();
        c.Click("Canvas/Menus/StartScreen/Panel/Pages/GuestPage/GuestButton");
        c.UntilScreen(States.Main);
    }

    /// <summary>
    /// Changes the state directly instead of pressing menu buttons, so a test can reach a screen
    /// from wherever it is. The extra 40 frames let the content come to rest before anything on it
    /// is clicked.
    /// </summary>
    private static void Open(MenuClient c, States state)
    {
        c.Menu.ChangeState(state);
        c.UntilScreen(state);
        c.Settle();
    }

    private static string TextOf(MenuClient c, string path) => c.Find(path).GetComponent<Text>()!.Content;

    /// <summary>
    /// Looked up anew on each call, and usable while another screen is shown, since it asks the
    /// menu manager for the screen instead of the current state.
    /// </summary>
    private static ProfileMenuEventListener ProfileScreen(MenuClient c) => c.Menu.MenuOf(States.Profile)!.GetComponent<ProfileMenuEventListener>()!;

    private static LeaderboardMenuEventListener Board(MenuClient c) => c.Menu.MenuOf(States.Leaderboard)!.GetComponent<LeaderboardMenuEventListener>()!;

    /// <summary>
    /// Registers an account and sets its statistics on the server before a client signs in. The two
    /// streak values are the same for each player made here, and the profile test expects exactly 2
    /// and 4 on screen. The dictionary keys must match the statistic names the service uses.
    /// </summary>
    private async Task<AuthResponse> PlayerWithWins(string name, string email, int won, int played)
    {
        var auth = await server.RegisterAsync(name, email);
        // The statistics are the server's, kept from the results it holds.
        await server.SeedStatisticsAsync(auth.PlayerId, new Dictionary<string, int> { ["MatchesWon"] = won, ["MatchesPlayed"] = played, ["WinStreak"] = 2, ["HeightestStreak"] = 4 });
        return auth;
    }

    /// <summary>
    /// Reads the saved values from the service with a session token, so a test can prove that a
    /// save arrived there and did not only change the client's copy. Values come back as text, even
    /// for numbers.
    /// </summary>
    private async Task<IReadOnlyDictionary<string, string>> DataOf(string token)
    {
        var response = await server.SendAsync(HttpMethod.Get, AccountRoutes.Data, token);
        return (await response.Content.ReadFromJsonAsync<PlayerDataResponse>())!.Data!;
    }

    // ---- profile ----

    [Fact]
    public void A_signed_in_player_sees_level_and_statistics_and_a_new_name_reaches_the_leaderboard()
    {
        // Ben has more wins than Anna, 7 against 5, so the leaderboard order checked at the end is
        // known beforehand.
        MenuClient.Sync(() => PlayerWithWins("Ben", "ben@example.com", 7, 9));
        MenuClient.Sync(() => PlayerWithWins("Anna", "anna@example.com", 5, 8));
        using var c = new MenuClient(server.BaseAddress, NewSettings());
        LogIn(c, "anna@example.com");
        Open(c, States.Profile);

        Assert.Equal("Anna", TextOf(c, Profile + "/PlayerCard/PlayerName"));
        // Five wins are exactly the start of level 2, so the progress reads 0 of the 7 further
        // wins to level 3, which begins at 12.
        Assert.Equal("Level 2", TextOf(c, Profile + "/PlayerCard/Level"));
        Assert.Equal("0 / 7", TextOf(c, Profile + "/PlayerCard/LevelBar/Progress"));
        // 5 of 8 is 62.5 percent: the text rounds it up to 63%, while the fill of the bar keeps
        // the unrounded 0.625.
        Assert.Equal("63%", TextOf(c, Profile + "/Statistics/WinPercentage"));
        Assert.Equal(5f / 8, ProfileScreen(c).winPercentageFill.FillAmount, 3);
        Assert.Equal("2", TextOf(c, Profile + "/Statistics/WinStreakRow/WinStreak"));
        Assert.Equal("4", TextOf(c, Profile + "/Statistics/HighestStreakRow/HighestStreak"));
        // The login button and the notice are for guests; the guest test below expects both to be
        // active.
        Assert.False(c.Find(Profile + "/PlayerCard/LoginButton").ActiveSelf);
        Assert.False(c.Find(Profile + "/PlayerCard/GuestNotice").ActiveSelf);

        c.Click(Profile + "/PlayerCard/EditNameButton");
        c.Settle();
        Assert.True(ProfileScreen(c).IsPanelOpen(ProfileMenuEventListener.NamePanel));
        // The editor opens with the present name filled in. Type empties the field before it
        // enters the new text, so the two names are not joined.
        Assert.Equal("Anna", ProfileScreen(c).nameField.Content);
        c.Type(Profile + "/NamePanel/Panel/NameField", "Annabel");
        c.Click(Profile + "/NamePanel/Panel/SaveButton");
        // Checked straight after the click, without Until, because the loading window is open only
        // while the save is under way.
        Assert.True(c.Loading.IsOpen);
        Assert.Equal("Saving your name...", c.Loading.title.Content);
        c.Until(() => !c.Loading.IsOpen, "the name saved");
        // A refused save would have opened a popup, so a closed one after loading means the
        // service accepted the name.
        Assert.False(c.Popup.IsOpen);
        Assert.Equal("Annabel", TextOf(c, Profile + "/PlayerCard/PlayerName"));

        Open(c, States.Leaderboard);
        // The screen can be shown before the service has answered, so the test waits for both rows
        // before reading them.
        c.Until(() => Board(c).Tiles.Count() == 2, "the leaderboard");
        var rows = Board(c).Tiles.ToList();
        Assert.Equal(["Ben", "Annabel"], rows.Select(r => r.playerName.text));
        Assert.Equal(["1", "2"], rows.Select(r => r.rank.text));
        Assert.Equal(["7", "5"], rows.Select(r => r.points.text));
        // Only the player's own row gets a colour and the "You" prefix. Since that row is already
        // in the list, the separate tile for the player's own standing stays hidden.
        Assert.Null(rows[0].rowColor);
        Assert.NotNull(rows[1].rowColor);
        Assert.False(Board(c).ownTile.IsShown);
        Assert.Equal("Level 2", rows[0].label.text);
        Assert.Equal("You \u00b7 Level 2", rows[1].label.text);
    }

    [Fact]
    public void A_chosen_avatar_is_saved_and_a_bought_one_joins_the_picker()
    {
        var auth = MenuClient.Sync(() => server.RegisterAsync("Cleo", "cleo@example.com"));
        // Bought through the server, which keeps which avatars are the player's.
        MenuClient.Sync(async () =>
        {
            // Avatar 17 is granted and 16 is not, so the picker has to tell two neighbouring shop
            // avatars apart. Sync needs work that yields a value, hence the returned true.
            await server.GrantAvatarAsync(auth.PlayerId, 17);
            return true;
        });
        using var c = new MenuClient(server.BaseAddress, NewSettings());
        LogIn(c, "cleo@example.com");
        Open(c, States.Profile);

        c.Click(Profile + "/PlayerCard/EditAvatarButton");
        c.Settle();
        var profile = ProfileScreen(c);
        Assert.True(profile.IsPanelOpen(ProfileMenuEventListener.AvatarPanel), $"loading {c.Loading.IsOpen} popup {c.Popup.IsOpen} {c.Popup.body.Content} state {c.Menu.currentState} panel {c.Find(Profile + "/AvatarPanel/Panel").ActiveSelf}");
        // The sixteen free avatars, then only the bought one of the shop's.
        Assert.All(profile.Slots.Take(16), s => Assert.True(s.ActiveSelf));
        // Slots are counted from zero: 0 to 15 are free, 16 is a shop avatar not owned, 17 is the
        // granted one, and those from 18 on are hidden again.
        Assert.False(profile.Slots[16].ActiveSelf);
        Assert.True(profile.Slots[17].ActiveSelf);
        Assert.All(profile.Slots.Skip(18), s => Assert.False(s.ActiveSelf));

        // Object names count from 1 and avatar indexes from 0, so "Avatar (4)" is slot 3, and 3 is
        // the value saved.
        c.Click(Profile + "/AvatarPanel/Panel/Avatars/Avatar (4)");
        Assert.Equal(3, profile.currentAvatar);
        // Choosing only recolours the slots and sets currentAvatar; the player's data follows
        // after the save button and the service's answer.
        Assert.Equal(profile.selectedAvatarColor, profile.Slots[3].GetComponent<Image>()!.Color);
        Assert.Equal(profile.normalAvatarColor, profile.Slots[0].GetComponent<Image>()!.Color);
        c.Click(Profile + "/AvatarPanel/Panel/SaveButton");
        Assert.True(c.Loading.IsOpen);
        c.Until(() => !c.Loading.IsOpen, "the avatar saved");
        Assert.Equal(3, c.Data.AvatarIndex);
        c.Settle();
        Assert.False(profile.IsPanelOpen(ProfileMenuEventListener.AvatarPanel));
        // The same choice is read back from the service, where it is stored as the text "3".
        Assert.Equal("3", MenuClient.Sync(() => DataOf(auth.SessionToken))["AvatarIndex"]);
        // A player without wins has no entry on this board, so one recorded win is needed before
        // the entry can be checked.
        MenuClient.Sync(async () =>
        {
            await server.RecordMatchesAsync(auth.PlayerId, won: 1);
            return true;
        });
        var entries = MenuClient.Sync(async () => await (await server.SendAsync(HttpMethod.Get, AccountRoutes.LeaderboardOf("MatchesWon", 0, 20), auth.SessionToken)).Content.ReadFromJsonAsync<LeaderboardResponse>());
        // The leaderboard hands the avatar on in AvatarUrl as its index in text form, which is how
        // other players' clients learn which picture to show.
        Assert.Equal("3", entries!.Entries.Single().AvatarUrl);

        // More avatars are in the shop, on its avatars tab.
        c.Click(Profile + "/PlayerCard/EditAvatarButton");
        c.Settle();
        c.Click(Profile + "/AvatarPanel/Panel/GetMoreButton");
        c.UntilScreen(States.Shop);
        Assert.Equal(RummyNine.Game.Screens.Shop.ShopMenuEventListener.Tab.Avatars,
            c.Menu.MenuOf(States.Shop)!.GetComponent<RummyNine.Game.Screens.Shop.ShopMenuEventListener>()!.currentTab);
        Open(c, States.Profile);

        // Cancel keeps the saved avatar.
        c.Click(Profile + "/PlayerCard/EditAvatarButton");
        c.Settle();
        // This selects index 0 in the open editor only. After the cancel the data still holds 3
        // from the earlier save.
        c.Click(Profile + "/AvatarPanel/Panel/Avatars/Avatar (1)");
        c.Click(Profile + "/AvatarPanel/Panel/CancelButton");
        c.Settle();
        Assert.Equal(3, c.Data.AvatarIndex);
    }

    [Fact]
    public void A_name_the_service_refuses_shows_its_message_and_the_old_name_stays()
    {
        var auth = MenuClient.Sync(() => server.RegisterAsync("Dora", "dora@example.com"));
        using var c = new MenuClient(server.BaseAddress, NewSettings());
        LogIn(c, "dora@example.com");
        Open(c, States.Profile);
        // Every session of the account ends elsewhere: the next save is refused.
        var login = MenuClient.Sync(async () => await (await server.Http.PostAsJsonAsync(AccountRoutes.Login, new LoginRequest("dora@example.com", Password: "secret1"))).Content.ReadFromJsonAsync<AuthResponse>());
        // The second login yields a token of its own, and ending all sessions with it also ends
        // the client's. The client is not told: its screens still look signed in, and it learns of
        // the end from the next request.
        MenuClient.Sync(() => server.SendAsync(HttpMethod.Post, AccountRoutes.LogoutEverywhere, login!.SessionToken));

        c.Click(Profile + "/PlayerCard/EditNameButton");
        c.Settle();
        c.Type(Profile + "/NamePanel/Panel/NameField", "Dorothea");
        c.Click(Profile + "/NamePanel/Panel/SaveButton");
        // Waits for the loading window to close as well as for the popup to open, so the checks
        // below see the finished state.
        c.UntilPopup();
        Assert.Equal("Could not save!", c.Popup.header.Content);
        Assert.False(string.IsNullOrWhiteSpace(c.Popup.body.Content));
        // Both the player's data and the card must keep the old name; a name put in place before
        // the service agreed would show up here.
        Assert.Equal("Dora", c.Data.Username);
        Assert.Equal("Dora", TextOf(c, Profile + "/PlayerCard/PlayerName"));

        // A name outside the service's bounds is refused before it is sent, and the editor stays open.
        c.Popup.OnClickButton(PopupsManager.Responses.neutral);
        c.Settle();
        // Forgets the requests of the refused save, so that the empty list at the end speaks for
        // the short name alone.
        server.ClearRequests();
        c.Click(Profile + "/PlayerCard/EditNameButton");
        c.Settle();
        // Two characters is one below the minimum of 3. The popup is expected at once, without
        // waiting, because no answer from the network is involved.
        c.Type(Profile + "/NamePanel/Panel/NameField", "Di");
        c.Click(Profile + "/NamePanel/Panel/SaveButton");
        Assert.True(c.Popup.IsOpen, $"loading {c.Loading.IsOpen} field {ProfileScreen(c).nameField.Content} open {ProfileScreen(c).IsPanelOpen(1)}");
        Assert.Equal("The name needs 3 to 32 characters.", c.Popup.body.Content);
        Assert.True(ProfileScreen(c).IsPanelOpen(ProfileMenuEventListener.NamePanel));
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void A_guest_is_told_to_log_in_for_a_name_and_the_leaderboard_and_leaves_the_settings_at_once()
    {
        var settings = NewSettings();
        using var c = new MenuClient(server.BaseAddress, settings);
        PlayAsGuest(c);
        Open(c, States.Profile);
        Assert.True(c.Find(Profile + "/PlayerCard/LoginButton").ActiveSelf);
        Assert.True(c.Find(Profile + "/PlayerCard/GuestNotice").ActiveSelf);
        Assert.Equal("Guest", TextOf(c, Profile + "/PlayerCard/PlayerName"));
        Assert.Equal("Level 1", TextOf(c, Profile + "/PlayerCard/Level"));
        // A guest has no matches played, so this covers the percentage with a count of zero: text
        // and bar both have to show nothing won.
        Assert.Equal("0%", TextOf(c, Profile + "/Statistics/WinPercentage"));
        Assert.Equal(0f, ProfileScreen(c).winPercentageFill.FillAmount);

        // The list is cleared once here and checked after the avatar is saved, so it covers the
        // name attempt and the avatar together: neither may reach the service.
        server.ClearRequests();
        c.Click(Profile + "/PlayerCard/EditNameButton");
        c.Settle();
        // "Zed" has the 3 characters a name needs, so the refusal comes from being a guest and not
        // from the length check.
        c.Type(Profile + "/NamePanel/Panel/NameField", "Zed");
        c.Click(Profile + "/NamePanel/Panel/SaveButton");
        Assert.True(c.Popup.IsOpen);
        Assert.Equal("Error!", c.Popup.header.Content);
        Assert.Equal("Only a signed-in player can change the name. Log in or sign up to choose yours.", c.Popup.body.Content);
        Assert.Equal("Guest", c.Data.Username);
        c.Popup.OnClickButton(PopupsManager.Responses.neutral);
        c.Settle();

        // A guest's avatar is kept for the run, without the service.
        c.Click(Profile + "/PlayerCard/EditAvatarButton");
        c.Settle();
        c.Click(Profile + "/AvatarPanel/Panel/Avatars/Avatar (6)");
        c.Click(Profile + "/AvatarPanel/Panel/SaveButton");
        c.Settle();
        // "Avatar (6)" is index 5. The data changes without a loading window, since nothing is
        // sent.
        Assert.Equal(5, c.Data.AvatarIndex);
        Assert.False(c.Loading.IsOpen);
        Assert.Empty(server.Requests);

        // The profile's login button leads back to the start screen, from where the test enters as
        // a guest once more.
        c.Click(Profile + "/PlayerCard/LoginButton");
        c.UntilScreen(States.Start);
        PlayAsGuest(c);
        // Pressed by its button and not through Open, because the guest check comes before the
        // change of screen: a popup appears and the main menu stays current.
        c.Click("Canvas/Menus/MainMenuScreen/LeaderboardButton");
        Assert.True(c.Popup.IsOpen);
        Assert.Equal(States.Main, c.Menu.currentState);
        c.Popup.OnClickButton(PopupsManager.Responses.neutral);
        c.Settle();

        Open(c, States.Settings);
        // A guest has no session to end, so there is no question first; compare the signed-in
        // player in the next test.
        c.Click(Settings + "/LogoutButton");
        Assert.False(c.Popup.IsOpen);
        c.UntilScreen(States.Start);
    }

    // ---- settings ----

    [Fact]
    public void Logging_out_in_the_settings_asks_first_ends_the_session_and_forgets_the_sign_in()
    {
        MenuClient.Sync(() => server.RegisterAsync("Eve", "eve@example.com"));
        var settings = NewSettings();
        using var c = new MenuClient(server.BaseAddress, settings);
        LogIn(c, "eve@example.com");
        // The stored PASSWORD entry holds an encoded session credential, not the typed password.
        // The token is taken out now because logging out overwrites the entry, and it is needed at
        // the end to ask the service about the session.
        Assert.True(SessionCredential.TryDecode(settings.GetString(PlayerPrefsManager.PASSWORD, ""), out var token));
        Open(c, States.Settings);

        c.Click(Settings + "/LogoutButton");
        Assert.True(c.Popup.IsOpen);
        Assert.Equal("Do you want to log out?", c.Popup.body.Content);
        // A negative answer must change nothing: the settings screen stays, and the second attempt
        // below begins from the same place.
        c.Popup.OnClickButton(PopupsManager.Responses.negative);
        c.Settle();
        Assert.Equal(States.Settings, c.Menu.currentState);
        Assert.False(c.Popup.IsOpen);

        c.Click(Settings + "/LogoutButton");
        c.Popup.OnClickButton(PopupsManager.Responses.positive);
        c.UntilScreen(States.Start);
        // Logging out writes the text "N/A" into both entries instead of removing them. A removed
        // entry would return the empty fallback passed here and fail the check.
        Assert.Equal("N/A", settings.GetString(PlayerPrefsManager.EMAIL, ""));
        Assert.Equal("N/A", settings.GetString(PlayerPrefsManager.PASSWORD, ""));
        // Reaching the start screen does not prove that the service has ended the session, so the
        // old token is tried between frames until it is refused with 401, or the wait times out.
        c.Until(() => MenuClient.Sync(() => server.SendAsync(HttpMethod.Get, AccountRoutes.Data, token)).StatusCode == HttpStatusCode.Unauthorized, "the session ended");
    }

    [Fact]
    public void Language_and_sound_take_effect_at_once_and_are_kept_for_the_next_start()
    {
        var settings = NewSettings();
        // The block disposes the first client before the next one starts; only the settings store
        // passes between them.
        using (var c = new MenuClient(server.BaseAddress, settings))
        {
            PlayAsGuest(c);
            Open(c, States.Settings);
            var language = c.Find(Settings + "/Language").GetComponent<Dropdown>()!;
            Assert.Equal(0, language.Value);
            // Index 2 is Deutsch in the options checked below. Setting the value is enough: the
            // language changes, is stored by its English name and relabels the screen without a
            // save button.
            language.Value = 2;
            c.Settle();
            Assert.Equal("German", c.Scene.GetInstance<LocalizationManager>()!.CurrentLanguage);
            Assert.Equal("German", settings.GetString(PlayerPrefsManager.GAME_LANGUAGE, ""));
            Assert.Equal("Sprache", TextOf(c, Settings + "/LanguageLabel"));
            // Each language is named in its own words, whatever the language shown.
            Assert.Equal(["English", "Español", "Deutsch"], language.Options.Select(o => o.Text));
            // Relabelling the screen must not move the selection back to the first option.
            Assert.Equal(2, language.Value);

            var sound = c.Find(Settings + "/SoundStatus").GetComponent<Dropdown>()!;
            // Option 1 mutes the sound and is stored as 1. The fallback of 0 in the check cannot
            // be mistaken for it.
            sound.Value = 1;
            Assert.True(c.Scene.GetInstance<SoundManager>()!.isMute);
            Assert.Equal(1, settings.GetInt(PlayerPrefsManager.GAME_SOUND, 0));
            c.Click(Settings + "/ConfigureRegionButton");
            c.UntilScreen(States.ConnectionSettings);
        }
        using var next = new MenuClient(server.BaseAddress, settings);
        // Checked before any screen is opened, so the start itself has to apply the stored
        // choices, not the settings screen. The dropdowns are compared further down.
        Assert.Equal("German", next.Scene.GetInstance<LocalizationManager>()!.CurrentLanguage);
        Assert.True(next.Scene.GetInstance<SoundManager>()!.isMute);
        PlayAsGuest(next);
        Open(next, States.Settings);
        Assert.Equal(2, next.Find(Settings + "/Language").GetComponent<Dropdown>()!.Value);
        Assert.Equal(1, next.Find(Settings + "/SoundStatus").GetComponent<Dropdown>()!.Value);
    }

    // ---- connection settings ----

    [Fact]
    public void Connection_settings_are_read_back_after_a_restart_and_the_ping_watch_warns_for_the_chosen_time()
    {
        var settings = NewSettings();
        using (var c = new MenuClient(server.BaseAddress, settings))
        {
            PlayAsGuest(c);
            var match = c.Scene.GetInstance<MatchManager>()!;
            // With nothing stored the limit is 300, so the 600 expected later can only come from
            // the choice made here.
            Assert.Equal(300f, match.matchData.pingLimit);
            Open(c, States.ConnectionSettings);
            // The enum values are used as option indexes. They are also what is stored: 2 for this
            // limit, 3 for the warning time and 4 for the region, as the checks after the restart
            // show.
            c.Find(Connection + "/PingLimit").GetComponent<Dropdown>()!.Value = (int)ConnectionSettingsMenuEventListener.PingLimits.SixHunderd;
            c.Find(Connection + "/WarningTimer").GetComponent<Dropdown>()!.Value = (int)ConnectionSettingsMenuEventListener.WarningTimes.Thirty;
            c.Find(Connection + "/Region").GetComponent<Dropdown>()!.Value = (int)ConnectionSettingsMenuEventListener.Regions.Europe;
            // The region is kept as soon as it is chosen; the other two wait for done.
            Assert.Equal(4, settings.GetInt(PlayerPrefsManager.REGION, -1));
            // The -1 is the fallback given to GetInt, so it means that no limit has been stored
            // yet.
            Assert.Equal(-1, settings.GetInt(PlayerPrefsManager.PING_LIMIT, -1));
            c.Click(Connection + "/DoneButton");
            c.UntilScreen(States.Settings);
            // Done turns the indexes into working values: option 2 becomes a limit of 600 and
            // option 3 a warning of 30 seconds.
            Assert.Equal(600f, match.matchData.pingLimit);
            Assert.Equal(30, match.matchData.pingWarningDelay);

            // Back without done keeps what was stored.
            Open(c, States.ConnectionSettings);
            c.Find(Connection + "/PingLimit").GetComponent<Dropdown>()!.Value = 0;
            // Escape leaves the screen without done, so the 0 just chosen is dropped and the
            // stored index remains 2.
            c.Key(Key.Escape);
            c.UntilScreen(States.Settings);
            Assert.Equal(2, settings.GetInt(PlayerPrefsManager.PING_LIMIT, -1));
        }

        using var next = new MenuClient(server.BaseAddress, settings);
        PlayAsGuest(next);
        var m = next.Scene.GetInstance<MatchManager>()!;
        Assert.Equal(600f, m.matchData.pingLimit);
        Assert.Equal(30, m.matchData.pingWarningDelay);
        // The stored region index 4 reaches the room session as the code "eu".
        Assert.Equal("eu", next.Scene.GetInstance<RoomSessionManager>()!.fixedRegion);
        Open(next, States.ConnectionSettings);
        Assert.Equal(2, next.Find(Connection + "/PingLimit").GetComponent<Dropdown>()!.Value);
        Assert.Equal(3, next.Find(Connection + "/WarningTimer").GetComponent<Dropdown>()!.Value);
        Assert.Equal(4, next.Find(Connection + "/Region").GetComponent<Dropdown>()!.Value);

        // A room made by someone else says 15 seconds; this player's warning lasts the 30 chosen here.
        m.matchData.pingWarningDelay = 15;
        // Counts the warning pulses. They come once per second of scene time, so their number also
        // measures how long the warning lasted.
        var pulses = 0;
        m.PingPulsed += () => pulses++;
        m.EnablePingWarning(true);
        // A tick is a sixtieth of a second, so this is 20 seconds: past the room's 15 but short of
        // the player's 30. A kick here would mean the room's value was used.
        next.Tick(60 * 20);
        Assert.NotEqual(GameConstants.GameStatus.KickedDueToHighPing, m.GameStatus);
        // Twelve more seconds make 32, just beyond the 30 chosen. The pulse count must then be
        // exactly 30, so the pulses also stop with the kick.
        next.Tick(60 * 12);
        Assert.Equal(GameConstants.GameStatus.KickedDueToHighPing, m.GameStatus);
        Assert.Equal(30, pulses);
    }

    [Fact]
    public void The_disabling_ping_choice_turns_the_watch_off()
    {
        var settings = NewSettings();
        // Written into the store before the client starts, as if chosen in an earlier run. The
        // choice arrives in the match data as a limit of -1.
        settings.SetInt(PlayerPrefsManager.PING_LIMIT, (int)ConnectionSettingsMenuEventListener.PingLimits.Diabled);
        using var c = new MenuClient(server.BaseAddress, settings);
        PlayAsGuest(c);
        Assert.Equal(-1f, c.Scene.GetInstance<MatchManager>()!.matchData.pingLimit);
    }

    // ---- leaderboard ----

    [Fact]
    public void The_leaderboard_shows_the_players_own_row_beneath_when_not_among_the_top_and_no_avatar_for_a_text()
    {
        var top = MenuClient.Sync(() => PlayerWithWins("Finn", "finn@example.com", 9, 9));
        // Stores a web address where the game itself saves an avatar index. It cannot be read as
        // an index, so the row must come up without a picture.
        MenuClient.Sync(() => server.SendAsync(HttpMethod.Put, AccountRoutes.AvatarUrl, top.SessionToken, new AvatarUrlRequest("https://example.com/me.png")));
        MenuClient.Sync(() => server.RegisterAsync("Gia", "gia@example.com"));
        using var c = new MenuClient(server.BaseAddress, NewSettings());
        LogIn(c, "gia@example.com");
        c.Click("Canvas/Menus/MainMenuScreen/LeaderboardButton");
        c.UntilScreen(States.Leaderboard);
        // Gia has no wins and so no row of her own; Finn's is the only one expected, which Single
        // then confirms.
        c.Until(() => Board(c).Tiles.Any(), "the leaderboard");
        var row = Board(c).Tiles.Single();
        Assert.Equal("Finn", row.playerName.text);
        Assert.False(row.avatarShown);
        Assert.Equal(LeaderboardMenuEventListener.RowTextColor, row.textColor);
        // The tile beneath shows the signed-in player when she is not in the list: a dash for the
        // missing rank and 0 points. Finn's row keeps the plain text colour because it is not
        // hers.
        var own = Board(c).ownTile;
        Assert.True(own.IsShown);
        Assert.Equal("Gia", own.playerName.text);
        Assert.Equal("-", own.rank.text);
        Assert.Equal("0", own.points.text);

        // Refreshing reads it again, without doubling the rows.
        c.Click("Canvas/Menus/LeaderboardScreen/RefreshButton");
        Assert.True(c.Loading.IsOpen);
        Assert.Equal("Loading Leaderboard...", c.Loading.title.Content);
        c.Until(() => !c.Loading.IsOpen, "the refresh");
        // Still one row after the second answer, so the old rows are cleared before the new ones
        // are added.
        Assert.Single(Board(c).Tiles);
    }

    [Fact]
    public void A_leaderboard_the_service_refuses_shows_its_message()
    {
        MenuClient.Sync(() => server.RegisterAsync("Hal", "hal@example.com"));
        using var c = new MenuClient(server.BaseAddress, NewSettings());
        LogIn(c, "hal@example.com");
        // As in the refused name test, a second session is opened only to end all of them, which
        // leaves the client with a token the service no longer accepts.
        var login = MenuClient.Sync(async () => await (await server.Http.PostAsJsonAsync(AccountRoutes.Login, new LoginRequest("hal@example.com", Password: "secret1"))).Content.ReadFromJsonAsync<AuthResponse>());
        MenuClient.Sync(() => server.SendAsync(HttpMethod.Post, AccountRoutes.LogoutEverywhere, login!.SessionToken));
        // Open is not used, because the popup is the thing to wait for here and not a settled
        // screen.
        c.Menu.ChangeState(States.Leaderboard);
        c.UntilPopup();
        Assert.Equal("Could not load the leaderboard!", c.Popup.header.Content);
        Assert.Empty(Board(c).Tiles);
    }
}
