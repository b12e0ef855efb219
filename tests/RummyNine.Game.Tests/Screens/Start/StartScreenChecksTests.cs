/*
 * Covers what the start screen decides by itself: which input it refuses, how its tabs slide and
 * where the keyboard focus goes. A refusal shows a popup and leaves the loading cover closed,
 * which is how the tests tell that no request was begun. Fields, tabs and buttons are worked
 * through MenuTestScene as a player would, with Settle letting a slide finish before the next
 * step.
 */
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Screens.Start;
using RummyNine.Game.Tests.Screens.Menus;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.Tests.Screens.Start;

/// <summary>The start screen's own checks, tabs and keyboard, before anything reaches the account service.</summary>
public sealed class StartScreenChecksTests
{
    private const string Login = "Canvas/Menus/StartScreen/Panel/Pages/LoginPage";
    private const string Signup = "Canvas/Menus/StartScreen/Panel/Pages/SignupPage";

    /// <summary>
    /// The address is checked before the password: with both fields empty, the message is about the
    /// address. An address needs more than an @ sign, since ann@localhost is refused, and five
    /// characters are one too few for a password.
    /// </summary>
    [Theory]
    [InlineData("ann@example.com", "12345", "The password needs at least 6 characters")]
    [InlineData("not-an-address", "123456", "Please enter a valid e-mail address")]
    [InlineData("ann@localhost", "123456", "Please enter a valid e-mail address")]
    [InlineData("", "", "Please enter a valid e-mail address")]
    public void A_login_with_a_bad_address_or_a_password_of_five_characters_is_refused_before_any_request(string email, string password, string message)
    {
        using var s = new MenuTestScene();
        // An empty value means the field is left untouched.
        if (email.Length > 0) s.Type(Login + "/Email", email);
        if (password.Length > 0) s.Type(Login + "/Password", password);
        s.Click(Login + "/LoginButton");
        Assert.Equal("Please check your details!", s.Popup.header.Content);
        Assert.Equal(message, s.Popup.body.Content);
        Assert.False(s.Loading.IsOpen);
        s.Answer(PopupsManager.Responses.neutral);
        Assert.False(s.Popup.IsOpen);
        Assert.Equal(States.Start, s.Menu.currentState);
    }

    [Fact]
    public void A_password_of_six_characters_passes_the_check_and_the_sign_in_starts()
    {
        using var s = new MenuTestScene();
        s.Type(Login + "/Email", "ann@example.com");
        s.Type(Login + "/Password", "123456");
        s.Click(Login + "/LoginButton");
        Assert.False(s.Popup.IsOpen);
        // Only the start is checked. Six characters is the shortest password accepted, and the
        // loading title shows that the request is under way.
        Assert.True(s.Loading.IsOpen);
        Assert.Equal("Signing in...", s.Loading.title.Content);
    }

    /// <summary>
    /// The rows show the order: name, address, password length, then whether the two passwords
    /// match. Spaces around a name do not count, so "  ann  " has three characters. A confirmation
    /// of five characters gets the length message although it also differs from the password, and
    /// the last row shows that the comparison minds upper and lower case.
    /// </summary>
    [Theory]
    [InlineData("ann", "bad", "secret1", "secret1", "The player name needs at least 4 characters")]
    [InlineData("  ann  ", "ann@example.com", "secret1", "secret1", "The player name needs at least 4 characters")]
    [InlineData("an\u200Bna", "ann@example.com", "secret1", "secret1", "A name may not hold invisible or control characters, nor mix Latin, Greek and Cyrillic letters")]
    [InlineData("\u0430nna", "ann@example.com", "secret1", "secret1", "A name may not hold invisible or control characters, nor mix Latin, Greek and Cyrillic letters")]
    [InlineData("anna", "bad", "secret1", "secret1", "Please enter a valid e-mail address")]
    [InlineData("anna", "ann@example.com", "secret1", "12345", "The password needs at least 6 characters")]
    [InlineData("anna", "ann@example.com", "Secret1", "secret1", "The two passwords are not the same")]
    public void Sign_up_checks_run_in_order_and_the_first_failure_is_shown(string name, string email, string password, string confirm, string message)
    {
        using var s = new MenuTestScene();
        s.Click("Canvas/Menus/StartScreen/Panel/SignupTab");
        // The sign-up page must have finished sliding in before its fields are typed into.
        s.Settle();
        s.Type(Signup + "/Username", name);
        s.Type(Signup + "/Email", email);
        s.Type(Signup + "/Password", password);
        s.Type(Signup + "/Confirm", confirm);
        s.Click(Signup + "/SignupButton");
        Assert.Equal(message, s.Popup.body.Content);
        Assert.False(s.Loading.IsOpen);
    }

    [Fact]
    public void A_recovery_request_for_an_address_that_is_no_address_sends_nothing()
    {
        using var s = new MenuTestScene();
        s.Click(Login + "/ForgotButton");
        // The panel says what to do; no popup repeats it.
        Assert.False(s.Popup.IsOpen);
        s.Settle();
        s.Type("Canvas/Menus/StartScreen/RecoveryPanel/Panel/Email", "nobody");
        s.Click("Canvas/Menus/StartScreen/RecoveryPanel/Panel/SendButton");
        Assert.Equal("Please enter a valid e-mail address", s.Popup.body.Content);
        Assert.False(s.Loading.IsOpen);
        // The notice has to be answered first, or Escape would go to it and not to the recovery
        // panel beneath.
        s.Answer(0);
        // Escape closes the recovery panel before it asks to quit.
        s.Key(Key.Escape);
        s.Settle();
        Assert.False(s.Find("Canvas/Menus/StartScreen/RecoveryPanel").ActiveSelf);
        Assert.False(s.Popup.IsOpen);
    }

    [Fact]
    public void Tabs_slide_the_right_way_and_keep_the_tab_shown_last()
    {
        using var s = new MenuTestScene();
        var l = s.Listener<StartMenuEventListener>(States.Start);
        s.Click("Canvas/Menus/StartScreen/Panel/GuestTab");
        // Four ticks stop in the middle of the slide. After Settle the pages are at rest and their
        // offsets no longer tell the direction.
        s.Tick(4);
        // To the guest tab the new page comes from the right and the login page leaves to the left.
        Assert.True(s.Find("Canvas/Menus/StartScreen/Panel/Pages/GuestPage").Rect.OffsetMin.X > 0);
        Assert.True(s.Find(Login).Rect.OffsetMin.X < 0);
        s.Settle();
        // The page that left is switched off once the slide ends, not merely moved out of view.
        Assert.False(s.Find(Login).ActiveSelf);
        Assert.Equal(StartMenuEventListener.States.Guest, l.currentState);
        // Entry 2 is the guest tab and entry 0 the login tab; the bold label marks the tab that is
        // open.
        Assert.True(l.menuPages[2].btnTxt.Bold);
        Assert.False(l.menuPages[0].btnTxt.Bold);

        s.Click("Canvas/Menus/StartScreen/Panel/SignupTab");
        s.Tick(4);
        // The sign-up tab lies before the guest tab, so this slide runs the other way from the
        // first one.
        Assert.True(s.Find(Signup).Rect.OffsetMin.X < 0, "from the guest tab the sign-up page comes from the left");
        s.Settle();

        // Leaves the start screen altogether and comes back, to show that the open tab is kept and
        // not reset to the login.
        s.Menu.ChangeState(States.Main);
        s.Settle();
        s.Menu.ChangeState(States.Start);
        s.Settle();
        Assert.Equal(StartMenuEventListener.States.Signup, l.currentState);
        Assert.True(s.Find(Signup).ActiveSelf);
    }

    [Fact]
    public void Tab_walks_the_fields_and_buttons_Shift_Tab_walks_back_and_Enter_presses_the_default_button()
    {
        using var s = new MenuTestScene();
        // Two trackers of focus are compared: the event system knows only the field being typed
        // in, while MenuKeyboard also follows buttons.
        var es = EventSystem.For(s.Scene);
        var keyboard = s.Find("Canvas/Menus").GetComponent<MenuKeyboard>()!;
        var email = s.Find(Login + "/Email").GetComponent<InputField>()!;
        var password = s.Find(Login + "/Password").GetComponent<InputField>()!;
        s.Click(Login + "/Email");
        Assert.Same(email, es.Focused);
        s.Input.TypeText("ann@example.com");
        s.Key(Key.Tab);
        Assert.Same(password, es.Focused);
        // Two characters are too few on purpose; they stay in the field and cause the refusal at
        // the end of the test.
        s.Input.TypeText("12");
        s.Key(Key.Tab, KeyModifiers.Shift);
        Assert.Same(email, es.Focused);
        // The first Tab returns to the password and the second goes on to the forgot button.
        s.Key(Key.Tab);
        s.Key(Key.Tab);
        Assert.Equal("ForgotButton", keyboard.Focused!.GameObject.Name);
        // On a button no field takes typing any more, and the focus frame shows where the keyboard
        // is.
        Assert.Null(es.Focused);
        Assert.True(s.Find("Canvas/Menus/FocusFrame").ActiveSelf);
        // Enter on a focused button presses that button.
        s.Key(Key.Enter);
        // The recovery panel proves which button was pressed: the login button would have brought
        // up a popup instead.
        Assert.True(s.Find("Canvas/Menus/StartScreen/RecoveryPanel").ActiveSelf);
        Assert.False(s.Popup.IsOpen);
        s.Key(Key.Escape);
        s.Settle();
        // Enter with nothing focused presses the page's default button: the login, refused for the short password.
        s.Click(Login + "/Password");
        s.Key(Key.Enter);
        // The address typed earlier is still in its field and valid, so the check gets as far as
        // the password.
        Assert.Equal("The password needs at least 6 characters", s.Popup.body.Content);
    }
}
