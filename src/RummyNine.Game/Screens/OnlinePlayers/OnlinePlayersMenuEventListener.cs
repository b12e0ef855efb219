/*
 * Shows online players and friends as tiles and lets the player pick some of them for a private
 * table. Opening the screen clears both tile containers, subscribes to the presence hub and starts
 * watching. The hub's answers then go through OnPlayerStatus, which adds, updates or removes one
 * tile per name and refreshes the counters and the filter. Picking a list tile creates a second,
 * linked tile in the picked container, and kicking it or its player going offline undoes the pick.
 * Creating the room hands the picked players to the invitation manager, connects to the lobby and
 * moves on to the create-game screen.
 */
using System.Globalization;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Account;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Game.Presence;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Sound;
using RummyNine.Protocol.Presence;
using static RummyNine.Game.Match.Data.GameConstants;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.Screens.OnlinePlayers;

/// <summary>
/// The online-players screen: who is online and the player's friends (online or not), friends added and removed,
/// and up to five players picked to invite to a private table.
/// </summary>
public sealed class OnlinePlayersMenuEventListener : Behaviour
{
    /// <summary>
    /// Tied to the invitation's own limit, so the two change together.
    /// </summary>
    public const int MaxPicked = HubInvitation.MaxPlayers;

    public InputField searchFilter = null!;
    public Dropdown filterDropDown = null!;
    public FilterType onlinePlayersType = FilterType.Globle;
    public GameObject onlinePlayersContainer = null!;
    public GameObjectPool onlinePlayersPool = null!;
    public GameObject selectedPlayersContainer = null!;
    public GameObjectPool selectedPlayersPool = null!;
    public Button createRoomBtn = null!;
    public GameObject loadingBlocker = null!;
    public Text loadingTxt = null!;
    public Text OnlinePlayerText = null!;
    public Text InvitePlayerText = null!;
    public Color[] buttonColors = [new(40, 160, 60), new(230, 160, 30), new(120, 120, 120)];
    public List<FriendInfo> Friends = new();
    /// <summary>
    /// Names of friends now online, updated by FindFriendIndex and AddFriend. ShowOfflineFriends
    /// reads it to know whom to skip.
    /// </summary>
    public List<string> onlineFriendsName = new();
    /// <summary>
    /// Set once the lost connection has been reported, and cleared on the next visit.
    /// </summary>
    public bool isNotConnectedNotified;
    public bool isLogsActive = true;

    /// <summary>
    /// The hub joined in OnEnable, kept so that OnDisable unsubscribes from that same object; null
    /// while nothing is joined.
    /// </summary>
    private PresenceHubManager? subscribedHub;

    private static MenuManager Menu => MenuManager.Instance;
    private static PopupMenuEventListener Popup => PopupsManager.Instance.Popup;
    private static LoadingMenuEventListener Loading => PopupsManager.Instance.Loading;
    private static PlayerData Data => AccountServiceManager.Instance.playerData;
    private static PresenceHubManager? Hub => PresenceHubManager.HasInstance ? PresenceHubManager.Instance : null;
    private static InvitationManager? Invitations => InvitationManager.HasInstance ? InvitationManager.Instance : null;

    /// <summary>
    /// Includes tiles hidden by the filter, so lookups and counts do not depend on the search text.
    /// </summary>
    public IEnumerable<OnlinePlayerTile> ListTiles => Tiles(onlinePlayersContainer);

    public IEnumerable<OnlinePlayerTile> PickedTiles => Tiles(selectedPlayersContainer);

    public int SelectedPlayersCount => PickedTiles.Count();

    public List<string> SelectedPlayersIDs => PickedTiles.Select(t => t.connectionID).ToList();

    protected override void OnEnable()
    {
        Friends = Data.Friends;
        onlineFriendsName.Clear();
        if (Menu.Hooks.InvitationCallback is { } pending)
        {
            var match = MatchManager.HasInstance ? MatchManager.Instance.matchData : null;
            if (match is null || !match.IsOnline)
            {
                // Cleared before the call, so the callback cannot be found here and run again.
                Menu.Hooks.InvitationCallback = null;
                pending(null);
            }
            Loading.Show(true, L("Wording.Key7") + "...");
        }
        // Tiles of an earlier visit go back to their pools, since players may have left while
        // nobody was listening.
        ClearContainer(onlinePlayersContainer, onlinePlayersPool);
        ClearContainer(selectedPlayersContainer, selectedPlayersPool);
        InvitePlayerText.Content = L("Common.Key115") + " 0";
        createRoomBtn.Interactable = false;
        // Only OnClickCreateRoomButton turns this on, so an earlier visit's picks are not sent by
        // a later one.
        if (Invitations is { } invitations) invitations.sendInvitation = false;

        subscribedHub = Hub;
        if (subscribedHub is not null)
        {
            subscribedHub.OnRegisterResponse += OnRegisterResponse;
            subscribedHub.OnPlayerStatus += OnPlayerStatus;
        }
        // The blocker goes up before watching starts. If the hub answered at once, raising it
        // afterwards would cover the finished list.
        loadingBlocker.SetActive(true);
        loadingTxt.Content = "Loading...";
        subscribedHub?.WatchPresence(this, true);

        filterDropDown.ClearOptions();
        filterDropDown.AddOptions([L("Common.Key121"), L("Common.Key120")]);
        // Set without raising the change event, so the matching filter type is assigned by hand on
        // the next line.
        filterDropDown.SetValueWithoutNotify(0);
        onlinePlayersType = FilterType.Globle;
        isNotConnectedNotified = false;
    }

    protected override void OnDisable()
    {
        if (subscribedHub is null) return;
        subscribedHub.OnRegisterResponse -= OnRegisterResponse;
        subscribedHub.OnPlayerStatus -= OnPlayerStatus;
        subscribedHub.WatchPresence(this, false);
        subscribedHub = null;
    }

    /// <summary>
    /// Leaves for the main menu when the hub is missing or not connected.
    /// </summary>
    protected override void Update()
    {
        if (isNotConnectedNotified || (Hub?.IsConnected ?? false)) return;
        // The old screen stays active while it shrinks away, so Update keeps running after
        // ChangeState. Without this flag the popup would be shown again on those frames.
        isNotConnectedNotified = true;
        Menu.ChangeState(States.Main);
        Popup.Settings();
        Popup.Show(true, L("Common.Key138") + "!", L("Common.Key140") + ".", PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
    }

    public void OnRegisterResponse(List<HubPlayer> players)
    {
        Log("OnRegisterResponse: " + PresenceJson.Write(players));
        foreach (var p in players)
        {
            Log($"data {p.level} {p.name}");
            OnPlayerStatus(p, true);
        }
        // Must follow the loop: handling the online players fills onlineFriendsName, and the
        // friends left out of it are the ones to list as offline.
        ShowOfflineFriends();
        // Needed for an empty answer to a player without friends, where OnPlayerStatus never runs
        // and the loading text would stay.
        UpdateLoadingBlocker();
    }

    /// <summary>
    /// Applies one player's status. A non-friend who goes offline loses the tile, while a friend
    /// who does keeps it, marked offline with inviting disabled. The player's own name gets no
    /// tile.
    /// </summary>
    public void OnPlayerStatus(HubPlayer player, bool isOnline)
    {
        // Called for its side effect too: it records a friend as online or offline.
        var friendIndex = FindFriendIndex(player.name, isOnline);
        if (friendIndex == -1 && !isOnline)
        {
            ClearFromContainer(player.name, onlinePlayersContainer, onlinePlayersPool);
            ClearFromContainer(player.name, selectedPlayersContainer, selectedPlayersPool);
        }
        else if (player.name != Data.Username)
        {
            var state = isOnline ? InviteTypes.Invitable : InviteTypes.Disabled;
            // The search covers hidden tiles, so a player filtered out of view is updated rather
            // than added twice.
            var existing = ListTiles.FirstOrDefault(t => t.PlayerName == player.name);
            if (existing is not null)
            {
                existing.SetOnline(isOnline);
                // A picked player stays shown as invited while online.
                existing.InviteState(existing.CurrentInviteState == InviteTypes.Invited && isOnline ? InviteTypes.Invited : state);
                existing.connectionID = player.connectionID;
                // SetOnline(false) has to come first: ClearFromContainer makes the source tile
                // invitable again only if it is online, so here it stays disabled.
                if (!isOnline) ClearFromContainer(player.name, selectedPlayersContainer, selectedPlayersPool);
            }
            else
            {
                var tile = onlinePlayersPool.Get(onlinePlayersContainer).GetComponent<OnlinePlayerTile>()!;
                // The tile comes from a pool, so its screen, colours, data and buttons are set
                // anew over whatever an earlier use left.
                tile.screen = this;
                tile.buttonColors = buttonColors;
                tile.Set(isOnline, player.AvatarIndex, player.name, player.connectionID, player.level);
                tile.SetButtons(friendIndex != -1, state, false);
            }
        }
        // Counts the whole list: three online players and two offline friends give 5, whatever the
        // filter hides.
        OnlinePlayerText.Content = L("Common.Key114") + " " + ListTiles.Count().ToString(CultureInfo.InvariantCulture);
        UpdateLoadingBlocker();
        ApplyFilter();
        UpdatePickedCount();
    }

    /// <summary>Every friend not online is listed as offline.</summary>
    public void ShowOfflineFriends()
    {
        foreach (var friend in Friends.ToList())
        {
            if (onlineFriendsName.Contains(friend.name)) continue;
            OnPlayerStatus(new HubPlayer { name = friend.name, avatarIndex = friend.avatarIndex.ToString(CultureInfo.InvariantCulture), level = friend.level }, false);
        }
        if (!AccountServiceManager.HasInstance) return;
        // A friend found in both lists gets no second tile, because OnPlayerStatus finds the one
        // made by the first loop.
        foreach (var friend in AccountServiceManager.Instance.friends.ToList())
        {
            if (onlineFriendsName.Contains(friend.Username)) continue;
            OnPlayerStatus(new HubPlayer { name = friend.Username, avatarIndex = friend.AvatarUrl ?? "0", level = "N/A" }, false);
        }
    }

    /// <summary>
    /// Looks at hidden tiles as well, so a search without matches does not bring the blocker back.
    /// </summary>
    public void UpdateLoadingBlocker()
    {
        if (!ListTiles.Any())
        {
            loadingBlocker.SetActive(true);
            loadingTxt.Content = "No players online...";
        }
        else
        {
            loadingBlocker.SetActive(false);
        }
    }

    /// <summary>Position of the name among the friends (the game's own, else the account's), -1 when not a friend; keeps the online friends' names.</summary>
    public int FindFriendIndex(string playername, bool isOnline)
    {
        // The result may be a position in either list, so callers may only compare it with -1 and
        // must not use it as an index.
        var index = Friends.FindIndex(f => f.name == playername);
        if (index == -1 && AccountServiceManager.HasInstance)
            index = AccountServiceManager.Instance.friends.FindIndex(f => f.Username == playername);
        if (index != -1)
        {
            if (isOnline)
            {
                if (!onlineFriendsName.Contains(playername)) onlineFriendsName.Add(playername);
            }
            else
            {
                onlineFriendsName.Remove(playername);
            }
        }
        return index;
    }

    public int FindIndexInContainer(string playername, GameObject container) =>
        Tiles(container).ToList().FindIndex(t => t.PlayerName == playername);

    public void ClearFromContainer(string playername, GameObject container, GameObjectPool pool)
    {
        foreach (var tile in Tiles(container).Where(t => t.PlayerName == playername).ToList())
        {
            // A picked tile gives its source tile the invite button back. List tiles are not
            // linked to a source, so nothing happens for them.
            if (tile.orignalTile is { } original && original.IsOnline) original.InviteState(InviteTypes.Invitable);
            pool.Release(tile.GameObject);
        }
    }

    public void ClearContainer(GameObject container, GameObjectPool pool)
    {
        foreach (var tile in Tiles(container).ToList()) pool.Release(tile.GameObject);
    }

    public void OnClickSearchButton() => FilterPlayers(searchFilter.Content);

    public void OnTilesTypeChanged(int value)
    {
        // The option's position is cast straight to the enum, so the options added in OnEnable
        // must follow the order of its values.
        onlinePlayersType = (FilterType)value;
        FilterPlayers(searchFilter.Content);
    }

    /// <summary>A tile shows when its name contains the filter (case-sensitive) and it fits the choice: online, or a friend.</summary>
    public void FilterPlayers(string filter)
    {
        // Hidden tiles must be visited, or one hidden by an earlier filter could never come back.
        foreach (var tile in Tiles(onlinePlayersContainer, includeHidden: true))
        {
            var matches = string.IsNullOrEmpty(filter) || tile.PlayerName.Contains(filter, StringComparison.Ordinal);
            // The global choice hides offline friends, while the other shows friends whether
            // online or not. IsFriend reads the unfriend button's active state, so SetFriend must
            // have run on the tile.
            var fits = onlinePlayersType == FilterType.Globle ? tile.IsOnline : tile.IsFriend;
            tile.GameObject.SetActive(matches && fits);
        }
    }

    private void ApplyFilter() => FilterPlayers(searchFilter.Content);

    /// <summary>
    /// Picks a player by copying the list tile into the picked container; at the limit it only
    /// shows a message.
    /// </summary>
    public void InvitePlayer(OnlinePlayerTile tile)
    {
        if (SelectedPlayersCount >= MaxPicked)
        {
            Popup.Settings();
            Popup.Show(true, L("Common.Key134") + "!", L("Common.Key135") + "...", PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
            return;
        }
        // This state also turns the tile's invite button off, which keeps the same player from
        // being picked twice.
        tile.InviteState(InviteTypes.Invited);
        var picked = selectedPlayersPool.Get(selectedPlayersContainer).GetComponent<OnlinePlayerTile>()!;
        picked.screen = this;
        picked.buttonColors = buttonColors;
        picked.Set(true, tile.avatarIndex, tile.PlayerName, tile.connectionID, tile.Level);
        picked.SetButtons(false, InviteTypes.Disabled, true);
        // The link through which KickPlayer and ClearFromContainer make the source tile invitable
        // again.
        picked.orignalTile = tile;
        createRoomBtn.Interactable = true;
        PlayEffect(SoundManager.Effects.AddPlayerToInvite);
        UpdatePickedCount();
    }

    public void KickPlayer(OnlinePlayerTile tile)
    {
        // Needs no online check, because a player who goes offline has already lost the picked
        // tile in OnPlayerStatus.
        tile.orignalTile?.InviteState(InviteTypes.Invitable);
        selectedPlayersPool.Release(tile.GameObject);
        PlayEffect(SoundManager.Effects.RemovePlayerFromInvite);
        // Counted after the release, so that the tile just removed is no longer included.
        if (SelectedPlayersCount == 0) createRoomBtn.Interactable = false;
        UpdatePickedCount();
    }

    /// <summary>Adds or removes a friend and saves the player data; a failed save gives the buttons back as they were.</summary>
    public void AddFriend(bool add, OnlinePlayerTile tile)
    {
        // Remembered before the buttons are turned off, so that a failed save can restore them; a
        // missing button counts as off.
        var addWas = tile.addFriendBtn?.Interactable ?? false;
        var removeWas = tile.unfriendBtn?.Interactable ?? false;
        if (add)
        {
            Data.AddFriend(tile.PlayerName, tile.avatarIndex, tile.Level);
        }
        else if (!Data.RemoveFriend(tile.PlayerName))
        {
            // The name was not among the friends, so there is nothing to save and the buttons stay
            // untouched.
            return;
        }
        // Both stay off while the save runs, and the tile ignores presses on a button that is off,
        // so no second change can start from it.
        if (tile.addFriendBtn is { } a) a.Interactable = false;
        if (tile.unfriendBtn is { } r) r.Interactable = false;
        var answered = false;
        AccountServiceManager.Instance.SaveData(error =>
        {
            // The save may answer again for its follow-up writes; the first answer decides.
            if (answered) return;
            answered = true;
            if (!string.IsNullOrEmpty(error))
            {
                if (tile.addFriendBtn is { } a2) a2.Interactable = addWas;
                if (tile.unfriendBtn is { } r2) r2.Interactable = removeWas;
                return;
            }
            Log("Friend " + add);
            tile.SetFriend(add);
            // FindFriendIndex updates this list only when a status arrives, so a friend added
            // while online is entered here.
            if (add && tile.IsOnline && !onlineFriendsName.Contains(tile.PlayerName)) onlineFriendsName.Add(tile.PlayerName);
            if (!add)
            {
                onlineFriendsName.Remove(tile.PlayerName);
                // Offline players are listed only as friends, so a removed friend who is offline
                // loses the tile, as in OnPlayerStatus.
                if (!tile.IsOnline) onlinePlayersPool.Release(tile.GameObject);
            }
            // The friend mark has changed, so under the friends choice the tile may have to appear
            // or disappear.
            ApplyFilter();
        });
    }

    /// <summary>
    /// Does nothing without a match manager, since the match data must be marked invite-only first.
    /// </summary>
    public void OnClickCreateRoomButton()
    {
        if (!MatchManager.HasInstance) return;
        MatchManager.Instance.matchData.IsInviteOnly = true;
        if (Invitations is { } invitations)
        {
            invitations.sendInvitation = true;
            // Copied into plain records because the picked tiles return to their pool when this
            // screen is next opened.
            invitations.selectedPlayers = PickedTiles.Select(t => new HubPlayer
            {
                connectionID = t.connectionID,
                name = t.PlayerName,
                avatarIndex = t.avatarIndex.ToString(CultureInfo.InvariantCulture),
                level = t.Level,
            }).ToList();
        }
        Loading.Show(true, L("Common.Key8") + "...");
        // The hook takes precedence over the room session. With neither there is nothing to
        // connect to, and null is passed on as success.
        if (Menu.Hooks.ConnectToLobby is { } connect) connect(OnLobbyJoinedResponse);
        else if (RoomSessionManager.HasInstance) RoomSessionManager.Instance.ConnectToServer(OnLobbyJoinedResponse);
        else OnLobbyJoinedResponse(null);
    }

    /// <summary>
    /// Null or empty means joined. On an error the screen stays open with the picks still in place.
    /// </summary>
    public void OnLobbyJoinedResponse(string? message)
    {
        if (Loading.IsOpen) Loading.Show(false, "");
        if (!string.IsNullOrEmpty(message))
        {
            Popup.Settings();
            Popup.Show(true, L("StartMenu.Key22") + "!", message, PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
            return;
        }
        // Set before the change of screen, so the create-game screen finds the private mode
        // already in the match data.
        if (MatchManager.HasInstance) MatchManager.Instance.matchData.gameMode = MatchData.GameMode.OnlinePrivate;
        Menu.ChangeState(States.CreateGame);
    }

    public void OnClickBackButton() => Menu.ChangeState(States.Main);

    private void UpdatePickedCount() =>
        InvitePlayerText.Content = L("Common.Key115") + " " + SelectedPlayersCount.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns a finished list, so callers can release or hide tiles while looping. Children
    /// without a tile component are left out.
    /// </summary>
    private static IEnumerable<OnlinePlayerTile> Tiles(GameObject container, bool includeHidden = true) =>
        container.Children.Where(c => includeHidden || c.ActiveSelf).Select(c => c.GetComponent<OnlinePlayerTile>()).OfType<OnlinePlayerTile>().ToList();

    private static void PlayEffect(SoundManager.Effects effect)
    {
        if (SoundManager.HasInstance) SoundManager.Instance.Play(effect);
    }

    private static string L(string key) => LocalizationManager.Localize(key);

    private void Log(string message) => LogManager.Log(message, !isLogsActive);
}
