using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Protocol.Rooms.Records;
using RummyNine.Game.Persistence;
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Hand;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;

namespace RummyNine.Game.Match;

/// <summary>
/// One seat at the table: the player's identity, hand, turn clock, scores and rejoin records, and what
/// the seat widget shows. Every client holds every seat; hand and score changes travel by messages that
/// name the seat by the player's <see cref="ID"/>, and a receiver applies them to the seat with that ID.
/// A computer seat is played by its <see cref="IBotController"/> on the client that controls it.
/// </summary>
public sealed partial class PlayerController : Behaviour, IComparable<PlayerController>
{
    public static readonly Color LeftColor = Color.FromFloats(0.5f, 0.5f, 0.5f);
    public static readonly Color MineColor = Color.FromFloats(1f, 0.92156863f, 0.015686275f);
    public static readonly Color OtherColor = Color.FromFloats(1f, 1f, 1f);

    public bool isLogsActive = true;
    public bool isBot;
    public bool isMine;
    public bool isMaster;
    public bool isMyTurn;
    public bool isPlayerLeft;
    public IBotController? botController;
    public List<Card>? inHandCards = new();
    public int ID;
    public string playerName = "";
    public int avatarIndex;
    public int rank;
    public int inHandScore;
    public int accumulatedScore;
    public int meldedCount;
    public int grabbedCount;

    /// <summary>Cards that came into this hand during the seat's current turn, counted on every client.</summary>
    public int CardsTakenThisTurn { get; internal set; }

    public bool isPerfectHand;
    public int playerLevel;
    public float timer;
    public float lastXSeconds = 5f;
    public int turnsCount;
    public List<int> matchesScore = new();
    public List<RejoinInfo> rejoinInfos = new();
    public bool stopTimer;
    public Card? grabbedCard;
    private bool lastXSecondsSoundPlayed;

    /// <summary>The widget number of this seat (0 is the local player's place at the bottom).</summary>
    public int widgetIndex;

    /// <summary>The point from which this seat deals, and where other seats' cards fly.</summary>
    public GameObject? dealingPoint;

    /// <summary>The card-count fan of another seat.</summary>
    public GameObject? cardsCountField;

    private NetworkView? view;

    // ---- what the seat widget shows ----

    public string ShownName { get; private set; } = "";
    public string ShownScore { get; private set; } = "";
    public int ShownCardsCount { get; private set; }
    public string ShownTimerText { get; private set; } = "";
    public float ShownTimerFill { get; private set; } = 1f;
    public bool TimerRingShown { get; private set; }
    public bool IsShownActive { get; private set; } = true;
    public string? ShownMessage { get; private set; }
    public bool FastForwardButtonShown { get; private set; }

    /// <summary>Raised when anything the seat widget shows changes.</summary>
    public event Action<PlayerController>? DisplayChanged;

    /// <summary>Raised after a card enters or leaves the hand, or the hand is emptied.</summary>
    public event Action<PlayerController>? HandChanged;

    public NetworkView View => view ??= GameObject.GetComponent<NetworkView>() ?? GameObject.AddComponent<NetworkView>();

    private static MatchManager Match => MatchManager.Instance;

    public int TurnsCount => turnsCount;

    public int LastMatchScore => matchesScore.Count == 0 ? 0 : matchesScore[^1];

    /// <summary>Where cards fly to and from for this seat: the local hand, or the card-count fan.</summary>
    public Vector2 collectingPoint => isMine
        ? Match.HandCards.Row.Rect.WorldPosition
        : (cardsCountField ?? GameObject).Rect.WorldPosition;

    /// <summary>Where the dealing deck stands when this seat deals.</summary>
    public Vector2 DealingPosition => (dealingPoint ?? GameObject).Rect.WorldPosition;

    protected override void Awake()
    {
        View.Bind<ISeatCalls>(new Calls(this));
    }

    /// <summary>A seat's remote calls as other clients send them; each acts on the seat of the ID it names.</summary>
    private sealed class Calls(PlayerController seat) : ISeatCalls
    {
        public void AddCardsInHand(bool add, CardListRecord cards, bool customCreation, bool dontDisplay, bool recursive, int ID) =>
            seat.AddCardsInHand(add, RecordMapping.FromWire(cards), customCreation, dontDisplay, true, ID);

        public void AddCardInHand(bool add, CardRecord card, bool customCreation, bool dontDisplay, bool recursive, int ID) =>
            seat.AddCardInHand(add, RecordMapping.FromWire(card), customCreation, dontDisplay, true, ID);

        public void BroadCastGameLeft(int ID) => Match.GetPlayerByID(ID)?.SetPlayerLeft(false);

        public void BroadCastScore(int score, int ID, int reason) => seat.BroadCastScore(score, ID, (GameConstants.AdjustScoreReason)reason);

        public void AddInRejoinInfo(RejoinInfoRecord info, bool recursive, int ID) => seat.AddInRejoinInfo(RecordMapping.FromWire(info), true, ID);

        public void BroadCastBotGrabAnimation(int ID, int cardsInHand, CardRecord card, bool fromStock) =>
            Match.GetPlayerByID(ID)?.PlayBotGrabAnimation(cardsInHand, RecordMapping.FromWire(card), fromStock);

        public void BroadCastBotDiscardingAnimation(int ID, int discardPileSize, int cardsInHand, CardRecord card) =>
            Match.GetPlayerByID(ID)?.PlayBotDiscardAnimation(discardPileSize, RecordMapping.FromWire(card));
    }

    private bool Online => MatchManager.HasInstance && Match.matchData.IsOnline;

    private void Changed() => DisplayChanged?.Invoke(this);

    private void RaiseHandChanged() => HandChanged?.Invoke(this);

    // ---- display and state ----

    public void SetName(string name)
    {
        LogManager.Log("Initiating " + name, !isLogsActive);
        playerName = name;
        ShownName = name;
        Changed();
    }

    public void SetPlayerLevel(int level) => playerLevel = level;

    public void SetAvatar(int index)
    {
        avatarIndex = index;
        LogManager.Log("avatarIndex: " + index, !isLogsActive);
        Changed();
    }

    public void SetScore(int score)
    {
        inHandScore = score;
        if (isMine) ShownScore = $"{score}/{Match.matchData.loosingScore - score}";
        Changed();
    }

    public void SetCardsCount(int forcedCount)
    {
        if (isMine) return;
        ShownCardsCount = forcedCount == -1 ? GetCardsinHand() : forcedCount;
        Changed();
    }

    public void SetTimer(bool activate, float val, float total, int id)
    {
        if (id != ID) return;
        ShownTimerFill = total <= 0 ? 0 : val / total;
        if (isMine) ShownTimerText = ((int)val).ToString(System.Globalization.CultureInfo.InvariantCulture);
        else TimerRingShown = activate;
        Changed();
    }

    public void SetPlayerActive(bool isActive)
    {
        if (isMine) return;
        IsShownActive = isActive;
        Changed();
    }

    public void ShowMessage(bool enable, string? message)
    {
        if (isMine) return;
        ShownMessage = enable ? message : null;
        Changed();
    }

    /// <summary>Local hand: every card (empty list) or the cards at the given positions become draggable or not.</summary>
    public void EnableCards(bool enable, IReadOnlyList<int>? indeces)
    {
        if (!isMine) return;
        var views = Match.HandCards.Views;
        if (indeces is null || indeces.Count == 0) foreach (var v in views) v.isDragable = enable;
        else foreach (var i in indeces) if (i >= 0 && i < views.Count) views[i].isDragable = enable;
    }

    public void EnableFastForwardButton(bool enable)
    {
        if (isMine) return;
        FastForwardButtonShown = enable;
        Changed();
    }

    public int GetCardsinHand() => inHandCards?.Count ?? 0;

    public Color GetColor() => isPlayerLeft ? LeftColor : isMine ? MineColor : OtherColor;

    /// <summary>During a deal or after a take: shows hand card <paramref name="fixIndex"/> (local) or fixIndex + 1 as the count.</summary>
    public void FixCardsDisplay(int fixIndex)
    {
        if (isMine)
        {
            var views = Match.HandCards.Views;
            if (fixIndex >= 0 && fixIndex < views.Count) views[fixIndex].GameObject.SetActive(true);
            Match.Sounds.Play(MatchSoundNames.AddingCard);
        }
        else
        {
            Match.Sounds.Play(MatchSoundNames.GrabCard);
            // A take's flight can land after the same turn's discard (a turn played for a seat on its time-out):
            // the count never shows more cards than the seat holds.
            ShownCardsCount = Math.Min(fixIndex + 1, GetCardsinHand());
        }
        Changed();
    }

    public void ClearCards()
    {
        inHandCards ??= new List<Card>();
        inHandCards.Clear();
        if (isMine && MatchManager.HasInstance)
        {
            LogManager.Log("ClearCards: " + playerName, !isLogsActive);
            var views = Match.HandCards.Views;
            for (var i = views.Count - 1; i >= 0; i--) Match.HandCards.Release(views[i]);
        }
        if (isBot && isMaster) botController?.ClearCards();
        if (!isMine) ShownCardsCount = 0;
        Changed();
        RaiseHandChanged();
    }

    public void ClearScore()
    {
        matchesScore.Clear();
        rejoinInfos.Clear();
        accumulatedScore = 0;
    }

    /// <summary>Puts every hand card on the stock, last to first, shown.</summary>
    public void HandToShuffledPile()
    {
        if (inHandCards is null) return;
        for (var i = inHandCards.Count - 1; i >= 0; i--) Match.shuffledCards.AddCard(inHandCards[i], true, false);
    }

    /// <summary>Attaches the computer-player logic on the client that controls a computer seat, detaches it elsewhere.</summary>
    public void SetupBot()
    {
        var m = Match;
        if (!isMaster || !isBot)
        {
            if (botController is not null)
            {
                m.ReturnBot(botController);
                botController = null;
            }
            return;
        }
        if (botController is not null) return;
        var bot = m.TakeBot();
        if (bot is null) return;
        bot.GameObject.SetParent(GameObject);
        bot.isLogsActive = isLogsActive;
        botController = bot;
    }

    /// <summary>End of a hand: the value of every card left in hand.</summary>
    public void CalculateScore()
    {
        if (isLogsActive) LogManager.Log("Calculating score " + playerName);
        var sum = 0;
        if (inHandCards is not null)
        {
            foreach (var c in inHandCards)
            {
                if (isLogsActive) LogManager.Log("Adding: " + c.value);
                sum += c.value;
            }
        }
        CalculateScore(sum);
    }

    /// <summary>End of a hand whose points were counted elsewhere (the master's count of a stalled hand).</summary>
    public void CalculateScore(int points)
    {
        matchesScore.Add(points);
        accumulatedScore += points;
    }

    /// <summary>The points the cards now in hand are worth.</summary>
    public int HandValue => inHandCards?.Sum(c => c.value) ?? 0;

    public bool IsMeldingAllIn1stTurn(int count) => turnsCount == 1 && GetCardsinHand() - count < 2;

    public int CompareTo(PlayerController? other)
    {
        if (other is null) return 1;
        var c = accumulatedScore.CompareTo(other.accumulatedScore);
        return c != 0 ? c : rejoinInfos.Count.CompareTo(other.rejoinInfos.Count);
    }

    public override string ToString() => $"{playerName} (ID {ID})";

    private static string Localize(string key) => LocalizationManager.Localize(key);
}
