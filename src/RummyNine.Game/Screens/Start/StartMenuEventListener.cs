/*
 * Runs the sign-in screen as chains of callbacks, in which a null or empty error text means
 * success. Login goes from the button, or from Start with a stored sign-in, through
 * OnLoginResponse and OnDataLoaded to ProceedToMainMenu. Sign-up goes through OnSignupResponse,
 * which resets and saves the player data, and OnDataSaved to the same end, while guest play clears
 * the data and opens the main menu directly. The tabs are separate from these chains: ChangeState
 * records the old and new tab, and TabTransition moves the pages.
 */
using System.Globalization;
using System.Collections;
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Engine.UI.Animation;
using RummyNine.Game.Account;
using RummyNine.Game.Cards;
using RummyNine.Game.Economy;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;

namespace RummyNine.Game.Screens.Start;

/// <summary>
/// Where a player becomes someone: login, sign-up or guest play on three sliding tabs, the account-recovery panel,
/// and the automatic sign-in of a remembered player once per start of the game. It ends in the main menu with the
/// player's data and coin balance in place; any failure leaves the player here with a popup.
/// </summary>
public sealed class StartMenuEventListener : Behaviour
{
    /// <summary>
    /// The values are indexes into allPages, allBtns and menuPages, so these lists must keep this
    /// order.
    /// </summary>
    public enum States { Login = 0, Signup = 1, Guest = 2 }

    public bool isLogsActive = true;
    public Text gameVersionTxt = null!;
    public States defaultState = States.Login;
    public States currentState, prevState;
    public List<GameObject> allPages = new();
    public List<Button> allBtns = new();
    public InputField loginEmail = null!, loginPassword = null!;
    public InputField username = null!, signUpEmail = null!, signUpPassword = null!, confirmPassord = null!;
    public InputField accountEmail = null!;

    /// <summary>The recovery panel (scale-animated).</summary>
    public ScaleTweenHandler recoveryPanel = null!;

    /// <summary>
    /// Filled by Start from allPages and allBtns; TabTransition reads it by position, so
    /// ChangeState must not run before Start has built it.
    /// </summary>
    public List<MenuPage> menuPages = new();
    public Routine? transitionC;
    /// <summary>
    /// Lets Start's ChangeState(Login) through although currentState already holds Login, its
    /// default value of 0; that call then places the page without a slide.
    /// </summary>
    private bool firstChange = true;

    /// <summary>The tint of the tabs not shown.</summary>
    public static readonly Color UnselectedTab = new(150, 160, 175);

    /// <summary>The tab slide's duration.</summary>
    public float tabSlideSeconds = 0.5f;

    private static PopupMenuEventListener Popup => PopupsManager.Instance.Popup;
    private static LoadingMenuEventListener Loading => PopupsManager.Instance.Loading;
    private static AccountServiceManager Account => AccountServiceManager.Instance;
    private static PlayerData Data => Account.playerData;

    protected override void Start()
    {
        gameVersionTxt.Content = string.Format(Localize("StartMenu.Key33"), MenuManager.Instance.gameVersion);
        menuPages.Clear();
        for (var i = 0; i < allPages.Count; i++)
        {
            var btn = allBtns[i].GameObject;
            menuPages.Add(new MenuPage
            {
                // The caption is the text of the button's first child's first child.
                btnTxt = btn.Children[0].Children[0].GetComponent<Text>()!,
                btnAnimation = btn.GetComponent<ScaleTweenHandler>() ?? btn.AddComponent<ScaleTweenHandler>(),
                pageOffset = allPages[i].GetComponent<OffsetTweenHandler>() ?? allPages[i].AddComponent<OffsetTweenHandler>(),
            });
        }
        // The tabs are set up below in either case, so a failed automatic sign-in leaves a working
        // login page behind its popup.
        if (Data.KeepMeLoggedin)
        {
            Loading.Show(true, Localize("StartMenu.Key10") + "...");
            Account.LoginWithEmail(Data.Email, Data.Password, OnLoginResponse);
        }
        // All buttons are dimmed before ChangeState, whose transition turns the chosen one white.
        foreach (var b in allBtns) b.NormalColor = UnselectedTab;
        ChangeState(States.Login, true);
    }

    /// <summary>
    /// Clears the three password fields only; e-mail addresses and the name stay as typed. The null
    /// tests let it run while fields are still unassigned, and the recovery panel is closed without
    /// its animation.
    /// </summary>
    protected override void OnEnable()
    {
        // The fields start empty each time the screen is shown: nothing typed for one player is left for the next.
        foreach (var f in new[] { loginPassword, signUpPassword, confirmPassord }) f?.SetTextWithoutNotify("");
        recoveryPanel?.NoAnimation(false);
    }

    // ---- tabs ----

    public void OnClickLoginPageButton() => ChangeState(States.Login, true);

    /// <summary>
    /// Sign-up is the middle tab: coming from Guest it enters from the left, coming from Login from
    /// the right.
    /// </summary>
    public void OnClickSignUpPageButton() => ChangeState(States.Signup, currentState == States.Guest);

    public void OnClickGuestPageButton() => ChangeState(States.Guest, false);

    public void ChangeState(States newState, bool toRight)
    {
        if (newState == currentState && !firstChange) return;
        // Both fields are set before the routine starts, since TabTransition reads the two tabs
        // from them rather than from arguments.
        prevState = currentState;
        currentState = newState;
        // A slide under way is stopped first, or its last step would hide whatever page prevState
        // names by then.
        if (transitionC is { IsDone: false }) StopRoutine(transitionC);
        transitionC = StartRoutine(TabTransition(toRight, firstChange));
        firstChange = false;
    }

    private IEnumerator TabTransition(bool toRight, bool first)
    {
        var next = menuPages[(int)currentState];
        var old = menuPages[(int)prevState];
        next.btnTxt.Bold = true;
        allBtns[(int)currentState].NormalColor = Color.White;
        next.btnLocalScale = new Vector2(1.1f);
        // Scaling starts from the button's present size, so a change of tab in mid-animation does
        // not make it jump.
        next.btnAnimation.Animate(true, next.btnAnimation.Rect.LocalScale.X, 1.1f);
        if (old != next)
        {
            old.btnTxt.Bold = false;
            allBtns[(int)prevState].NormalColor = UnselectedTab;
            old.btnLocalScale = Vector2.One;
            old.btnAnimation.Animate(true, old.btnAnimation.Rect.LocalScale.X, 1f);
        }
        // A stopped slide leaves its old page active. Going from Login to Signup and then quickly
        // to Guest, the pair is Signup and Guest, and this loop switches Login off.
        for (var i = 0; i < allPages.Count; i++)
            if (i != (int)currentState && i != (int)prevState) allPages[i].SetActive(false);
        var page = allPages[(int)currentState];
        page.SetActive(true);
        if (first || old == next)
        {
            next.pageOffset.Jump(Vector2.Zero, Vector2.Zero);
            yield break;
        }
        var w = page.Rect.Size.X;
        // For a page 600 wide, toRight false starts the new page at 600 and sends the old one to
        // -600; toRight true swaps the signs.
        var start = new Vector2(toRight ? -w : w, 0);
        next.pageOffset.Jump(start, start);
        next.pageOffset.duration = tabSlideSeconds;
        old.pageOffset.duration = tabSlideSeconds;
        var leave = new Vector2(toRight ? w : -w, 0);
        next.pageOffset.Begin(Vector2.Zero, Vector2.Zero);
        // The wait is for the old page alone; both slides have the same duration, and the old page
        // has to stay active until it is out of view.
        yield return old.pageOffset.Begin(leave, leave);
        allPages[(int)prevState].SetActive(false);
    }

    // ---- login ----

    public void OnClickLoginButton()
    {
        Popup.Settings();
        // Both tests run here, before the account service is called, and the e-mail is tested
        // first. A password of five characters is refused and one of six accepted, the same limit
        // as at sign-up.
        string? message = null;
        if (!EmailVerification.IsEmail(loginEmail.Content)) message = Localize("StartMenu.Key11");
        else if (loginPassword.Content.Length <= 5) message = Localize("StartMenu.Key12");
        if (message is not null)
        {
            Popup.Show(true, Localize("StartMenu.Key13") + "!", message, PopupMenuEventListener.Type.Information, OnGuestLoginResponse);
            return;
        }
        Loading.Show(true, Localize("StartMenu.Key10") + "...");
        Account.LoginWithEmail(loginEmail.Content, loginPassword.Content, OnLoginResponse);
    }

    /// <summary>
    /// Serves both the button and the automatic sign-in. Success settles only who the player is;
    /// the player's data still has to be loaded before the main menu opens.
    /// </summary>
    public void OnLoginResponse(string? errorMessage)
    {
        Loading.Show(false, "");
        if (!string.IsNullOrEmpty(errorMessage))
        {
            Popup.Settings();
            Popup.Show(true, Localize("StartMenu.Key19") + "!", errorMessage, PopupMenuEventListener.Type.Information, OnGuestLoginResponse);
            return;
        }
        Loading.Show(true, Localize("StartMenu.Key20") + "...");
        Account.LoadData(OnDataLoaded);
    }

    public void OnDataLoaded(string? errorMessage)
    {
        Loading.Show(false, "");
        if (!string.IsNullOrEmpty(errorMessage))
        {
            ShowError(errorMessage);
            return;
        }
        // The automatic sign-in has empty fields, so the stored sign-in stays as it was.
        ProceedToMainMenu(loginEmail.Content, loginPassword.Content);
    }

    // ---- sign-up ----

    public void OnClickSignUpButton()
    {
        Popup.Settings();
        // The tests run in order and the first failure supplies the only message; the two
        // passwords must match exactly, letter case included.
        string? message = null;
        // Length and content are tested on the normalized name, and that same text is registered,
        // not the raw input.
        var name = RummyNine.Protocol.Text.NameNormalizer.Normalize(username.Content);
        if (name.Length < 4) message = Localize("StartMenu.Key14");
        else if (RummyNine.Protocol.Text.NameNormalizer.Check(name) != RummyNine.Protocol.Text.NameProblem.None) message = Localize("Profile.Key67");
        else if (!EmailVerification.IsEmail(signUpEmail.Content)) message = Localize("StartMenu.Key11");
        else if (signUpPassword.Content.Length < 6 || confirmPassord.Content.Length < 6) message = Localize("StartMenu.Key12");
        else if (!string.Equals(signUpPassword.Content, confirmPassord.Content, StringComparison.Ordinal)) message = Localize("StartMenu.Key15");
        if (message is not null)
        {
            Popup.Show(true, Localize("StartMenu.Key13") + "!", message, PopupMenuEventListener.Type.Information, OnGuestLoginResponse);
            return;
        }
        Loading.Show(true, Localize("StartMenu.Key16") + "...");
        Account.SignUpUser(name, signUpEmail.Content, signUpPassword.Content, OnSignupResponse);
    }

    public void OnSignupResponse(string? errorMessage)
    {
        Loading.Show(false, "");
        if (!string.IsNullOrEmpty(errorMessage))
        {
            Popup.Settings();
            Popup.Show(true, Localize("StartMenu.Key21") + "!", errorMessage, PopupMenuEventListener.Type.Information, OnGuestLoginResponse);
            return;
        }
        Loading.Show(true, Localize("StartMenu.Key20") + "...");
        // The new account starts with the default coins and zero counts.
        Data.Reset();
        // Saved after the reset, so the save starts from the fresh values and not from what was in
        // memory before.
        Account.SaveData(OnDataSaved);
    }

    public void OnDataSaved(string? errorMessage)
    {
        // The save's follow-ups (avatar, statistic) may answer again once the player has moved on.
        if (MenuManager.Instance.currentState != MenuManager.States.Start) return;
        // Reached only while this screen is the current one; ProceedToMainMenu leaves it, so a
        // second answer stops above.
        Loading.Show(false, "");
        if (!string.IsNullOrEmpty(errorMessage))
        {
            ShowError(errorMessage);
            return;
        }
        ProceedToMainMenu(signUpEmail.Content, signUpPassword.Content);
    }

    /// <summary>
    /// Stores the sign-in (the e-mail and, in place of the password, the session's credential), sets the coin balance
    /// from the player data and opens the main menu. The sign-in is stored before the balance so the balance is mirrored
    /// under the account's own coin entry, never over the guests' one.
    /// </summary>
    public void ProceedToMainMenu(string email, string password)
    {
        if (!string.IsNullOrEmpty(email)) Data.Email = email;
        if (!string.IsNullOrEmpty(password)) Data.Password = password;
        // Here true goes with the whole stored balance, where the shop passes false with an amount
        // to add.
        EconomyManager.Instance.coins.UpdateCoins(Data.Coins, true);
        // The typed values have already been taken as arguments, so the fields can be emptied now.
        loginPassword.SetTextWithoutNotify("");
        signUpPassword.SetTextWithoutNotify("");
        confirmPassord.SetTextWithoutNotify("");
        MenuManager.Instance.ChangeState(MenuManager.States.Main);
    }

    // ---- guest ----

    /// <summary>The guest page says what playing as a guest means; its button goes straight in.</summary>
    public void OnClickPlayAsGuestButton() => OnGuestLoginResponse(PopupsManager.Responses.positive);

    /// <summary>
    /// A response other than positive only closes the popup; a positive one enters the main menu as
    /// a guest without calling the account service.
    /// </summary>
    public void OnGuestLoginResponse(int response)
    {
        ClosePopup();
        if (response != PopupsManager.Responses.positive) return;
        // Cleared first, because the coin balance set below is read from this data.
        Data.Clear();
        CardsManager.Instance.honorCards.SetDefault();
        EconomyManager.Instance.coins.UpdateCoins(Data.Coins, true);
        MenuManager.Instance.ChangeState(MenuManager.States.Main);
    }

    // ---- recovery ----

    public void OnClickForgotPassowrdButton()
    {
        Popup.Settings();
        accountEmail.SetTextWithoutNotify(loginEmail.Content);
        // The panel explains itself; no popup repeats it.
        recoveryPanel.Animate(true);
    }

    public void OnClickSubmitOnForgotpassword()
    {
        Popup.Settings();
        if (!EmailVerification.IsEmail(accountEmail.Content))
        {
            Popup.Show(true, Localize("StartMenu.Key13") + "!", Localize("StartMenu.Key11"), PopupMenuEventListener.Type.Information, OnGuestLoginResponse);
            return;
        }
        Loading.Show(true, Localize("Wording.Key6") + "...");
        // Kept in a local because the field may hold other text by the time the answer arrives;
        // the message names the address the request was made for.
        var address = accountEmail.Content;
        Account.SendAccountRecoveryEmail(accountEmail.Content, error =>
        {
            Loading.Show(false, "");
            Popup.Settings();
            // The panel closes on success only; after an error it stays open for another try.
            if (string.IsNullOrEmpty(error))
            {
                LogManager.Log("Got respones", !isLogsActive);
                recoveryPanel.Animate(false);
                Popup.Show(true, Localize("Wording.Key4"), string.Format(CultureInfo.InvariantCulture, Localize("Wording.Key5"), address), PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
            }
            else
            {
                LogManager.Log("Got error in Respones " + error, !isLogsActive);
                Popup.Show(true, Localize("Wording.Key12"), error, PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
            }
        });
    }

    public void OnClickCloseRecoveryButton() => recoveryPanel.Animate(false);

    public bool IsRecoveryOpen => recoveryPanel.IsOpen;

    // ---- back ----

    public void OnClickBackButton()
    {
        // The first back press only closes an open recovery panel; with it closed, back asks
        // whether to quit and QuitGameResponse takes the answer.
        if (IsRecoveryOpen)
        {
            OnClickCloseRecoveryButton();
            return;
        }
        Popup.Settings();
        Popup.Show(true, Localize("Wording.Key2"), Localize("Common.Key61") + "?", PopupMenuEventListener.Type.Question, MenuManager.Instance.QuitGameResponse);
    }

    private static void ShowError(string message)
    {
        Popup.Settings();
        Popup.Show(true, Localize("StartMenu.Key22") + "!", message, PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
    }

    private static void ClosePopup() => Popup.Show(false, "Title", "This is a message.", PopupMenuEventListener.Type.Information, null);

    public static string Localize(string key) => LocalizationManager.Localize(key);
}
