/*
 * Runs the room list of the chosen online mode, from showing the rooms to joining one. Enabling
 * the screen clears the last choice and search, subscribes to list updates and draws the list the
 * session already holds. Picking a tile stores the room's name and opens its details; confirming
 * takes the fee, and then public rooms are joined directly while private ones go through the
 * password menu first. Both ways meet in JoinRoom, whose answer arrives in OnRoomJoinResponse. The
 * roomName, password and paidFee fields carry the choice between these steps.
 */
using System.Globalization;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Economy;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Game.Presence;
using RummyNine.Game.Screens.FindingOpponent;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Screens.Practice;
using RummyNine.Game.Screens.SetupPanels;
using RummyNine.Protocol.Rooms;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.Screens.JoinRoom;

/// <summary>
/// The rooms of the chosen online mode: public rooms, or (with the search) private rooms behind a lock. A tile opens
/// the room's details; joining pays the entry fee, asks a private room's password (the server checks it) and goes to
/// the waiting room. A failed join gives the fee back.
/// </summary>
public sealed class JoinRoomMenuEventListener : Behaviour
{
    public AvailibleRoomsHandler availibleRooms = null!;
    public RoomDetailsHandler roomDetails = null!;
    public InputField searchFiled = null!;
    public GameObject searchBlocker = null!;
    public Text coinsTxt = null!, entryFeeTxt = null!, emptyTxt = null!;
    public RoomInfoMenuEventListener passwordMenu = null!;
    public string roomName = "", password = "";
    public string filter = "";
    public bool isLogsActive = true;

    /// <summary>
    /// The fee taken by the last confirm, kept so that a failed join can return that amount even if
    /// the mode's fee reads differently by then.
    /// </summary>
    private int paidFee;

    private static MatchData Data => MatchManager.Instance.matchData;
    private static RoomSessionManager Session => RoomSessionManager.Instance;

    protected override void OnEnable()
    {
        if (roomDetails.IsOpen) roomDetails.Enable(false);
        roomName = "";
        password = "";
        searchFiled.SetTextWithoutNotify("");
        // Cleared before the list is drawn below, because DisplayRoom reads the filter for each
        // room.
        filter = "";
        searchBlocker.SetActive(!Data.IsOnlinePrivate);
        // A static event, so it would keep calling this screen while hidden if OnDisable did not
        // remove the handler.
        RoomSessionManager.OnRoomListUpdated += OnRoomListUpdated;
        // Shows the rooms already known at once, without waiting for the next update.
        OnRoomListUpdated(Session.roomList);
        ShowCoins();
    }

    protected override void OnDisable()
    {
        if (RoomSessionManager.HasInstance) RoomSessionManager.OnRoomListUpdated -= OnRoomListUpdated;
    }

    private void ShowCoins()
    {
        coinsTxt.Content = string.Format(CultureInfo.InvariantCulture, L("Menus.Key44"), LocalizationManager.Number(EconomyManager.Instance.coins.Count));
        entryFeeTxt.Content = string.Format(CultureInfo.InvariantCulture, L("Menus.Key32"), LocalizationManager.Number(Data.EntryFee));
    }

    public void OnRoomListUpdated(List<RoomListEntry>? roomList)
    {
        // A null list leaves the tiles on show as they are, while an empty list clears them and
        // brings up the notice.
        if (roomList is null) return;
        availibleRooms.Clear();
        var privateMode = Data.IsOnlinePrivate;
        foreach (var entry in roomList)
        {
            if (entry.HasPassword != privateMode) continue;
            DisplayRoom(entry, entry.Name, "");
        }
        // Judged by the tiles and not by the list received, so the notice also appears when the
        // search matches no room.
        emptyTxt.GameObject.SetActive(!availibleRooms.Tiles.Any());
    }

    public void DisplayRoom(RoomListEntry roomInfo, string name, string roomPassword)
    {
        LogManager.Log("Showing Room: " + name + " ()", !isLogsActive);
        // A room that no longer passes the filter has its tile removed, so this also works for a
        // single room outside a full redraw.
        if (!RoomListFilter.Shows(roomInfo, Data.IsOnlinePrivate, filter))
        {
            availibleRooms.Remove(name);
            return;
        }
        availibleRooms.Add(roomInfo, name, roomPassword);
    }

    public void OnClickSearchButton()
    {
        // Spaces around the text are dropped: " Table " becomes "Table" and finds "my table 2",
        // since the filter ignores case. An empty search keeps all rooms of the mode that are open
        // and visible.
        filter = searchFiled.Content.Trim();
        OnRoomListUpdated(Session.roomList);
    }

    public void OnClickJoinRoomButton(RoomButtonTile tile)
    {
        var d = tile.matchData;
        roomDetails.Set(tile.maxPlayers, d.useJokerInSet, d.useJokerInSequence, d.GameTypeString, d.honorCards.ToIntArray(), Data.EntryFee, d.turnTime);
        roomName = tile.roomName;
        // Emptied so that a password typed for another room is not sent with this one. A public
        // join sends it empty.
        password = "";
        roomDetails.Enable(true);
    }

    public void OnClickConfirmJoinRoomButton()
    {
        var fee = Data.EntryFee;
        // A refusal leaves the details open and paidFee unchanged.
        if (!EconomyManager.Instance.ConsumeCoins(fee))
        {
            NotEnoughCoins.Ask();
            return;
        }
        paidFee = fee;
        ShowCoins();
        if (Data.IsOnlinePrivate)
        {
            // The fee is already taken when the password is asked for. The join starts from
            // OnPasswordGiven.
            roomDetails.Enable(false);
            passwordMenu.Open(OnPasswordGiven, L("Common.Key31"));
        }
        else JoinRoom();
    }

    public void OnClickCancelJoinButton()
    {
        roomDetails.Enable(false);
        // When this room belongs to an accepted invitation, the manager must also learn that the
        // player said no.
        if (InvitationManager.HasInstance && InvitationManager.Instance.isAccepted) InvitationManager.Instance.CancelRoomDetails();
    }

    /// <summary>The typed password goes to the server with the join; the server says whether it is right.</summary>
    public void OnPasswordGiven(string typed)
    {
        password = typed;
        JoinRoom();
    }

    public void JoinRoom()
    {
        if (roomDetails.IsOpen) roomDetails.Enable(false);
        FindingOpponentMenuEventListener.JoinRoomAndWait(roomName, password, OnRoomJoinResponse);
    }

    public void OnRoomJoinResponse(string? message)
    {
        var hub = PresenceHubManager.HasInstance ? PresenceHubManager.Instance : null;
        // A null or empty message means joined. The hub status is switched off then, and on again
        // after a failure.
        if (string.IsNullOrEmpty(message))
        {
            hub?.ChangeOnlineStatus(false);
            return;
        }
        // Nothing was joined: the fee paid for it goes back.
        if (paidFee > 0) EconomyManager.Instance.coins.UpdateCoins(paidFee, false);
        // Cleared after the refund, so a second failed answer cannot pay the fee back twice.
        paidFee = 0;
        ShowCoins();
        var popup = PopupsManager.Instance.Popup;
        popup.Settings();
        popup.Show(true, L("StartMenu.Key22") + "!", message, PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
        hub?.ChangeOnlineStatus(true);
    }

    public void OnClickNewRoomButton() => MenuManager.Instance.ChangeState(States.CreateGame);

    public void OnClickBackButton()
    {
        // Back closes the topmost layer first: the password menu, then the room details, and only
        // then the screen itself.
        if (passwordMenu.IsOpen)
        {
            passwordMenu.OnClickCloseButton(true);
            ShowCoins();
        }
        else if (roomDetails.IsOpen) OnClickCancelJoinButton();
        else MenuManager.Instance.ChangeState(States.GameMode);
    }

    protected override void Update()
    {
        // The coins can change without an event reaching this screen. They are redrawn each frame
        // while the password menu is open, otherwise every 15th frame, about four times a second
        // at 60 frames.
        if (passwordMenu.IsOpen || Time.FrameCount % 15 == 0) ShowCoins();
    }

    private static string L(string key) => LocalizationManager.Localize(key);
}
