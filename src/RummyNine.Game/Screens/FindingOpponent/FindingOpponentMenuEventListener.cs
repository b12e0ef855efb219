using System.Collections;
using System.Globalization;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Account;
using RummyNine.Game.Bots;
using RummyNine.Game.Economy;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Game.Presence;
using RummyNine.Game.Gameplay.Screen;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Sound;
using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Calls;
using static RummyNine.Game.Match.Data.GameConstants;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.Screens.FindingOpponent;

/// <summary>
/// The waiting room: the seats fill as players arrive (or invitees answer), the master counts down and then closes
/// the room, adds or removes computer players on the empty seats and starts the match, which every client seats the
/// same way. Backing out leaves the room and gives the entry fee back. A connection lost here is won back by itself
/// (the shared "Reconnecting..." popup, with "Give up" backing out): the seat comes back, the room's settings are read
/// again as they are now, and the master's countdown goes on from whoever is master then.
/// <para>The way in from anywhere is <see cref="JoinRoomAndWait"/>: join a room by its name (and password), then this
/// screen shows.</para>
/// </summary>
public sealed class FindingOpponentMenuEventListener : Behaviour
{
    /// <summary>An invitee's status by name: 0 waiting, -1 declined.</summary>
    public Dictionary<string, int> playerstatus = new(StringComparer.Ordinal);

    public int searchTimer;
    public int minPlayers = 2;
    public Text timer = null!;
    public Button fastForward = null!, startGame = null!;
    public FindingOpponentPlayerTile[] tiles = [];
    public Routine? timerRoutine;
    public NetworkView view = null!;
    public ReconnectingPopup? reconnecting;
    public bool isLogsActive = true;

    /// <summary>Raised on every client once the start has seated everyone (before the table opens).</summary>
    public event Action? MatchStarted;

    private bool shown;

    /// <summary>The entry fee paid to be in this room is still held: neither given back nor spent on a start.</summary>
    private bool feeHeld;

    private static MatchData Data => MatchManager.Instance.matchData;
    private static RoomSessionManager Session => RoomSessionManager.Instance;
    private static InvitationManager? Invitations => InvitationManager.HasInstance ? InvitationManager.Instance : null;
    private static PopupsManager Popups => PopupsManager.Instance;

    /// <summary>Registers the screen's remote calls and the waiting room's two events; the builder calls it once.</summary>
    public void RegisterNetwork()
    {
        view.ViewId = NetworkViewIds.FindingOpponentScreen;
        view.Bind<IFindingOpponentCalls>(new Calls(this));
        if (Scene.GetInstance<NetworkViewRegistry>() is not { } registry) return;
        registry.RegisterEvent(EVENT_CODES.FINDIND_OPPONENT_TIMER,
            c => OnTimerTick(c is int t ? t : throw new InvalidNetworkPayloadException("the countdown carries no number")));
        registry.RegisterEvent(EVENT_CODES.MATCHDATA_BOTS,
            c => Data.AddBot(c as MatchData.Bot ?? throw new InvalidNetworkPayloadException("the bot message carries no bot")));
    }

    /// <summary>The screen's remote calls as the master sends them.</summary>
    private sealed class Calls(FindingOpponentMenuEventListener screen) : IFindingOpponentCalls
    {
        public void StartGame(bool recursive) => screen.StartGame(true);

        public void Send_Updatelist(Dictionary<string, int> invitationStatus) => screen.Send_Updatelist(invitationStatus);
    }

    // ---- the way in ----

    /// <summary>
    /// Joins the room <paramref name="roomName"/> (with its password, when it has one) and shows the waiting room. The
    /// completion gets the room service's error text, or none once the waiting room shows; the caller shows the error.
    /// </summary>
    public static void JoinRoomAndWait(string roomName, string? password, Action<string?> done)
    {
        Popups.Loading.Show(true, L("Common.Key32") + "...");
        Session.JoinRoom(roomName, error =>
        {
            if (Popups.Loading.IsOpen) Popups.Loading.Show(false, "");
            if (error is null) MenuManager.Instance.ChangeState(States.FindingOpponent);
            done(error);
        }, string.IsNullOrEmpty(password) ? null : password);
    }

    // ---- shown and hidden ----

    protected override void OnEnable()
    {
        shown = true;
        feeHeld = true;
        RoomSessionManager.OnPlayersUpdated += OnPlayersUpdated;
        FollowReconnects(Data.IsOnline);
        Data.BotAdded += OnBotsChanged;
        Data.BotRemoved += OnBotsChanged;
        if (Invitations is { } inv)
        {
            inv.OnInvitedStatusChanged += Refresh;
            inv.OnHostLeftRoom += OnHostLeftRoom;
            inv.leaveCurrentGame = LeaveForInvitation;
        }
        startGame.GameObject.SetActive(false);
        startGame.Interactable = false;
        fastForward.Interactable = false;
        timerRoutine = null;
        searchTimer = Data.findingOpponentsWait;
        ShowTimer(searchTimer);
        SendInvitationsIfAny();
        UpdatePlayersList(false);
    }

    protected override void OnDisable()
    {
        RefundIfRoomLost();
        shown = false;
        if (RoomSessionManager.HasInstance) RoomSessionManager.OnPlayersUpdated -= OnPlayersUpdated;
        FollowReconnects(false);
        if (MatchManager.HasInstance)
        {
            Data.BotAdded -= OnBotsChanged;
            Data.BotRemoved -= OnBotsChanged;
        }
        if (Invitations is { } inv)
        {
            inv.OnInvitedStatusChanged -= Refresh;
            inv.OnHostLeftRoom -= OnHostLeftRoom;
            if (inv.leaveCurrentGame == LeaveForInvitation) inv.leaveCurrentGame = null;
        }
        StopTimer();
    }

    protected override void Update() => RefundIfRoomLost();

    /// <summary>
    /// The room is gone without this player leaving it (the connection dropped): the fee comes back at once, as
    /// backing out gives it, whatever the player does with the error popup.
    /// </summary>
    private void RefundIfRoomLost()
    {
        // While the connection is being won back the seat is still kept: the fee stays held until that ends.
        if (!shown || !feeHeld || !RoomSessionManager.HasInstance || Session.InRoom || Session.IsReconnecting) return;
        LogManager.Log("The room was lost: entry fee returned", !isLogsActive);
        ReturnFee();
    }

    private void ReturnFee()
    {
        if (!feeHeld) return;
        feeHeld = false;
        if (EconomyManager.HasInstance) EconomyManager.Instance.coins.UpdateCoins(Data.EntryFee, false);
    }

    // ---- a lost connection ----

    private bool followingReconnects;

    private void FollowReconnects(bool follow)
    {
        if (follow == followingReconnects || !RoomSessionManager.HasInstance) return;
        followingReconnects = follow;
        var session = Session;
        session.reconnectWhileWaiting = follow;
        reconnecting?.Attach(follow);
        if (follow)
        {
            session.OnReconnecting += OnReconnecting;
            session.OnRoomRejoined += OnRejoined;
            session.OnPlayerConnectionChanged += OnPlayerConnectionChanged;
        }
        else
        {
            session.OnReconnecting -= OnReconnecting;
            session.OnRoomRejoined -= OnRejoined;
            session.OnPlayerConnectionChanged -= OnPlayerConnectionChanged;
        }
    }

    /// <summary>Out of the room for now: a master's countdown stops here, the room's new master carries it on.</summary>
    private void OnReconnecting(int attempt) => StopTimer();

    /// <summary>Back in the seat: the room's settings (computer players) and players were read anew; the countdown follows the master's.</summary>
    private void OnRejoined()
    {
        if (!shown) return;
        LogManager.Log("Back in the waiting room as " + Session.LocalActorNumber, !isLogsActive);
        if (!Session.IsMasterClient) StopTimer();
        // A closed room counts down no more; an open one's next tick comes from its master.
        if (!Session.IsRoomOpen) OnTimerTick(0);
        UpdatePlayersList(false);
    }

    /// <summary>The master tells a player who came back where the countdown stands, without waiting for the next tick.</summary>
    private void OnPlayerConnectionChanged(int actorNumber, bool connected)
    {
        if (!shown || !connected || !Session.IsMasterClient) return;
        NetworkViewRegistry.Instance.RaiseEvent(Data.IsOnline, EVENT_CODES.FINDIND_OPPONENT_TIMER, searchTimer, NetworkTargets.Others);
    }

    /// <summary>Giving up on a lost connection, or a comeback that failed: backs out of the room as the back button does.</summary>
    public void LeaveLostRoom()
    {
        if (!shown) return;
        LogManager.Log("Left the lost waiting room", !isLogsActive);
        BackOut();
        OnRoomLeft(null);
    }

    /// <summary>The host of the invitation this player accepted left: this room is left as the back button leaves it.</summary>
    private void OnHostLeftRoom(string hostName)
    {
        if (!shown || !Session.InRoom) return;
        LogManager.Log("Host left: " + hostName, !isLogsActive);
        Leave(OnRoomLeft);
    }

    public void SendInvitationsIfAny()
    {
        if (Invitations is not { sendInvitation: true } inv) return;
        inv.SendInvitations(Data);
        playerstatus = inv.invitedPlayersStatus;
    }

    private void Refresh() => UpdatePlayersList(false);

    private void OnBotsChanged(MatchData.Bot _) => BotsChanged();

    private void OnBotsChanged(int _) => BotsChanged();

    private void BotsChanged()
    {
        // The room keeps the master's computer players, so a player coming back after a lost connection sees them.
        if (shown && Data.IsOnline && Session.IsMasterClient) Session.SetRoomMatchData(Data);
        UpdatePlayersList(false);
    }

    public void OnPlayersUpdated(bool isEnteredRoom)
    {
        if (SoundManager.HasInstance) SoundManager.Instance.Play(isEnteredRoom ? SoundManager.Effects.PlayerJoined : SoundManager.Effects.PLayerLeft);
        UpdatePlayersList(false, blinkLast: isEnteredRoom);
    }

    // ---- the seats ----

    public void UpdatePlayersList(bool allowBots) => UpdatePlayersList(allowBots, false);

    private void UpdatePlayersList(bool allowBots, bool blinkLast)
    {
        if (!shown || !RoomSessionManager.HasInstance) return;
        var session = Session;
        var data = Data;
        var master = session.IsMasterClient;
        if (master && data.IsOnline) Send_Updatelist(playerstatus);
        var humans = session.PlayerList;
        var invitations = Invitations;
        var inFlow = invitations is { isAccepted: true };
        var invitees = invitations?.currentInvite.players ?? new List<RummyNine.Protocol.Presence.InvitedPlayer>();
        if (inFlow)
            foreach (var h in humans) invitations!.currentInvite.RemovePlayer(h.NickName);
        var seatOfBot = PlaceBots(humans.Count, data);
        var c = 0;
        for (var i = 0; i < tiles.Length; i++)
        {
            var tile = tiles[i];
            tile.bot = null;
            if (i < humans.Count)
            {
                var h = humans[i];
                tile.Set(RoomPlayerNames.Shown(h), h.AvatarIndex, false, inFlow ? InvitationStatus.Joined : InvitationStatus.None);
                if (inFlow && blinkLast && i == humans.Count - 1)
                {
                    LogManager.Log("New Player Add", !isLogsActive);
                    tile.Blink_profile();
                }
            }
            else if (i < data.numberOfPlayer)
            {
                if (inFlow && session.IsRoomOpen && c < invitees.Count)
                {
                    var invitee = invitees[c++];
                    var declined = playerstatus.TryGetValue(invitee.name, out var s) && s == -1;
                    tile.Set(invitee.name, invitee.avatarIndex, false, declined ? InvitationStatus.Declined : InvitationStatus.Waiting);
                }
                else if (seatOfBot.TryGetValue(i, out var bot))
                {
                    tile.Set(bot.name ?? "", bot.avatarIndex, true, InvitationStatus.None);
                    if (master) tile.bot = bot;
                }
                else if (allowBots || (master && !session.IsRoomOpen))
                    tile.Set("", FindingOpponentPlayerTile.WaitingPicture, true, InvitationStatus.None);
                else
                    tile.Set(L("FOM.Key3") + "...", FindingOpponentPlayerTile.WaitingPicture, false, InvitationStatus.None);
            }
            else tile.Set("N/A", FindingOpponentPlayerTile.OutsideTablePicture, false, InvitationStatus.None);
            tile.removeBotBtn.GameObject.SetActive(tile.bot is not null);
        }

        if (!master) return;
        var declinedCount = playerstatus.Values.Count(v => v == -1);
        if (session.IsRoomOpen && data.numberOfPlayer - declinedCount != humans.Count)
        {
            if (timerRoutine is not null) return;
            RefreshBotNames();
            fastForward.Interactable = true;
            timerRoutine = StartRoutine(TimerUpdate(searchTimer));
        }
        else
        {
            RefreshBotNames();
            startGame.GameObject.SetActive(true);
            startGame.Interactable = true;
            fastForward.Interactable = false;
        }
    }

    /// <summary>
    /// Which empty seat shows which computer player: each on the seat it was added on while that seat is free,
    /// the others on the free seats left, in the order they were added.
    /// </summary>
    public static Dictionary<int, MatchData.Bot> PlaceBots(int humans, MatchData data)
    {
        var placed = new Dictionary<int, MatchData.Bot>();
        var rest = new List<MatchData.Bot>();
        foreach (var bot in data.bots)
        {
            if (bot.index >= humans && bot.index < data.numberOfPlayer && !placed.ContainsKey(bot.index)) placed[bot.index] = bot;
            else rest.Add(bot);
        }
        for (int seat = humans, r = 0; seat < data.numberOfPlayer && r < rest.Count; seat++)
            if (!placed.ContainsKey(seat)) placed[seat] = rest[r++];
        return placed;
    }

    private static void RefreshBotNames()
    {
        if (!BotNameManager.HasInstance) return;
        BotNameManager.Instance.InitRandomNames();
    }

    /// <summary>The master's invitee statuses, sent to the others; on another client it replaces its own and refreshes.</summary>
    public void Send_Updatelist(Dictionary<string, int> map)
    {
        if (Session.IsMasterClient)
        {
            view.Send(nameof(IFindingOpponentCalls.Send_Updatelist), NetworkTargets.Others, new Dictionary<string, int>(map, StringComparer.Ordinal));
            return;
        }
        playerstatus = new Dictionary<string, int>(map, StringComparer.Ordinal);
        foreach (var (name, status) in playerstatus) LogManager.Log("Data :" + name + " status" + status, !isLogsActive);
        UpdatePlayersList(false);
    }

    // ---- the countdown ----

    /// <summary>The master's countdown: every second one less, told to every client; at 0 the room closes.</summary>
    public IEnumerator TimerUpdate(int waitingTime)
    {
        ShowTimer(waitingTime);
        while (waitingTime > 0)
        {
            yield return new WaitForSecondsRealtime(1f);
            waitingTime--;
            searchTimer = waitingTime;
            ShowTimer(waitingTime);
            NetworkViewRegistry.Instance.RaiseEvent(Data.IsOnline, EVENT_CODES.FINDIND_OPPONENT_TIMER, waitingTime, NetworkTargets.Others);
        }
        timerRoutine = null;
        CloseRoom();
    }

    public void OnTimerTick(int time)
    {
        searchTimer = time;
        ShowTimer(time);
    }

    private void ShowTimer(int time) => timer.Content = L("FOM.Key2") + " " + time.ToString(CultureInfo.InvariantCulture);

    private void StopTimer()
    {
        if (timerRoutine is not null) StopRoutine(timerRoutine);
        timerRoutine = null;
    }

    public void OnClickFastForwardButton()
    {
        if (!Session.IsMasterClient) return;
        StopTimer();
        OnTimerTick(0);
        NetworkViewRegistry.Instance.RaiseEvent(Data.IsOnline, EVENT_CODES.FINDIND_OPPONENT_TIMER, 0, NetworkTargets.Others);
        CloseRoom();
    }

    /// <summary>The room takes nobody else and leaves the list; the master may now add computer players and start.</summary>
    public void CloseRoom()
    {
        StopTimer();
        Session.SetRoomFlags(false, false);
        UpdatePlayersList(true);
        startGame.GameObject.SetActive(true);
        startGame.Interactable = true;
        fastForward.Interactable = false;
    }

    // ---- the start ----

    public void OnClickStartGameButton()
    {
        if (!Session.IsMasterClient) return;
        var popup = Popups.Popup;
        // A kept seat would start without its player, who could no longer come back to this screen's start.
        if (Session.PlayerList.Any(p => p.IsDisconnected))
        {
            popup.Settings();
            popup.Show(true, L("WaitRejoin.Key5") + "!", L("WaitRejoin.Key6"), PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
            return;
        }
        CloseRoom();
        if (Session.PlayerList.Count >= minPlayers)
        {
            StartGame(false);
            return;
        }
        popup.Settings();
        popup.Show(true, L("Wording.Key10"), L("FOM.Key8"), PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
    }

    /// <summary>Seats everyone the same way on every client (the master sends it first) and opens the table.</summary>
    public void StartGame(bool recursive)
    {
        var data = Data;
        // The fee is the match's stake from here on.
        feeHeld = false;
        if (!recursive && data.IsOnline) view.Send(nameof(IFindingOpponentCalls.StartGame), NetworkTargets.Others, true);
        StopTimer();
        var log = !isLogsActive;
        LogManager.Log("Human Count: " + Session.PlayerList.Count, log);
        LogManager.Log("Bots Count_: " + data.bots.Count, log);
        var match = MatchManager.Instance;
        OnlineSeating.Seat(match, Session);
        LogManager.Log("mi : " + match.InGamePlayers.IndexOf(match.myPlayer!), log);
        MatchStarted?.Invoke();
        MenuManager.Instance.ChangeState(States.Gameplay);
    }

    // ---- backing out ----

    public void OnClickBackButton()
    {
        var popup = Popups.Popup;
        popup.Settings();
        popup.Show(true, L("FOM.Key5") + "!", L("FOM.Key6"), PopupMenuEventListener.Type.Question, OnPopupCallback);
    }

    public void OnPopupCallback(int response)
    {
        Popups.Popup.Show(false, "Title", "This is a message.", PopupMenuEventListener.Type.Information, null);
        if (response != PopupsManager.Responses.positive) return;
        Leave(OnRoomLeft);
    }

    /// <summary>An invitation accepted while waiting: this room is left as the back button leaves it.</summary>
    private bool LeaveForInvitation()
    {
        if (!Session.InRoom) return false;
        Leave(OnRoomLeft);
        return true;
    }

    private void Leave(Action<string?> then)
    {
        BackOut();
        Popups.Loading.Show(true, L("FOM.Key9") + "...");
        Session.LeaveRoom(then);
    }

    /// <summary>What backing out does besides leaving the room: the invitation let go, the fee back, the player free again.</summary>
    private void BackOut()
    {
        var data = Data;
        StopTimer();
        if (Invitations is { } inv)
        {
            inv.isAccepted = false;
            var me = AccountServiceManager.HasInstance ? AccountServiceManager.Instance.playerData.Username : null;
            if (data.IsOnline && me is not null && inv.currentPlayedgame.senderName == me)
            {
                LogManager.Log("ishost " + me, !isLogsActive);
                inv.OnHostLeftWaitingRoom();
            }
        }
        ReturnFee();
        if (PresenceHubManager.HasInstance) PresenceHubManager.Instance.ChangeOnlineStatus(true);
    }

    public void OnRoomLeft(string? message)
    {
        if (Popups.Loading.IsOpen) Popups.Loading.Show(false, "");
        if (string.IsNullOrEmpty(message))
        {
            MenuManager.Instance.ChangeState(Data.IsInviteOnly ? States.OnlinePlayers : States.GameMode);
            return;
        }
        var popup = Popups.Popup;
        popup.Settings();
        popup.Show(true, L("StartMenu.Key22") + "!", message, PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
    }

    private static string L(string key) => LocalizationManager.Localize(key);
}
