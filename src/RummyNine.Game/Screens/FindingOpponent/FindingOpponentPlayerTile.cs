using System.Collections;
using RummyNine.Engine;
using RummyNine.Engine.Graphics;
using RummyNine.Engine.UI;
using RummyNine.Game.Account;
using RummyNine.Game.Bots;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Presentation;
using RummyNine.Game.Sound;
using RummyNine.Game.Online;
using RummyNine.Protocol.Rooms;
using static RummyNine.Game.Match.Data.GameConstants;

namespace RummyNine.Game.Screens.FindingOpponent;

/// <summary>
/// One seat of the waiting room: a player who is in the room, an invitee (waiting or declined), a computer player the
/// master added, an empty seat (with the master's add button) or a seat beyond the table's size.
/// </summary>
public sealed class FindingOpponentPlayerTile : Behaviour
{
    /// <summary>Picture indexes of <see cref="Set"/> that are not avatars.</summary>
    public const int WaitingPicture = -1, OutsideTablePicture = -2;

    public int index;
    public Image profilePicture = null!;
    public Button addBotBtn = null!, removeBotBtn = null!;
    public Text nameTxt = null!;
    public GameObject status = null!;
    public Text statusTxt = null!;

    /// <summary>The bot this tile added (master only).</summary>
    public MatchData.Bot? bot;

    /// <summary>The look of a declined invitee's picture (greyed).</summary>
    public Color _materialdata = new(110, 110, 110);

    public bool isLogsActive = true;

    private Routine? blink;

    /// <summary>What the tile shows now, for tests and the screen.</summary>
    public bool IsBot { get; private set; }
    public InvitationStatus Status { get; private set; } = InvitationStatus.None;
    public bool IsEmptySeat => IsBot && nameTxt.Content.Length == 0;

    protected override void OnEnable()
    {
        addBotBtn.Interactable = true;
        removeBotBtn.GameObject.SetActive(false);
    }

    public void Set(string name, int picIndex, bool isBot, InvitationStatus invitationStatus)
    {
        IsBot = isBot;
        Status = invitationStatus;
        nameTxt.ShowAsTyped(name);
        var sprites = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        if (sprites is not null)
            profilePicture.Sprite = picIndex >= 0 ? sprites.GetAvatar(picIndex, isBot) : sprites.GetGeneral(picIndex == WaitingPicture ? 0 : 1);
        status.SetActive(invitationStatus != InvitationStatus.None);
        statusTxt.Content = L(invitationStatus switch
        {
            InvitationStatus.Declined => "FOM.Key12",
            InvitationStatus.Waiting => "FOM.Key11",
            _ => "FOM.Key10",
        }).ToUpperInvariant();
        if (invitationStatus == InvitationStatus.Declined)
        {
            profilePicture.Color = _materialdata;
            if (SoundManager.HasInstance) SoundManager.Instance.Play(SoundManager.Effects.Rejection);
            LogManager.Log("Declined", !isLogsActive);
        }
        else
        {
            profilePicture.Color = Color.White;
            LogManager.Log("Accept", !isLogsActive);
        }
        var empty = isBot && name.Length == 0;
        addBotBtn.GameObject.SetActive(empty && RoomSessionManager.HasInstance && RoomSessionManager.Instance.IsMasterClient);
        if (!empty && bot is null) removeBotBtn.GameObject.SetActive(false);
    }

    /// <summary>The tile of a player who just arrived fades out and in three times, then stays opaque.</summary>
    public void Blink_profile()
    {
        if (blink is not null) StopRoutine(blink);
        blink = StartRoutine(Blink());
    }

    private IEnumerator Blink()
    {
        for (var i = 0; i < 3; i++)
        {
            yield return Fade(1f, 0f);
            yield return Fade(0f, 1f);
        }
        profilePicture.Alpha = 1f;
    }

    private IEnumerator Fade(float from, float to)
    {
        for (var t = 0f; t < 0.5f; t += Time.UnscaledDeltaTime)
        {
            profilePicture.Alpha = from + (to - from) * (t / 0.5f);
            yield return null;
        }
        profilePicture.Alpha = to;
    }

    protected override void OnDisable()
    {
        if (blink is not null) StopRoutine(blink);
        blink = null;
        profilePicture.Alpha = 1f;
    }

    /// <summary>The master puts a computer player on this empty seat, on every client.</summary>
    public void OnClickAddBotButton()
    {
        addBotBtn.Interactable = false;
        var names = BotNameManager.HasInstance ? BotNameManager.Instance : null;
        var random = Scene.Random;
        var avatars = SpritesManager.HasInstance ? Math.Max(1, SpritesManager.Instance.GetAvatarCount(true)) : 4;
        var k = names?.nameIndex ?? 0;
        if (names is not null) names.nameIndex = (k + 1) % Math.Max(1, names.femaleNames.Length);
        var newBot = new MatchData.Bot { toAdd = true, index = index, avatarIndex = random.Range(0, avatars) };
        var female = newBot.avatarIndex == 2;
        var shuffled = female ? names?.randomFemaleNames : names?.randomMaleNames;
        newBot.name = shuffled is { Count: > 0 } ? shuffled[k % shuffled.Count]
            : names is not null ? names.GetName(k, female) : L("GameplayMenu.Key2") + " " + (index + 1);
        var level = AccountServiceManager.HasInstance ? AccountServiceManager.Instance.playerData.Level : 1;
        newBot.SetLevel(level, random.Range);
        bot = newBot;
        addBotBtn.GameObject.SetActive(false);
        removeBotBtn.GameObject.SetActive(true);
        Raise(newBot);
        MatchManager.Instance.matchData.AddBot(newBot);
    }

    /// <summary>The master takes this seat's computer player away again, on every client.</summary>
    public void OnClickRemoveBot()
    {
        removeBotBtn.GameObject.SetActive(false);
        addBotBtn.GameObject.SetActive(true);
        addBotBtn.Interactable = true;
        if (bot is not { } b) return;
        b.toAdd = false;
        bot = null;
        Raise(b);
        MatchManager.Instance.matchData.AddBot(b);
    }

    private static void Raise(MatchData.Bot b)
    {
        if (NetworkViewRegistry.HasInstance) NetworkViewRegistry.Instance.RaiseEvent(MatchManager.Instance.matchData.IsOnline, EVENT_CODES.MATCHDATA_BOTS, b.Clone());
    }

    private static string L(string key) => LocalizationManager.Localize(key);
}
