using System.Collections;
using System.Globalization;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Engine.UI.Animation;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Game.Gameplay.Screen;
using RummyNine.Game.Screens.Popups;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Game.Chat;

/// <summary>
/// The chat of an online match (side panel 4 of the gameplay screen): a scrolling list of speech bubbles while open;
/// while closed, new messages wait as unread on the chat button's badge and the start of each flashes in the sender's
/// seat bubble. A received message is shown as plain text under the name of the seat that sent it, whatever the
/// message itself claims.
/// </summary>
public sealed class ChatMenuEventListener : Behaviour
{
    /// <summary>One message waiting while the panel is closed.</summary>
    public sealed record CustomeMessage(bool isMine, string name, string message, int avatarID);

    public bool isLogsActive = true;
    public ChatBubbleList chatList = null!;
    public InputField message = null!;
    public GameObject chatBtn = null!;
    public GameObject notificationsCount = null!;
    public Text notificationsCountTxt = null!;
    public GameObject panel = null!;
    /// <summary>The sticker picker over the message field; its buttons are named "Sticker(N)".</summary>
    public GameObject? smileyPicker;
    public GameplayMenuEventListener? gameplay;
    public readonly List<CustomeMessage> unreadMessages = new();
    public Routine? messagePopupRoutine;
    private PlayerController? flashingSeat;

    /// <summary>Seconds a message stays in the sender's seat bubble.</summary>
    public float seatBubbleSeconds = 4f;

    /// <summary>Characters of a message shown in the seat bubble.</summary>
    public const int SeatPreviewLength = 12;

    /// <summary>A local test mode: sending only shows the message here, with the test values when <see cref="useThis"/> is set.</summary>
    public bool isTesting, useThis;
    public int playerID, avatarID;
    public string playerName = "", testMessage = "";

    private bool? shownOnline;

    private static MatchManager Match => MatchManager.Instance;

    public bool IsOpen => panel.ActiveSelf;

    protected override void Start() => NetworkViewRegistry.Instance.RegisterEvent(EVENT_CODES.SEND_MESSAGE, OnEventReceived);

    protected override void Update()
    {
        if (!MatchManager.HasInstance) return;
        var online = Match.matchData.IsOnline;
        if (shownOnline == online) return;
        shownOnline = online;
        chatBtn.SetActive(online);
    }

    /// <summary>Each time the gameplay screen is shown: the conversation of one match starts empty.</summary>
    public void OnGameplayShown()
    {
        chatList.Clear(true);
        unreadMessages.Clear();
        OnClickSmileyCloseButton();
        ManageNotifications(0, -1, "");
        shownOnline = null;
        Update();
    }

    // ---- buttons ----

    public void OnClickOpenButton()
    {
        if (gameplay is not null) gameplay.OnClickOpenChatButton();
        else panel.SetActive(true);
        ManageNotifications(0, -1, "");
    }

    public void OnClickCloseButton()
    {
        if (gameplay is { IsFastForwardActive: true }) gameplay.SetFastForwardState(GameConstants.FastForwardState.Enabled);
        if (gameplay is not null) gameplay.EnableSubMenus(Array.Empty<int>(), new[] { GameplayMenuEventListener.ChatPanel });
        else panel.SetActive(false);
    }

    public void OnClickSmileyOpenButton() => smileyPicker?.SetActive(true);

    public void OnClickSmileyCloseButton() => smileyPicker?.SetActive(false);

    /// <summary>Adds the sticker a picker button stands for to the typed text, as a sprite tag the bubbles show as its picture.</summary>
    public void OnClickSmileySticker(GameObject control)
    {
        var name = control.Name;
        var open = name.LastIndexOf('(');
        if (open < 0 || !name.EndsWith(')') || !int.TryParse(name.AsSpan(open + 1, name.Length - open - 2), NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number < 1)
        {
            LogManager.LogWarning("A sticker button without its number: " + name, !isLogsActive);
            return;
        }
        var index = number - 1;
        LogManager.Log("_smiley index" + index, !isLogsActive);
        var tag = "<sprite=" + index.ToString(CultureInfo.InvariantCulture) + ">";
        // A tag cut by the length limit would arrive as stray text, so it goes in whole or not at all.
        if (message.Content.Length + tag.Length > ChatLimits.MaxMessageLength) return;
        message.SetTextWithoutNotify(message.Content + tag);
        message.CaretPosition = message.Content.Length;
    }

    public void OnClickSendMessageButton()
    {
        var me = Match.MyPlayer;
        var typed = message.Content;
        if (isTesting)
        {
            OnRecieveMessage(new object?[] { useThis ? playerID : me.ID, useThis ? playerName : me.playerName, useThis ? avatarID : me.avatarIndex, useThis ? testMessage : typed });
            return;
        }
        if (string.IsNullOrWhiteSpace(typed))
        {
            var popup = PopupsManager.Instance.Popup;
            popup.Settings();
            popup.Show(true, L("GameplayMenu.Key58") + "!", L("GameplayMenu.Key59") + ".", PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
            return;
        }
        if (typed.Length > ChatLimits.MaxMessageLength) typed = typed[..ChatLimits.MaxMessageLength];
        var data = new ChatMessage(me.ID, me.playerName, me.avatarIndex, typed).ToPayload();
        NetworkViewRegistry.Instance.RaiseEvent(Match.matchData.IsOnline, EVENT_CODES.SEND_MESSAGE, data);
        OnRecieveMessage(data);
        message.SetTextWithoutNotify("");
        OnClickSmileyCloseButton();
    }

    // ---- receiving ----

    /// <summary>
    /// A message from another client. Its name and avatar are those of the seat of the actor that sent it (the room
    /// service says who that is); a message from nobody at the table, or not of the message's shape, is dropped.
    /// </summary>
    private void OnEventReceived(object? content)
    {
        var sender = NetworkViewRegistry.Instance.EventSender;
        if (!ChatPayload.TryReadMessage(content, out var received) || received is null)
        {
            LogManager.LogWarning("A chat message that could not be read was dropped", !isLogsActive);
            return;
        }
        var seat = Match.InGamePlayers.FirstOrDefault(p => !p.isBot && p.ID == sender);
        string name;
        int avatar;
        if (seat is not null)
        {
            name = seat.playerName;
            avatar = seat.avatarIndex;
        }
        else if (RoomSessionManager.HasInstance && RoomSessionManager.Instance.PlayerList.FirstOrDefault(p => p.ActorNumber == sender) is { } player)
        {
            name = RoomPlayerNames.Shown(player);
            avatar = player.AvatarIndex;
        }
        else
        {
            LogManager.LogWarning("A chat message from someone not in the room was dropped", !isLogsActive);
            return;
        }
        OnRecieveMessage(new object?[] { sender, name, avatar, received.Text });
    }

    /// <summary>A message to show: [sender ID, sender name, sender avatar, text].</summary>
    public void OnRecieveMessage(object?[] data)
    {
        var id = NetworkArgs.Get<int>(data, 0);
        var name = NetworkArgs.Get<string>(data, 1) ?? "";
        var avatar = NetworkArgs.Get<int>(data, 2);
        var text = NetworkArgs.Get<string>(data, 3) ?? "";
        Match.Sounds.Play(MatchSoundNames.ChatAlert);
        var mine = isTesting ? id == 0 : id == Match.MyPlayer.ID;
        if (IsOpen)
        {
            chatList.Add(mine, name, text, avatar);
            return;
        }
        unreadMessages.Add(new CustomeMessage(mine, name, text, avatar));
        ManageNotifications(unreadMessages.Count, mine ? -1 : id, text);
    }

    public void ManageNotifications(int count, int playerID, string message)
    {
        if (count <= 0)
        {
            foreach (var m in unreadMessages) chatList.AddWithoutRefresh(m.isMine, m.name, m.message, m.avatarID);
            chatList.Refresh();
            unreadMessages.Clear();
            notificationsCount.SetActive(false);
            return;
        }
        notificationsCount.SetActive(true);
        notificationsCountTxt.Content = count.ToString(CultureInfo.InvariantCulture);
        notificationsCount.Rect.KillTweens();
        notificationsCount.Rect.LocalScale = new System.Numerics.Vector2(1.4f);
        notificationsCount.Rect.TweenScale(System.Numerics.Vector2.One, 0.25f).SetEase(Ease.OutBack).SetUnscaled();
        if (playerID == -1) return;
        if (messagePopupRoutine is { IsDone: false }) StopRoutine(messagePopupRoutine);
        flashingSeat?.ShowMessage(false, null);
        flashingSeat = null;
        messagePopupRoutine = StartRoutine(ShowMessagePopup(playerID, message));
    }

    /// <summary>The first characters of a message, and "..." when there is more.</summary>
    public static string SeatPreview(string message) =>
        message.Length > SeatPreviewLength ? message[..SeatPreviewLength] + "..." : message;

    public IEnumerator ShowMessagePopup(int playerID, string message)
    {
        var seat = Match.InGamePlayers.FirstOrDefault(p => p.ID == playerID);
        if (seat is null) yield break;
        flashingSeat = seat;
        seat.ShowMessage(true, SeatPreview(message));
        yield return new WaitForSecondsRealtime(seatBubbleSeconds);
        seat.ShowMessage(false, null);
        flashingSeat = null;
    }

    private static string L(string key) => LocalizationManager.Localize(key);
}
