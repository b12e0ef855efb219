/*
 * Runs the main menu: it keeps the player's details, coins, online count and unread badge current,
 * and routes the buttons to other screens. OnEnable does most of the work: it connects to the
 * presence hub if needed, settles an unfinished match, reports a kick for high ping and subscribes
 * to the menu events, which OnDisable drops again. The hub, the adverts and the other services are
 * reached through optional hooks, and each call allows for a hook that is not set. Questions are
 * put in the shared popup, whose answer comes back to a response method here.
 */
using System.Globalization;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Account;
using RummyNine.Game.Cards;
using RummyNine.Game.Economy;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Persistence;
using RummyNine.Game.Presentation;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.Screens.MainMenu;

/// <summary>
/// The hub between matches: the player's name, avatar and coins, the players online and the unread messages, the
/// rewarded advert, the abandoned-match check, logout, and the buttons to every other screen.
/// </summary>
public sealed class MainMenuEventListener : Behaviour
{
    public bool isLogsActive = true;
    public Text playerName = null!;
    public Text? greeting;
    public Image playerAvatar = null!;
    public Text coinsTxt = null!;
    public Text watchAdText = null!;
    public Color adRewardCoinsColor = new(255, 211, 0);
    public Color rewardColorInPopup = new(40, 160, 60);
    public Text onlinePlayersTxt = null!;
    public GameObject offlineImg = null!;
    public GameObject container = null!;
    public Text countTxt = null!;

    /// <summary>
    /// The amount last written to the label. It starts at a value no purse should hold, so the
    /// first refresh writes the text.
    /// </summary>
    private int shownCoins = int.MinValue;
    /// <summary>
    /// Whether OnEnable added the handlers meant for signed-in players. OnDisable goes by this and
    /// not by SignedIn, which may have changed while the menu was on show.
    /// </summary>
    private bool subscribedOnline;

    private static MenuManager Menu => MenuManager.Instance;
    private static MenuHooks Hooks => Menu.Hooks;
    private static PopupMenuEventListener Popup => PopupsManager.Instance.Popup;
    private static LoadingMenuEventListener Loading => PopupsManager.Instance.Loading;
    private static PlayerData Data => AccountServiceManager.Instance.playerData;
    private static bool SignedIn => Data.KeepMeLoggedin;
    /// <summary>
    /// A hook that is not set counts as not connected. OnClickOnlinePlayerMenuButton tests the hook
    /// itself where that difference matters.
    /// </summary>
    private static bool HubConnected => Hooks.HubConnected?.Invoke() ?? false;
    private static bool HubConnecting => Hooks.HubConnecting?.Invoke() ?? false;

    protected override void Start()
    {
        ShowWatchAdText();
        if (ReferenceManager.HasInstance) ReferenceManager.Instance.Get<RummyNine.Game.Screens.ConnectionSettings.ConnectionSettingsMenuEventListener>()?.SetDefault();
    }

    // Built from its key each time, so it follows a change of language made on the settings screen.
    private void ShowWatchAdText()
    {
        if (watchAdText is null) return;
        watchAdText.Content = string.Format(CultureInfo.InvariantCulture, L("Menus.Key116"), Hex(adRewardCoinsColor), LocalizationManager.Number(GameConstants.RewarededAdPrize));
    }

    protected override void OnEnable()
    {
        ShowWatchAdText();
        ShowHubState();
        // Connects without asking, by giving the connect question's positive answer itself. The
        // ConnectHub test is needed because OnConnectionResponse opens the online players screen
        // when that hook is missing. A hub already connected is only asked for the count.
        if (!HubConnected && !HubConnecting && SignedIn && Hooks.ConnectHub is not null) OnConnectionResponse(PopupsManager.Responses.positive);
        else if (HubConnected) Hooks.FetchOnlinePlayersCount?.Invoke();
        Hooks.CheckForUpdate?.Invoke();
        Menu.Events.NotificationAdded += RefereshNotifications;
        // Called once by hand, since messages that came while the menu was hidden raised no event
        // here.
        RefereshNotifications();

        playerName.ShowAsTyped(Data.ShownName);
        // Only a player who has played before is welcomed back.
        if (greeting is not null) greeting.Content = L(Data.MatchesPlayed > 0 ? "Menus.Key20" : "Wording.Key1");
        if (SpritesManager.HasInstance) playerAvatar.Sprite = SpritesManager.Instance.GetAvatar(Data.AvatarIndex, false);
        RefreshCoins();
        if (CardsManager.HasInstance) LogManager.Log(CardsManager.Instance.honorCards.ToString(), !isLogsActive);

        if (PlayerPrefsManager.GetGameIncomplete(0) && ReferenceManager.Instance.gameConclusionHandler is { } results)
        {
            // An online match may still keep the seat: it is offered back first, and closed as finished only when it does not.
            var room = PlayerPrefsManager.GetIncompleteRoom();
            // The offer receives the closing of the match as a callback, so the result is not
            // recorded before the room has been checked. Without a stored room or an offer
            // component the match is closed at once, as not won.
            if (room.Length > 0 && GameObject.GetComponent<UnfinishedMatchOffer>() is { } offer) offer.Check(room, () => results.OnGameFinished(false, 0));
            else results.OnGameFinished(false, 0);
        }
        if (MatchManager.HasInstance)
        {
            var match = MatchManager.Instance;
            if (match.GameStatus == GameConstants.GameStatus.KickedDueToHighPing)
            {
                Popup.Settings();
                Popup.Show(true, L("Common.Key72") + "!", L("Common.Key73") + "...", PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
            }
            // Reset after the test above, so the notice about the high ping shows once and not on
            // each return to the menu.
            match.GameStatus = GameConstants.GameStatus.notStated;
        }
        // Fixed once per showing, so that the handlers added here match those OnDisable removes.
        subscribedOnline = SignedIn;
        if (subscribedOnline)
        {
            Menu.Events.OnlinePlayersCounted += UpdateOnlinePlayersCount;
            Menu.Events.DuplicatePlayer += OnDuplicateAccount;
            Menu.Events.PresenceChanged += OnPresenceChanged;
            // Covers a hub that was connected before the menu opened. For a connection made from
            // here, OnConnectedToServer starts the watch.
            if (HubConnected) Hooks.WatchPresence?.Invoke(this, true);
        }
    }

    protected override void OnDisable()
    {
        // The events belong to the menu manager, so without one there is nothing to unsubscribe
        // from.
        if (!MenuManager.HasInstance) return;
        Menu.Events.NotificationAdded -= RefereshNotifications;
        if (!subscribedOnline) return;
        Menu.Events.OnlinePlayersCounted -= UpdateOnlinePlayersCount;
        Menu.Events.PresenceChanged -= OnPresenceChanged;
        Hooks.WatchPresence?.Invoke(this, false);
        Menu.Events.DuplicatePlayer -= OnDuplicateAccount;
        subscribedOnline = false;
    }

    // Gains and payments elsewhere (a gift, a refund) show at once.
    protected override void Update() => RefreshCoins();

    private void RefreshCoins()
    {
        var coins = EconomyManager.Instance.coins.Count;
        // This runs each frame, so the number is formatted and written only when it differs from
        // the one on show.
        if (coins == shownCoins) return;
        shownCoins = coins;
        coinsTxt.Content = LocalizationManager.Number(coins);
    }

    /// <summary>
    /// The offline picture and the online count exclude each other: exactly one of them is active
    /// after this call.
    /// </summary>
    private void ShowHubState()
    {
        var connected = HubConnected;
        offlineImg.SetActive(!connected);
        onlinePlayersTxt.GameObject.SetActive(connected);
    }

    // ---- presence hub ----

    public void OnConnectionResponse(int response)
    {
        // Reached both from the popup's answer and directly from OnEnable, so there may be no
        // popup to close.
        if (Popup.IsOpen) ClosePopup();
        // Any other answer leaves the player on the menu without a connection.
        if (response != PopupsManager.Responses.positive) return;
        if (Hooks.ConnectHub is not { } connect)
        {
            Menu.ChangeState(States.OnlinePlayers);
            return;
        }
        Loading.Show(true, L("Common.Key8") + "...");
        // The loading notice stays up until OnConnectedToServer receives the hub's answer.
        connect(Data.Username, Data.AvatarIndex, Data.Level, OnConnectedToServer);
    }

    public void OnConnectedToServer(string? message)
    {
        if (Loading.IsOpen) Loading.Show(false, "");
        // A failed connection is not reported in a popup. The offline picture set when the menu
        // opened stays, and the online players button offers another try.
        if (!string.IsNullOrEmpty(message)) return;
        ShowHubState();
        Hooks.FetchOnlinePlayersCount?.Invoke();
        // The count follows players coming and going while the menu shows.
        Hooks.WatchPresence?.Invoke(this, true);
    }

    /// <summary>Someone came or went: the count is asked for again.</summary>
    public void OnPresenceChanged() => Hooks.FetchOnlinePlayersCount?.Invoke();

    public void UpdateOnlinePlayersCount(int count)
    {
        // A count that arrives is taken as a sign of being online, so the label is switched on
        // here without asking the hub.
        offlineImg.SetActive(false);
        onlinePlayersTxt.GameObject.SetActive(true);
        // The null fallback binds before the conditional, so this reads as: if the status is
        // shown, take one off. With the status shown a count of 2 gives 1, which also selects the
        // separate text for one player; with it hidden, or the hook not set, the count stays 2.
        var shown = Hooks.ShowOnlineStatus?.Invoke() ?? false ? count - 1 : count;
        onlinePlayersTxt.Content = string.Format(CultureInfo.InvariantCulture, L(shown == 1 ? "Wording.Key9" : "Menus.Key22"), LocalizationManager.Number(shown));
    }

    public void OnDuplicateAccount() { }

    /// <summary>The player's id for the stored messages: the stored e-mail when signed in, "GUEST" otherwise.</summary>
    public static string GetPlayerID() => SignedIn ? Data.Email : "GUEST";

    public void RefereshNotifications()
    {
        // Without the hook there are 0 unread messages and the badge is hidden.
        var n = Hooks.UnreadNotifications?.Invoke(GetPlayerID()) ?? 0;
        container.SetActive(n > 0);
        countTxt.Content = n.ToString(CultureInfo.InvariantCulture);
    }

    // ---- buttons ----

    public void OnClickProfileButton() => Menu.ChangeState(States.Profile);
    public void OnClickStartGameButton() => Menu.ChangeState(States.GameMode);
    public void OnClickHowToPlayButton() => Menu.ChangeState(States.HowToPlay);
    public void OnClickSettingsButton() => Menu.ChangeState(States.Settings);
    public void OnClickShopButton() => Menu.ChangeState(States.Shop);
    public void OnClickOpenNotificationsButton() => Menu.ChangeState(States.Notifications);

    /// <summary>
    /// Tests from the outside in: sign-in first, then a hub that is connected or absent, then one
    /// still connecting. Only when all of these fall through is the player asked whether to
    /// connect.
    /// </summary>
    public void OnClickOnlinePlayerMenuButton()
    {
        Popup.Settings();
        if (!SignedIn)
        {
            Popup.Show(true, L("Common.Key60") + "!", L("Common.Key119") + ".", PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
            return;
        }
        // Until the presence hub is there, its screen is the coming-soon one.
        if (Hooks.HubConnected is null || HubConnected)
        {
            Menu.ChangeState(States.OnlinePlayers);
            return;
        }
        if (HubConnecting)
        {
            Popup.Show(true, L("Common.Key117") + "!", L("Common.Key118") + ".", PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
            return;
        }
        // Replaces the plain settings made above, so the question has its own button labels. A
        // positive answer connects through OnConnectionResponse; it does not open the players
        // screen, so the button must be pressed again.
        Popup.Settings(new PopupSettings { negative = L("Common.Key16"), positive = L("Common.Key125") });
        Popup.Show(true, L("Common.Key138") + "!", L("Common.Key139") + ".", PopupMenuEventListener.Type.Question, OnConnectionResponse);
    }

    public void OnClickLeabderboardButton()
    {
        Popup.Settings();
        // A hook that is not set counts as reachable. The connection is tested before the sign-in,
        // so a guest who is offline is told about the connection.
        if (!(Hooks.InternetReachable?.Invoke() ?? true))
            Popup.Show(true, L("Common.Key83") + "!", L("Common.Key84") + ".", PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
        else if (SignedIn) Menu.ChangeState(States.Leaderboard);
        else Popup.Show(true, L("Common.Key85") + "!", L("Common.Key86") + ".", PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
    }

    public void OnClickWatchRewardedAdButton()
    {
        // True from the hook means an advert is on its way and OnAdResult will bring its outcome.
        // A missing hook or false falls through to the popup.
        if (Hooks.ShowRewardedAd is { } show && show(OnAdResult)) return;
        Popup.Settings();
        Popup.Show(true, L("StartMenu.Key22") + "!", L("StartMenu.Key27") + ".", PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
    }

    public void OnAdResult(bool completed)
    {
        Popup.Settings();
        // An advert that was not completed earns nothing, and the method ends before any coins are
        // added.
        if (!completed)
        {
            Popup.Show(true, L("Wording.Key8"), L("GameplayMenu.Key75") + ".", PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
            return;
        }
        // Added before the save below is started, and for guests too. Only the save depends on
        // being signed in.
        EconomyManager.Instance.coins.UpdateCoins(GameConstants.RewarededAdPrize, false);
        RefreshCoins();
        var message = string.Format(CultureInfo.InvariantCulture, "{0} <color=#{1}>{2}</color> {3}", L("StartMenu.Key24"), Hex(rewardColorInPopup), GameConstants.RewarededAdPrize, L("Common.Key95"));
        Popup.Show(true, L("GameplayMenu.Key28"), message, PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
        if (SignedIn)
        {
            Loading.Show(true, L("GameplayMenu.Key24") + "...");
            AccountServiceManager.Instance.SaveData(PopupsManager.DefaultCallback);
        }
    }

    public void OnClickLogoutButton()
    {
        // A guest has no session on the service to end, so there is no question and no call: the
        // stored details are reset and the start screen opens.
        if (!SignedIn)
        {
            ForgetSignIn();
            Menu.ChangeState(States.Start);
            return;
        }
        Popup.Settings();
        Popup.Show(true, L("Wording.Key3"), L("Common.Key51") + "?", PopupMenuEventListener.Type.Question, OnLogoutClickResponse);
    }

    public void OnLogoutClickResponse(int response)
    {
        ClosePopup();
        if (response != PopupsManager.Responses.positive) return;
        // The session ends on the service too, so the token the device kept stops working.
        AccountServiceManager.Instance.Logout();
        ForgetSignIn();
        Loading.Show(true, L("GameplayMenu.Key24") + "...");
        if (Hooks.DisconnectHub is { } disconnect && HubConnected)
        {
            // Shared by the two callers of Finish, the hub's answer and the timer. The first one
            // through ends the logout and the other is ignored: with a limit of 3 seconds, an
            // answer after 5 finds the flag set and does not change the screen again.
            var done = false;
            void Finish(string? error)
            {
                if (done) return;
                done = true;
                OnDisconnected(error);
            }
            // A hub that never answers must not keep the player here.
            StartRoutine(FinishAfter(hubDisconnectTimeout, () => Finish(null)));
            // The timer is already started at this point, so the wait has its limit before the hub
            // is asked.
            disconnect(Finish);
        }
        else OnDisconnected(null);
    }

    /// <summary>Seconds the logout waits for the hub to confirm that it closed.</summary>
    public float hubDisconnectTimeout = 3f;

    private static System.Collections.IEnumerator FinishAfter(float seconds, Action finish)
    {
        // Counts in real time, so the logout's limit does not depend on the game clock.
        yield return new WaitForSecondsRealtime(seconds);
        finish();
    }

    /// <summary>The logout ends whatever the hub answers: a failed disconnect must not keep the player here.</summary>
    public void OnDisconnected(string? error)
    {
        // The error goes to the log only. The steps below run the same with or without it.
        if (!string.IsNullOrEmpty(error)) LogManager.LogWarning("Hub disconnect failed: " + error, !isLogsActive);
        Loading.Show(false, "");
        Menu.ChangeState(States.Start);
    }

    /// <summary>
    /// Writes the NotAvailable marker over the stored e-mail and password. Logging out calls it
    /// after the service's Logout, so that call still runs with the details in place.
    /// </summary>
    private static void ForgetSignIn()
    {
        Data.Email = CustomVar.NotAvailable;
        Data.Password = CustomVar.NotAvailable;
    }

    public void OnClickBackButton()
    {
        Popup.Settings();
        // Nothing closes here. The answer goes to the menu manager's QuitGameResponse.
        Popup.Show(true, L("Wording.Key2"), L("Common.Key61") + "?", PopupMenuEventListener.Type.Question, Menu.QuitGameResponse);
    }

    private static void ClosePopup() => Popup.Show(false, "Title", "This is a message.", PopupMenuEventListener.Type.Information, null);

    /// <summary>
    /// Six upper-case hex digits in the order red, green, blue, as the colour tags in the texts
    /// need them. Alpha is left out. The advert's colour (255, 211, 0) gives FFD300, and (40, 160,
    /// 60) gives 28A03C.
    /// </summary>
    public static string Hex(Color c) => string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}", c.R, c.G, c.B);

    private static string L(string key) => LocalizationManager.Localize(key);
}
