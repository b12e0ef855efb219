using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Engine.UI.Animation;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Online;
using RummyNine.Game.Presentation;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Game.Chat;

/// <summary>
/// The emoji of an online match: a palette whose set follows the player's avatar (kings, queens, jacks or jokers),
/// and the chosen emoji shown on the sender's seat on every client. A received emoji goes to the seat of the actor
/// that sent it, whatever seat the message names.
/// </summary>
public sealed class EmojiManager : Manager<EmojiManager>
{
    public bool isLogsActive = true;
    public GameObject Pop_ups = null!;
    public GameObject EmojiPlanel = null!;
    public ScaleTweenHandler leanScaleHandler = null!;
    public Button paletteButton = null!;
    public List<Image> Select_EmojiButton_Image = new();
    private bool? shownOnline;

    private static MatchManager Match => MatchManager.Instance;

    protected override void Start() => NetworkViewRegistry.Instance.RegisterEvent(EVENT_CODES.SEND_EMOJI, OnEventReceived);

    protected override void Update()
    {
        if (!MatchManager.HasInstance) return;
        var online = Match.matchData.IsOnline;
        if (shownOnline == online) return;
        shownOnline = online;
        Enable_Emoji(online);
        if (online) SetEmoji_Inplanel();
    }

    /// <summary>Shows or hides the emoji panel; every seat's emoji goes.</summary>
    public void Enable_Emoji(bool Active)
    {
        EmojiPlanel.SetActive(Active);
        foreach (var seat in Match.players) seat.GameObject.GetComponent<SeatEmojiView>()?.Hide();
        if (!Active) Enable_Popup(false);
    }

    /// <summary>The set of an avatar picture's name: "Ki" 0, "Qu" 1, "Ja" 2, "Jo" 3, anything else 0.</summary>
    public static int SetOf(string? pictureName) => (pictureName is { Length: >= 2 } ? pictureName[..2] : "") switch
    {
        "Ki" => 0, "Qu" => 1, "Ja" => 2, "Jo" => 3, _ => 0,
    };

    public static string AvatarPictureName(int avatarIndex) =>
        SpritesManager.HasInstance ? SpritesManager.Instance.GetAvatar(avatarIndex, false).Name : "";

    /// <summary>The palette shows the set of the local player's avatar.</summary>
    public void SetEmoji_Inplanel()
    {
        var name = AvatarPictureName(Match.MyPlayer.avatarIndex);
        LogManager.Log("In-=-=-=-=-=>" + name, !isLogsActive);
        var set = SetOf(name);
        var sprites = SpritesManager.HasInstance ? SpritesManager.Instance.EmojiSprites : null;
        for (var i = 0; i < Select_EmojiButton_Image.Count; i++)
            if (sprites is not null && set < sprites.Count && i < sprites[set].Count) Select_EmojiButton_Image[i].Sprite = sprites[set][i];
        PaletteSet = set;
    }

    /// <summary>The set the palette shows (tests read it).</summary>
    public int PaletteSet { get; private set; }

    public bool IsPaletteOpen => leanScaleHandler.IsOpen;

    public void onClickEmojievent()
    {
        if (Scene.GetInstance<Sound.SoundManager>() is { } sound) sound.Play(Sound.SoundManager.Effects.EmojiButtonClick);
        Enable_Popup(!leanScaleHandler.IsOpen);
    }

    /// <summary>Opens or closes the palette; its button waits while it moves.</summary>
    public void Enable_Popup(bool Active)
    {
        if (Active == leanScaleHandler.IsOpen) return;
        paletteButton.Interactable = false;
        leanScaleHandler.Animate(Active, OnComplete: () => paletteButton.Interactable = true);
    }

    public void Send_Emoji(int Emoji_index)
    {
        var me = Match.MyPlayer;
        var data = new EmojiMessage(me.ID, me.avatarIndex, Emoji_index).ToPayload();
        NetworkViewRegistry.Instance.RaiseEvent(Match.matchData.IsOnline, EVENT_CODES.SEND_EMOJI, data);
        OnRecieveMessage(data);
        Enable_Popup(false);
    }

    private void OnEventReceived(object? content)
    {
        if (!ChatPayload.TryReadEmoji(content, out var emoji) || emoji is null)
        {
            LogManager.LogWarning("An emoji that could not be read was dropped", !isLogsActive);
            return;
        }
        var sender = NetworkViewRegistry.Instance.EventSender;
        var seat = Match.InGamePlayers.FirstOrDefault(p => !p.isBot && p.ID == sender);
        if (seat is null) return;
        OnRecieveMessage(new object?[] { sender, seat.avatarIndex, emoji.EmojiIndex });
    }

    /// <summary>[sender ID, sender avatar, emoji index]: the seat of that ID shows the emoji.</summary>
    public void OnRecieveMessage(object?[] data)
    {
        var id = NetworkArgs.Get<int>(data, 0);
        var avatar = NetworkArgs.Get<int>(data, 1);
        var index = NetworkArgs.Get<int>(data, 2);
        LogManager.Log("Recieved playerID " + id, !isLogsActive);
        foreach (var seat in Match.players)
            if (seat.ID == id && seat.GameObject.ActiveSelf) seat.ReciveEmoji(id, avatar, index, AvatarPictureName(avatar));
    }
}
