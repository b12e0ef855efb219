/*
 * Collects the settings of a new online room, charges the entry fee and drives the steps up to the
 * room's creation. OnClickCreateButton takes the fee, writes the choices into the shared MatchData
 * and opens the game type panel; its callback OnGameTypeSet then goes straight to CreateRoom or
 * first through the name and password panels. The service's answer arrives in
 * OnRoomCreationResponse, which moves on to the opponent search or gives the fee back. The joker
 * toggles write to CardsManager at once, whereas the match data takes its values only on create.
 */
using System.Globalization;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Cards;
using RummyNine.Game.Economy;
using RummyNine.Game.Localization;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Game.Persistence;
using RummyNine.Game.Presence;
using RummyNine.Game.Screens.HonorCards;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Screens.Practice;
using RummyNine.Game.Screens.SetupPanels;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.Screens.CreateRoom;

/// <summary>
/// The table settings of a new online room: players, waiting time, jokers, the turn time and the card values. The
/// entry fee is taken on create; a public room is created at once, a private one after its name and password, a room
/// for invited players with a random name and the invitation password. The fee comes back when a panel is closed.
/// </summary>
public sealed class CreateRoomMenuEventListener : Behaviour
{
    public Dropdown maxPlayers = null!;
    public Dropdown waitingTime = null!;
    public int defaultWaitingIndex = 1;
    public Toggle useJokerInSet = null!, useJokerInSequence = null!;
    public Text coinsTxt = null!, entryFeeTxt = null!;
    public Slider turnTimeSlider = null!;
    public Text turnTimeTxt = null!, valuesTxt = null!;
    public CardsValuesMenuEventListener changeValuesPanel = null!;
    public GameTypeMenuEventListener gameTypeMenu = null!;
    public RoomInfoMenuEventListener nameMenu = null!, passwordMenu = null!;
    /// <summary>
    /// Copied from the match data when the screen is enabled; the same copy is charged on create
    /// and refunded on failure, so it must not change in between.
    /// </summary>
    public int entryFee;

    /// <summary>
    /// A slider position and not seconds: with these three defaults the turn time starts at 10 + 10
    /// * 4 = 50 seconds.
    /// </summary>
    public int defaultTimerValue = 4;
    public int multiplier = 10;
    public int startingTurnTime = 10;

    /// <summary>The password of rooms made for invited players; it reaches the invitees inside the invitation.</summary>
    public string invitationRoomPassword = "482916";

    /// <summary>The seconds of each ping-warning choice of the connection settings ("WARNING_TIMER" is an index into it).</summary>
    public int[] pingWarningSeconds = [15, 30, 45, 60];

    private static CardsManager Cards => CardsManager.Instance;
    private static MatchData Data => MatchManager.Instance.matchData;
    private static InvitationManager? Invitations => InvitationManager.HasInstance ? InvitationManager.Instance : null;
    /// <summary>
    /// False also when there is no InvitationManager, so callers may use Invitations without a null
    /// check once this is true.
    /// </summary>
    private static bool ForInvitations => Invitations is { sendInvitation: true };

    /// <summary>
    /// The cast drops the fraction of the slider: 3.9 counts as 3 and gives 40 seconds.
    /// </summary>
    public int TurnTime => startingTurnTime + multiplier * (int)turnTimeSlider.Value;

    protected override void Awake()
    {
        useJokerInSet.OnValueChanged.AddListener(v => Cards.useJokerInSet = v);
        useJokerInSequence.OnValueChanged.AddListener(v => Cards.useJokerInSequence = v);
        turnTimeSlider.OnValueChanged.AddListener(_ => ShowTurnTime());
        changeValuesPanel.changed = ShowValues;
    }

    /// <summary>
    /// The defaults are set here and not in OnEnable, so enabling the screen again does not itself
    /// undo the player's choices. ShowTurnTime is called directly so that the text is right even if
    /// the assignment raises no change.
    /// </summary>
    protected override void Start()
    {
        waitingTime.SetValueWithoutNotify(defaultWaitingIndex);
        turnTimeSlider.Value = defaultTimerValue;
        ShowTurnTime();
    }

    protected override void OnEnable()
    {
        // Set without notifying, as the values come from CardsManager and need not be written back
        // to it.
        useJokerInSet.SetIsOnWithoutNotify(Cards.useJokerInSet);
        useJokerInSequence.SetIsOnWithoutNotify(Cards.useJokerInSequence);
        // Rooms are made in an online mode; coming from anywhere else this is a public room.
        if (!Data.IsOnline) Data.gameMode = ForInvitations ? MatchData.GameMode.OnlinePrivate : MatchData.GameMode.Online;
        entryFee = Data.EntryFee;
        ShowCoins();
        ShowValues();
        // The smallest table seats the host and every selected player, and the largest seats 6.
        // With 3 players selected the list is 4, 5, 6; without invitations it is 2 to 6. Math.Max
        // keeps Range from getting a negative count.
        var from = ForInvitations ? Invitations!.selectedPlayers.Count + 1 : 2;
        // Read before ClearOptions, because the number comes from the text of the selected option.
        var chosen = maxPlayers.Options.Count > 0 ? PlayersChosen() : 4;
        maxPlayers.ClearOptions();
        maxPlayers.AddOptions(Enumerable.Range(from, Math.Max(0, 7 - from)).Select(n => n.ToString(CultureInfo.InvariantCulture)));
        // Keeps the earlier number where the new list has it: 5 in a list from 2 is index 3. A
        // number below the list's start falls to index 0.
        maxPlayers.SetValueWithoutNotify(Math.Clamp(chosen - from, 0, Math.Max(0, maxPlayers.Options.Count - 1)));
    }

    private void ShowCoins()
    {
        coinsTxt.Content = string.Format(CultureInfo.InvariantCulture, L("Menus.Key44"), LocalizationManager.Number(EconomyManager.Instance.coins.Count));
        entryFeeTxt.Content = string.Format(CultureInfo.InvariantCulture, L("Menus.Key32"), LocalizationManager.Number(entryFee));
    }

    private void ShowTurnTime() => turnTimeTxt.Content = string.Format(CultureInfo.InvariantCulture, L("Menus.Key45"), TurnTime);

    /// <summary>
    /// Passes five values, so the localized text may use {0} to {4}; a higher placeholder would
    /// make string.Format throw.
    /// </summary>
    private void ShowValues()
    {
        var h = Cards.honorCards;
        valuesTxt.Content = string.Format(CultureInfo.InvariantCulture, L("Menus.Key46"), h.GetCardValue(0), h.GetCardValue(1), h.GetCardValue(2), h.GetCardValue(3), h.GetCardValue(4));
    }

    public void OnClickChangeValuesButton() => changeValuesPanel.Open();

    /// <summary>
    /// The fee is taken first, so a player who cannot pay leaves with the match data untouched. The
    /// rest runs before the panel opens because the later steps, up to the room's creation, read
    /// these settings from MatchData.
    /// </summary>
    public void OnClickCreateButton()
    {
        if (!EconomyManager.Instance.ConsumeCoins(entryFee))
        {
            NotEnoughCoins.Ask();
            return;
        }
        ShowCoins();
        var data = Data;
        data.numberOfPlayer = PlayersChosen();
        data.findingOpponentsWait = WaitingSecondsChosen();
        // The stored value is an index. The connection settings screen turns it into seconds; if
        // that screen is not registered, the local list does, clamped so that an index past its
        // end gives the last entry.
        var warning = PlayerPrefsManager.GetWarningTimer(0);
        data.pingWarningDelay = RummyNine.Game.Managers.ReferenceManager.Instance.Get<RummyNine.Game.Screens.ConnectionSettings.ConnectionSettingsMenuEventListener>()?.GetTime(warning)
            ?? pingWarningSeconds[Math.Clamp(warning, 0, pingWarningSeconds.Length - 1)];
        data.useJokerInSet = Cards.useJokerInSet;
        data.useJokerInSequence = Cards.useJokerInSequence;
        data.honorCards.Copy(Cards.honorCards);
        data.bots.Clear();
        data.IsInviteOnly = ForInvitations;
        data.turnTime = TurnTime;
        gameTypeMenu.Open(OnGameTypeSet);
        // Does not wait for the panel's answer; a failed creation sets the status back to true.
        if (PresenceHubManager.HasInstance) PresenceHubManager.Instance.ChangeOnlineStatus(false);
    }

    /// <summary>The number chosen in the players list.</summary>
    public int PlayersChosen() => Number(maxPlayers, 2);

    /// <summary>The chosen waiting time in seconds: its text without the unit character at its end.</summary>
    public int WaitingSecondsChosen()
    {
        // A missing selection, a text of one character or one that is no number gives 30. An
        // option such as "45s" loses its last character and gives 45.
        if (waitingTime.Value < 0 || waitingTime.Value >= waitingTime.Options.Count) return 30;
        var text = waitingTime.Options[waitingTime.Value].Text;
        return text.Length > 1 && int.TryParse(text[..^1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 30;
    }

    /// <summary>
    /// Parses the option's text instead of using its index, since the players list does not always
    /// start at the same number.
    /// </summary>
    private static int Number(Dropdown list, int fallback) =>
        list.Value >= 0 && list.Value < list.Options.Count
        && int.TryParse(list.Options[list.Value].Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;

    /// <summary>
    /// Picks one of three ways by the mode now in the match data. The room name is emptied first,
    /// because CreateRoom takes an empty name as the request for a free public one, and an earlier
    /// room's name must not linger.
    /// </summary>
    public void OnGameTypeSet()
    {
        var data = Data;
        data.roomName = "";
        if (!data.IsOnlinePrivate)
        {
            CreateRoom("");
            return;
        }
        if (data.IsInviteOnly)
        {
            data.roomName = Utils.RandomString(6);
            CreateRoom(invitationRoomPassword);
            return;
        }
        nameMenu.Open(OnRoomNameSet, L("Common.Key27"));
    }

    public void OnRoomNameSet(string name)
    {
        Data.roomName = name;
        passwordMenu.Open(CreateRoom, L("Common.Key27"));
    }

    /// <summary>
    /// Also serves as the password panel's callback. The loading notice stays up until
    /// OnRoomCreationResponse closes it, so that callback has to be reached on every outcome.
    /// </summary>
    public void CreateRoom(string password)
    {
        var data = Data;
        data.roomPassword = password;
        PopupsManager.Instance.Loading.Show(true, L("Common.Key32") + "...");
        var session = RoomSessionManager.Instance;
        var name = string.IsNullOrEmpty(data.roomName) ? FreePublicName(session.roomList) : data.roomName;
        session.CreateRoom(OnRoomCreationResponse, name, password);
    }

    /// <summary>"Room " and the first number from the list's size + 1 up that no listed room has.</summary>
    public static string FreePublicName(IReadOnlyCollection<Protocol.Rooms.RoomListEntry> rooms)
    {
        // With 3 rooms listed the search starts at "Room 4" and goes to "Room 5" if that is taken.
        // It ends because the list is finite, but the name is free only as far as the given list
        // knows.
        for (var n = rooms.Count + 1; ; n++)
        {
            var name = "Room " + n.ToString(CultureInfo.InvariantCulture);
            if (!rooms.Any(r => r.Name == name)) return name;
        }
    }

    /// <summary>
    /// A null or empty message means success, and the fee stays paid. Any other text is the error
    /// shown to the player, after the refund and before the online status is restored.
    /// </summary>
    public void OnRoomCreationResponse(string? message)
    {
        var popups = PopupsManager.Instance;
        if (popups.Loading.IsOpen) popups.Loading.Show(false, "");
        if (string.IsNullOrEmpty(message))
        {
            MenuManager.Instance.ChangeState(States.FindingOpponent);
            return;
        }
        // No room came of it: the fee paid for it goes back.
        EconomyManager.Instance.coins.UpdateCoins(entryFee, false);
        ShowCoins();
        popups.Popup.Settings();
        popups.Popup.Show(true, L("StartMenu.Key22") + "!", message, PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
        if (PresenceHubManager.HasInstance) PresenceHubManager.Instance.ChangeOnlineStatus(true);
    }

    /// <summary>
    /// Closes one layer per click: the panels are tried from the values panel and the latest
    /// creation step backwards, and the screen is left only when none is open. ShowCoins at the end
    /// picks up a fee returned by the closed panel.
    /// </summary>
    public void OnClickBackButton()
    {
        if (changeValuesPanel.IsOpen) changeValuesPanel.OnClickCancelButton();
        else if (passwordMenu.IsOpen) passwordMenu.OnClickCloseButton(true);
        else if (nameMenu.IsOpen) nameMenu.OnClickCloseButton(true);
        else if (gameTypeMenu.IsOpen) gameTypeMenu.OnClickCloseButton(true);
        else if (ForInvitations)
        {
            MenuManager.Instance.ChangeState(States.OnlinePlayers);
            if (PresenceHubManager.HasInstance) PresenceHubManager.Instance.ChangeOnlineStatus(true);
        }
        else MenuManager.Instance.ChangeState(States.GameMode);
        ShowCoins();
    }

    /// <summary>
    /// Refreshes on every frame while a creation panel is open and otherwise on every 15th, which
    /// spares formatting the texts each frame yet still shows coin changes made elsewhere.
    /// </summary>
    protected override void Update()
    {
        // A refund from a panel's cross shows at once.
        if (gameTypeMenu.IsOpen || nameMenu.IsOpen || passwordMenu.IsOpen || Time.FrameCount % 15 == 0) ShowCoins();
    }

    private static string L(string key) => LocalizationManager.Localize(key);
}
