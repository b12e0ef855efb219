using System.Runtime.Serialization;
using System.Text.Json.Serialization;
using RummyNine.Game.Cards;
using RummyNine.Game.Economy;
using RummyNine.Game.Localization;

namespace RummyNine.Game.Match.Data;

/// <summary>
/// The settings and running counters of the table being played. One instance lives for the whole
/// run of the application and is reused by every match; the setup screens write the settings,
/// the match engine the counters. The fields are declared in the order in which they travel.
/// <para>
/// The links to the rest of the game (<see cref="Economy"/>, <see cref="ActivePlayersCounter"/>,
/// <see cref="Log"/>, the bot events) are set by the scene that owns the
/// instance; they never travel and a received record has none.
/// </para>
/// </summary>
public sealed partial class MatchData : IMeldSettings
{
    public enum GameType
    {
        Single = 0,
        Tournament = 1,
    }

    public enum GameMode
    {
        PracticeOffile = 0,
        Online = 1,
        OnlinePrivate = 2,
        Tutorial = 3,
    }

    public GameType gameType = GameType.Single;
    public GameMode gameMode = GameMode.PracticeOffile;

    /// <summary>Empty for public rooms, six random characters for invitation rooms, the typed name for private rooms.</summary>
    public string? roomName;

    public string? roomPassword;

    private bool isInviteOnly;

    /// <summary>Points taken off the accumulated score of a player who cuts the deck correctly.</summary>
    public int correctCutScore = 5;

    /// <summary>Points taken off the accumulated score of a winner who melded the whole hand.</summary>
    public int perfectHandScore = 10;

    /// <summary>Round-trip milliseconds above which the high-ping warning starts; 0 or less: no watch; -1 also hides the display.</summary>
    public float pingLimit = 300;

    /// <summary>Seconds of the high-ping warning chosen in the connection settings.</summary>
    public int pingWarningDelay = 15;

    /// <summary>Seat index of the player who cuts in the current hand.</summary>
    public int cuttingPlayerIndex;

    /// <summary>Seats at the table, humans and computer players, 2 to 6.</summary>
    public int numberOfPlayer;

    public bool useJokerInSet;
    public bool useJokerInSequence;

    /// <summary>Hands finished in this match; 0 during the first hand.</summary>
    public int matchNumber;

    /// <summary>A player whose accumulated score exceeds this is eliminated.</summary>
    public int loosingScore = 100;

    /// <summary>Cards dealt to each player at the start of a hand.</summary>
    public int startingCardsCount = 9;

    /// <summary>Seconds the opponents screen waits for players before the match starts.</summary>
    public int findingOpponentsWait;

    /// <summary>The computer players, in seat order after the humans.</summary>
    public List<Bot> bots = new();

    private int turnIndex;

    /// <summary>Seconds per turn.</summary>
    public int turnTime;

    /// <summary>The values of Jack, Queen, King, Ace and Joker at this table.</summary>
    public HonorCards honorCards = new();

    // ---- links to the rest of the game (not part of the record) ----

    /// <summary>The match economy whose fee tables apply; null means the current scene's. Without one every fee is 0.</summary>
    [IgnoreDataMember, JsonIgnore]
    public EconomyManager? Economy { get; set; }

    /// <summary>Counts the seats of the match whose player has not left (the match engine sets it).</summary>
    [IgnoreDataMember, JsonIgnore]
    public Func<int>? ActivePlayersCounter { get; set; }

    /// <summary>Receives the record's diagnostic lines; null writes nothing.</summary>
    [IgnoreDataMember, JsonIgnore]
    public Action<string>? Log { get; set; }

    /// <summary>A bot message added a computer player: its tile on the opponents screen shows it.</summary>
    public event Action<Bot>? BotAdded;

    /// <summary>A bot message removed the computer player of this tile (whether or not one was there): the tile is cleared.</summary>
    public event Action<int>? BotRemoved;

    // ---- derived values ----

    [IgnoreDataMember, JsonIgnore]
    public bool IsTournament => gameType == GameType.Tournament;

    [IgnoreDataMember, JsonIgnore]
    public bool IsOnline => gameMode is GameMode.Online or GameMode.OnlinePrivate;

    [IgnoreDataMember, JsonIgnore]
    public bool IsOnlinePrivate => gameMode == GameMode.OnlinePrivate;

    [IgnoreDataMember, JsonIgnore]
    public bool IsTutorialMode => gameMode == GameMode.Tutorial;

    [IgnoreDataMember, JsonIgnore]
    public bool IsJokerInGame => useJokerInSequence || useJokerInSet;

    /// <summary>The entry fee of the mode's fee table; the tutorial is free.</summary>
    [IgnoreDataMember, JsonIgnore]
    public int EntryFee => ModeFeeTable()?.EntryFee ?? 0;

    /// <summary>Seats whose player has not left, computer players included.</summary>
    [IgnoreDataMember, JsonIgnore]
    public int ActivePlayers => ActivePlayersCounter?.Invoke() ?? 0;

    /// <summary>"Tournament", or "Single" and "Game", in the current language.</summary>
    [IgnoreDataMember, JsonIgnore]
    public string GameTypeString => IsTournament
        ? Localize("Common.Key30")
        : Localize("Wording.Key13");

    /// <summary>Seat index of the player whose turn it is. Written values are taken modulo the table size.</summary>
    public int TurnIndex
    {
        get => turnIndex;
        set
        {
            Log?.Invoke($"Setting Turn Index: {turnIndex} -> {value}");
            // A true modulo: a negative seat (one step back from seat 0) wraps to the last seat
            // instead of becoming an index that no seat has.
            turnIndex = numberOfPlayer == 0 ? value : ((value % numberOfPlayer) + numberOfPlayer) % numberOfPlayer;
        }
    }

    /// <summary>The room is for invited players only and is not listed.</summary>
    public bool IsInviteOnly
    {
        get => isInviteOnly;
        set
        {
            Log?.Invoke(string.Format(System.Globalization.CultureInfo.InvariantCulture, "IsInviteOnly: {0} -> {1}", isInviteOnly, value));
            isInviteOnly = value;
        }
    }

    bool IMeldSettings.JokerInSequence => useJokerInSequence;

    bool IMeldSettings.JokerInSet => useJokerInSet;

    int IMeldSettings.Players => numberOfPlayer;

    int IMeldSettings.StartingCards => startingCardsCount;

    int IMeldSettings.HonorValue(string cardName) => honorCards.GetCardValue(cardName);

    // ---- operations ----

    /// <summary>The fee of the player's <paramref name="rejoinCount"/>-th rejoin; 0 in the tutorial.</summary>
    public int GetRejoinFee(int rejoinCount) => rejoinCount * (ModeFeeTable()?.RejoinStartingFee ?? 0);

    /// <summary>True when <paramref name="score"/> is strictly above the losing score: with 100, 100 stays in and 101 is out.</summary>
    public bool IsEliminating(int score)
    {
        Log?.Invoke($"{score} >= {loosingScore}");
        return score > loosingScore;
    }

    /// <summary>
    /// Takes the settings that a joining client shares with the room from the room's record. The
    /// joiner keeps its own room name and password, scoring constants and running counters.
    /// </summary>
    public void Copy(MatchData? data)
    {
        // Rooms made by this game always carry a record; a room without one changes nothing here.
        if (data is null) return;
        gameType = data.gameType;
        gameMode = data.gameMode;
        IsInviteOnly = data.isInviteOnly;
        numberOfPlayer = data.numberOfPlayer;
        findingOpponentsWait = data.findingOpponentsWait;
        pingLimit = data.pingLimit;
        pingWarningDelay = data.pingWarningDelay;
        turnTime = data.turnTime;
        useJokerInSet = data.useJokerInSet;
        useJokerInSequence = data.useJokerInSequence;
        bots.Clear();
        // Copies, so the room record kept by the room list never shares a bot with the table.
        foreach (var bot in data.bots) bots.Add(bot.Clone());
        honorCards.Copy(data.honorCards);
    }

    /// <summary>
    /// Applies a bot message of the room's master client to this record: adds the bot (and shows it
    /// on its tile) or removes the bot of the same slot (and clears the tile, even when the slot was empty).
    /// </summary>
    public void AddBot(Bot newBot)
    {
        if (newBot.toAdd)
        {
            bots.Add(newBot);
            BotAdded?.Invoke(newBot);
        }
        else
        {
            bots.Remove(newBot);
            BotRemoved?.Invoke(newBot.index);
        }
    }

    /// <summary>The text of a localization key in the current language.</summary>
    public string Localize(string key) => LocalizationManager.Localize(key);

    private MatchEconomy? ModeFeeTable()
    {
        var economy = Economy ?? (EconomyManager.HasInstance ? EconomyManager.Instance : null);
        return gameMode switch
        {
            GameMode.PracticeOffile => economy?.PracticeOffline,
            GameMode.Online => economy?.PublicOnline,
            GameMode.OnlinePrivate => economy?.PrivateOnline,
            _ => null,
        };
    }
}
