/*
 * Drives the game's start screen headlessly against a real account server and checks what the
 * player sees, what the device stores and what the server received. A test prepares accounts
 * directly through the server, builds a `MenuClient` on a `MemorySettingsStore`, types and clicks
 * by object path, then waits for a screen or popup before asserting. The settings store plays the
 * device: handing it to a second client imitates a restart, and filling it beforehand imitates
 * earlier use. The server outlives the single test, so its accounts, request log and outbox are
 * shared state.
 */
using System.Net.Http.Json;
using RummyNine.Engine;
using RummyNine.Game.Persistence;
using RummyNine.Game.Screens.Popups;
using RummyNine.Protocol.Account;
using RummyNine.Server.Tests.Support;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Server.Tests.Screens;

/// <summary>The start screen against the real account service on a loopback port: sign-up, login, lockout, recovery, and the next start.</summary>
// One server for the class: each test signs in accounts of its own names.
public sealed class StartScreenServerTests(AccountServerFixture fixture) : IClassFixture<AccountServerFixture>
{
    /// <summary>
    /// Scene paths are looked up as plain strings, so renaming or moving an object in the start
    /// screen breaks these tests at run time, not at compile time.
    /// </summary>
    private const string Login = "Canvas/Menus/StartScreen/Panel/Pages/LoginPage";
    private const string Signup = "Canvas/Menus/StartScreen/Panel/Pages/SignupPage";
    /// <summary>
    /// xUnit builds a new instance of this class for each test, while the fixture and its server
    /// are created once for the class.
    /// </summary>
    private readonly AccountTestServer server = fixture.Server;

    /// <summary>
    /// Opens the sign-up tab, fills in the form and submits it, with the same password in both
    /// fields. It returns without waiting for the server, so the caller follows with `UntilScreen`
    /// or `UntilPopup`.
    /// </summary>
    private static void SignUp(MenuClient c, string name, string email, string password)
    {
        c.Click("Canvas/Menus/StartScreen/Panel/SignupTab");
        c.Settle();
        c.Type(Signup + "/Username", name);
        c.Type(Signup + "/Email", email);
        c.Type(Signup + "/Password", password);
        c.Type(Signup + "/Confirm", password);
        c.Click(Signup + "/SignupButton");
    }

    /// <summary>
    /// Works on the login page without opening a tab first, and leaves waiting for the answer to
    /// the caller.
    /// </summary>
    private static void LogIn(MenuClient c, string email, string password)
    {
        c.Type(Login + "/Email", email);
        c.Type(Login + "/Password", password);
        c.Click(Login + "/LoginButton");
    }

    [Fact]
    public void A_new_player_signs_up_into_the_main_menu_and_the_next_start_signs_in_by_itself_once()
    {
        var settings = new MemorySettingsStore();
        // The block disposes the first client before the second one starts, so only `settings`
        // links the two runs.
        using (var first = new MenuClient(server.BaseAddress, settings))
        {
            SignUp(first, "Anna", "anna@example.com", "secret1");
            Assert.True(first.Loading.IsOpen);
            first.UntilScreen(States.Main);
            Assert.Equal(1000, first.Economy.coins.Count);
            Assert.Equal("Anna", first.Find("Canvas/Menus/MainMenuScreen/PlayerName").GetComponent<RummyNine.Engine.UI.Text>()!.Content);
        }
        // The device keeps the e-mail and the session's token, never the password.
        Assert.Equal("anna@example.com", settings.GetString(PlayerPrefsManager.EMAIL, ""));
        var stored = settings.GetString(PlayerPrefsManager.PASSWORD, "");
        // Passing `stored` as the message prints the undecodable value when the assertion fails.
        Assert.True(SessionCredential.TryDecode(stored, out _), stored);
        Assert.DoesNotContain("secret1", settings.ToString());

        using var next = new MenuClient(server.BaseAddress, settings);
        Assert.True(next.Loading.IsOpen);
        Assert.Equal("Signing in...", next.Loading.title.Content);
        next.UntilScreen(States.Main);
        Assert.Equal("Anna", next.Data.Username);
        // The automatic sign-in must leave the same token stored, not replace it with another.
        Assert.Equal(stored, settings.GetString(PlayerPrefsManager.PASSWORD, ""));
        Assert.Equal("anna@example.com", settings.GetString(PlayerPrefsManager.EMAIL, ""));

        // Back on the start screen later in the same run, nobody is signed in by itself.
        server.ClearRequests();
        next.Menu.ChangeState(States.Start);
        next.Settle();
        next.Tick(60);
        Assert.Equal(States.Start, next.Menu.currentState);
        // The log was cleared after the automatic sign-in, so a login request found here could
        // only come from the return to the start screen. The 60 ticks gave it time to be sent.
        Assert.DoesNotContain(server.Requests, r => r.Path.EndsWith("/login", StringComparison.Ordinal));
    }

    [Fact]
    public void A_wrong_password_a_taken_address_and_a_locked_account_each_show_the_services_message()
    {
        // Registers with the default password "secret1", which the attempt after the loop relies
        // on being the right one.
        MenuClient.Sync(() => server.RegisterAsync("Ben", "ben@example.com"));
        var settings = new MemorySettingsStore();
        using var c = new MenuClient(server.BaseAddress, settings);

        LogIn(c, "ben@example.com", "nope-nope");
        c.UntilPopup();
        Assert.Equal("Sign-in failed!", c.Popup.header.Content);
        Assert.Equal("Incorrect e-mail address or password.", c.Popup.body.Content);
        c.Popup.OnClickButton(PopupsManager.Responses.neutral);
        Assert.Equal(States.Start, c.Menu.currentState);
        Assert.False(c.Data.KeepMeLoggedin);

        // One wrong attempt has been made above, so these four bring the count to five. The button
        // is clicked without retyping, which relies on the fields still holding the wrong
        // password.
        for (var i = 0; i < 4; i++)
        {
            c.Click(Login + "/LoginButton");
            c.UntilPopup();
            c.Popup.OnClickButton(PopupsManager.Responses.neutral);
        }
        // The password is right this time, so the refusal has to come from the lock.
        LogIn(c, "ben@example.com", "secret1");
        c.UntilPopup();
        Assert.Equal("Sign-in failed!", c.Popup.header.Content);
        Assert.Contains("locked", c.Popup.body.Content);
        c.Popup.OnClickButton(PopupsManager.Responses.neutral);

        // The name is new and only the address is taken, so the address is what makes the sign-up
        // fail.
        SignUp(c, "Benny", "ben@example.com", "secret2");
        c.UntilPopup();
        Assert.Equal("Sign-up failed!", c.Popup.header.Content);
        Assert.False(string.IsNullOrEmpty(c.Popup.body.Content));
        Assert.Equal(States.Start, c.Menu.currentState);
        Assert.False(c.Data.KeepMeLoggedin);
    }

    [Fact]
    public void Signing_in_keeps_the_guests_coins_on_the_device_apart_from_the_accounts()
    {
        var auth = MenuClient.Sync(() => server.RegisterAsync("Cara", "cara@example.com"));
        // The balance is the server's: 777 after its own operations.
        MenuClient.Sync(async () =>
        {
            // `AdjustCoinsAsync` adds an amount instead of setting a balance, hence the
            // difference: from a start of 1000 coins it would be -223, leaving 777.
            await server.AdjustCoinsAsync(auth.PlayerId, 777 - RummyNine.Protocol.Account.Coins.CoinEconomy.DefaultCoins);
            return true;
        });
        var settings = new MemorySettingsStore();
        // A guest balance unlike the account's 777 makes any mixing of the two visible.
        settings.SetInt(PlayerPrefsManager.GUEST_PREFIX + PlayerPrefsManager.COINS, 420);
        using var c = new MenuClient(server.BaseAddress, settings);
        LogIn(c, "cara@example.com", "secret1");
        c.UntilScreen(States.Main);
        Assert.Equal(777, c.Economy.coins.Count);
        // The fallback of -1 matches neither balance, so a missing key fails the test as well.
        Assert.Equal(420, settings.GetInt(PlayerPrefsManager.GUEST_PREFIX + PlayerPrefsManager.COINS, -1));
        Assert.Equal(777, settings.GetInt(auth.PlayerId + "_" + PlayerPrefsManager.COINS, -1));
    }

    [Fact]
    public void An_automatic_sign_in_that_fails_leaves_the_stored_sign_in_in_place()
    {
        var auth = MenuClient.Sync(() => server.RegisterAsync("Dan", "dan@example.com"));
        // Logging out on the server ends the session, while the token itself remains well formed
        // and can still be stored as a credential.
        MenuClient.Sync(() => server.SendAsync(HttpMethod.Post, AccountRoutes.Logout, auth.SessionToken));
        var settings = new MemorySettingsStore();
        settings.SetString(PlayerPrefsManager.EMAIL, "dan@example.com");
        settings.SetString(PlayerPrefsManager.PASSWORD, SessionCredential.Encode(auth.SessionToken));
        using var c = new MenuClient(server.BaseAddress, settings);
        // Nothing was typed or clicked: the popup comes from the sign-in the client starts by
        // itself from the stored values.
        c.UntilPopup();
        Assert.Equal("Sign-in failed!", c.Popup.header.Content);
        Assert.Equal(States.Start, c.Menu.currentState);
        Assert.Equal(SessionCredential.Encode(auth.SessionToken), settings.GetString(PlayerPrefsManager.PASSWORD, ""));
    }

    [Fact]
    public void The_recovery_panel_sends_the_mail_that_the_server_writes_to_its_outbox()
    {
        MenuClient.Sync(() => server.RegisterAsync("Eve", "eve@example.com"));
        using var c = new MenuClient(server.BaseAddress, new MemorySettingsStore());
        c.Type(Login + "/Email", "eve@example.com");
        c.Click(Login + "/ForgotButton");
        c.Settle();
        // The address typed on the login page must be carried over into the recovery panel, as the
        // test never types it there.
        Assert.Equal("eve@example.com", c.Find("Canvas/Menus/StartScreen/RecoveryPanel/Panel/Email").GetComponent<RummyNine.Engine.UI.InputField>()!.Content);
        c.Click("Canvas/Menus/StartScreen/RecoveryPanel/Panel/SendButton");
        Assert.Equal("Sending the recovery e-mail...", c.Loading.title.Content);
        c.UntilPopup();
        Assert.Equal("E-mail Sent", c.Popup.header.Content);
        Assert.Equal("We sent a link to choose a new password to eve@example.com.", c.Popup.body.Content);
        // Expects exactly one mail in the outbox of the shared server, so another test in this
        // class that sends a recovery mail would break this count.
        Assert.Single(RecoveryOutbox.Files(server));
        Assert.Contains("eve@example.com", RecoveryOutbox.LatestLink(server).Message.To.ToString());
    }
}
