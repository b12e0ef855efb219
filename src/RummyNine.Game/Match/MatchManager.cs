using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Cut;
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Gameplay.Hand;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Game.Gameplay.Piles;

namespace RummyNine.Game.Match;

/// <summary>
/// The match engine, one per client: the seats, the decks, the piles, the groups on the table, the
/// local turn counters and the last move; the life of a hand from its start through cut, deal and
/// turns to its end. In an online room only the master decides what is random or shared and sends it;
/// in practice and tutorial the local client is the master of every seat.
/// <para>Split by concern: Lifecycle (start and end of a hand), Turns (turn loop, seat counting, stock
/// renewal), StalledHand (the end of a hand that can no longer end by itself), Dealing (the deal and the
/// tutorial's fixed deal), Actions (selection, meld, discard), Network (the send seam and received calls).</para>
/// </summary>
public sealed partial class MatchManager : Manager<MatchManager>
{
    /// <summary>A pending addition to a table group, left by a successful validation (animate, acting player).</summary>
    public static Action<bool, PlayerController>? MeldSuccess
    {
        get => Scene.Current?.GetInstance<MatchManager>()?.meldSuccess;
        set
        {
            if (Scene.Current?.GetInstance<MatchManager>() is { } m) m.meldSuccess = value;
        }
    }

    private Action<bool, PlayerController>? meldSuccess;

    /// <summary>A seat scored a perfect hand (the results panel shows the badge).</summary>
    public event Action<PlayerController>? PerfectHandScored;

    /// <summary>A seat shows an emoji: the seat, the emoji set and the emoji's index (the chat subsystem animates it).</summary>
    public event Action<PlayerController, int, int>? EmojiShown;

    internal void RaisePerfectHandScored(PlayerController seat) => PerfectHandScored?.Invoke(seat);

    internal void RaiseEmojiShown(PlayerController seat, int set, int emoji) => EmojiShown?.Invoke(seat, set, emoji);

    public bool isLogsActive = true;
    private GameConstants.GameStatus gameStatus = GameConstants.GameStatus.notStated;
    public CardsPileHandler shuffledCards = null!;
    public CardsPileHandler discardedCards = null!;
    public DealingCardsHandler distributionCards = null!;
    public TableCardsGroupHandler tableCardsGroupHandler = null!;
    public TapMenuEventListener? cuttingPanel;
    public PlayerController[] players = new PlayerController[6];
    private List<PlayerController> inGamePlayers = new();
    public MatchData matchData = new();
    public MyTurnSettings turnSettings = new();
    public LastMove lastMove = new();
    public PositionData playersPlacements = PositionData.Default();
    public Deck[] decks = Array.Empty<Deck>();
    private int Lastcardmessge;
    private float idlePingTime;
    private int currentDeck;
    public PlayerController? myPlayer;
    private readonly WaitForSeconds oneSecond = new(1f);

    /// <summary>Seconds between the steps of the deal.</summary>
    public float dealPause = 0.7f;

    /// <summary>Where unused computer-player controllers wait.</summary>
    public readonly Stack<IBotController> botsPool = new();

    /// <summary>Makes a computer-player controller when the pool is empty (the computer players' subsystem sets it).</summary>
    public Func<IBotController>? CreateBotController { get; set; }

    public MatchHooks Hooks { get; } = new();

    public IMatchPopups Popups { get; set; } = new MatchPopupLog();

    public IMatchSounds Sounds { get; set; } = new MatchSoundLog();

    public ICardFlights Flights { get; set; } = null!;

    public HandCardsHolder HandCards { get; set; } = null!;

    public IResultsPanel? ResultsPanel { get; set; }

    /// <summary>The meld rules over this match's settings.</summary>
    public MeldRules Rules { get; private set; } = null!;

    private NetworkView? view;

    public NetworkView View => view ??= GameObject.GetComponent<NetworkView>() ?? GameObject.AddComponent<NetworkView>();

    /// <summary>Raised on every status change (old, new).</summary>
    public event Action<GameConstants.GameStatus, GameConstants.GameStatus>? GameStatusChanged;

    /// <summary>Raised when the turn moves to a seat.</summary>
    public event Action<PlayerController>? TurnStarted;

    /// <summary>Raised when a hand ends, after the hands are counted and before the results open.</summary>
    public event Action? HandEnded;

    protected override void Awake()
    {
        turnSettings.Match = this;
        matchData.ActivePlayersCounter = () => inGamePlayers.Count(p => !p.isPlayerLeft);
        matchData.Log = line => LogManager.Log(line, !isLogsActive);
        if (Scene.GetInstance<CardsManager>() is { } cardsManager)
        {
            // One rules object for the whole table: the card manager's, reading this match's settings.
            cardsManager.MatchSettings = matchData;
            Rules = cardsManager.Rules;
        }
        else
        {
            Rules = new MeldRules(matchData, line => LogManager.Log(line, !isLogsActive));
        }
        RegisterNetwork();
    }

    public GameConstants.GameStatus GameStatus
    {
        get => gameStatus;
        set
        {
            var old = gameStatus;
            if (isLogsActive) LogManager.Log($"Gamestatus {old} -> {value}");
            gameStatus = value;
            if (old == value) return;
            GameStatusChanged?.Invoke(old, value);
            RaiseTableChanged();
        }
    }

    public List<PlayerController> InGamePlayers
    {
        get => inGamePlayers;
        set
        {
            inGamePlayers = value;
            LogManager.Log($"InGanemPlayers: {value.Count}", !isLogsActive);
        }
    }

    public PlayerController MyPlayer => matchData.IsOnline && myPlayer is not null ? myPlayer : players[0];

    public PlayerController CurrentPlayer => inGamePlayers[matchData.TurnIndex];

    /// <summary>The current player, or null while no seat list is set.</summary>
    public PlayerController? CurrentPlayerOrNull =>
        inGamePlayers.Count == 0 ? null : inGamePlayers[Math.Clamp(matchData.TurnIndex, 0, inGamePlayers.Count - 1)];

    public bool IsGameInProgress => GameConstants.IsInProgress(gameStatus);

    public bool InsuffuciantPlayers => gameStatus == GameConstants.GameStatus.InsufficientPlayers;

    /// <summary>The gameplay screen is shown (the screen sets it).</summary>
    public bool isGameStarted { get; set; }

    public int LastCardMessageCount => Lastcardmessge;

    public int CurrentDeckIndex => currentDeck;

    public float IdlePingTime { get => idlePingTime; set => idlePingTime = value; }

    public static string Localize(string key) => LocalizationManager.Localize(key);

    /// <summary>An information popup with the popup's own single button, which closes it.</summary>
    /// <summary>A refusal or a note at the table: a notice that needs no click, so it costs the turn clock nothing.</summary>
    public void ShowInformation(string title, string message) => Popups.ShowNotice(title, message);

    // ---- computer-player controllers ----

    internal IBotController? TakeBot()
    {
        if (botsPool.Count > 0)
        {
            var pooled = botsPool.Pop();
            pooled.GameObject.SetActive(true);
            return pooled;
        }
        return CreateBotController?.Invoke();
    }

    internal void ReturnBot(IBotController bot)
    {
        bot.StopAllRoutines();
        bot.ClearCards();
        bot.GameObject.SetParent(GameObject);
        bot.GameObject.SetActive(false);
        botsPool.Push(bot);
    }

    // ---- meld rules reached through the match engine ----

    public bool IsSequence(IReadOnlyList<Card> cards) => Rules.IsSequence(cards);

    public void EvaluateValues(IReadOnlyList<Card> cards) => Rules.EvaluateValues(cards);

    public bool IsSet(IList<Card> cards, ref int[]? indeces) => Rules.IsSet(cards, ref indeces);

    /// <summary><paramref name="count"/> distinct integers from 0 to <paramref name="limit"/> - 1.</summary>
    public List<int> GetDistinctRandoms(int count, int limit)
    {
        var pool = Enumerable.Range(0, limit).ToList();
        var result = new List<int>(count);
        for (var i = 0; i < count && pool.Count > 0; i++)
        {
            var at = Scene.Random.Range(0, pool.Count);
            result.Add(pool[at]);
            pool.RemoveAt(at);
        }
        return result;
    }

    /// <summary>
    /// Every card of the hand now: undealt deck cards (on the master, the only client that draws from
    /// them), stock, discard pile, hands, table and the cards in flight between a hand and the table.
    /// </summary>
    public int CountCardsInPlay() =>
        shuffledCards.Count + discardedCards.Count + inGamePlayers.Sum(p => p.GetCardsinHand())
        + tableCardsGroupHandler.AllTableCards().Count() + (MyPlayer.isMaster ? decks.Sum(d => d.Count) : 0) + CardsInTransit;
}
