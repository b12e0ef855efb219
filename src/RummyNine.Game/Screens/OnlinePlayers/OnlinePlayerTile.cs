using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Presentation;
using static RummyNine.Game.Match.Data.GameConstants;

namespace RummyNine.Game.Screens.OnlinePlayers;

/// <summary>
/// One player on the online-players screen: the online mark, avatar, name, level and the buttons this kind of tile
/// has (friend buttons and invite on a list tile, kick on a picked tile).
/// </summary>
public sealed class OnlinePlayerTile : Behaviour
{
    public static readonly Color Online = new(0, 255, 0, 255);
    public static readonly Color Offline = new(128, 128, 128, 255);

    public int avatarIndex;
    public string connectionID = "";
    public string Level = "";
    public Image status = null!;
    public Image profile = null!;
    public Text playerName = null!;
    public Text? levelTxt;
    public Text? inviteBtnTxt;
    public Button? addFriendBtn, unfriendBtn, inviteBtn, kickBtn;

    /// <summary>For a picked tile: the list tile it was picked from.</summary>
    public OnlinePlayerTile? orignalTile;

    /// <summary>Invite button colours by <see cref="InviteTypes"/>.</summary>
    public Color[] buttonColors = [new(40, 160, 60), new(230, 160, 30), new(120, 120, 120)];

    public OnlinePlayersMenuEventListener? screen;
    public bool isLogsActive;

    public bool IsOnline => status.Color == Online;

    public bool IsFriend => unfriendBtn is not null && unfriendBtn.GameObject.ActiveSelf;

    public string PlayerName => playerName.Content;

    /// <summary>The tile's invite state as last set.</summary>
    public InviteTypes CurrentInviteState { get; private set; } = InviteTypes.Disabled;

    public void Set(bool isOnline, int avatarIndex, string name, string connectionID, string level)
    {
        LogManager.Log("Set tile", !isLogsActive);
        status.Color = isOnline ? Online : Offline;
        this.avatarIndex = avatarIndex;
        if (SpritesManager.HasInstance) profile.Sprite = SpritesManager.Instance.GetAvatar(avatarIndex, false);
        playerName.ShowAsTyped(name);
        this.connectionID = connectionID;
        if (levelTxt is not null)
        {
            Level = level;
            levelTxt.Content = level == "N/A" ? "N/A" : "lvl " + level;
        }
    }

    public void SetOnline(bool isOnline) => status.Color = isOnline ? Online : Offline;

    public void InviteState(InviteTypes value)
    {
        CurrentInviteState = value;
        if (inviteBtn is null) return;
        inviteBtn.Interactable = value == InviteTypes.Invitable;
        if (inviteBtnTxt is not null) inviteBtnTxt.Content = LocalizationManager.Localize(value == InviteTypes.Invited ? "Common.Key126" : "Common.Key127");
        if (inviteBtn.TargetGraphic is Image image) image.Color = buttonColors[(int)value];
    }

    public void SetFriend(bool isFriend)
    {
        LogManager.Log("SetFriend", !isLogsActive);
        if (addFriendBtn is null || unfriendBtn is null) return;
        addFriendBtn.GameObject.SetActive(!isFriend);
        addFriendBtn.Interactable = !isFriend;
        unfriendBtn.GameObject.SetActive(isFriend);
        unfriendBtn.Interactable = isFriend;
    }

    public void SetButtons(bool isFriend, InviteTypes inviteState, bool kick)
    {
        SetFriend(isFriend);
        InviteState(inviteState);
        kickBtn?.GameObject.SetActive(kick);
    }

    public void OnClickInviteButton() => screen?.InvitePlayer(this);

    /// <summary>The add button reacts only when adding, the unfriend button only when removing.</summary>
    public void OnClickAddFriendButton(bool addFriend)
    {
        if (addFriend && addFriendBtn is { } add && !add.Interactable) return;
        if (!addFriend && unfriendBtn is { } remove && !remove.Interactable) return;
        screen?.AddFriend(addFriend, this);
    }

    public void OnClickKickButton() => screen?.KickPlayer(this);
}
