using System.Collections;
using System.Globalization;
using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;

namespace RummyNine.Game.Bots;

/// <summary>
/// A computer player's turn on the client that controls its seat. The seat calls <see cref="TakeTurn"/>
/// when the turn starts and <see cref="TurnUpdate"/> every frame; the controller keeps a sorted view of
/// the hand (fed card by card by the seat), plans once per turn (take, runs per suit, sets) and closes
/// the turn with a take from the stock when still allowed and a discard. Every move goes through the
/// seat, pile and group operations a human uses, so other clients see ordinary messages.
/// <para>Timing, with T the table's turn time and t the seat's timer counting down from T: nothing
/// happens for the first two seconds; the turn is closed once t is at most 0.8 T and planning is not
/// running (or t is below 0); planning starts once when t falls below 70.</para>
/// </summary>
public sealed partial class BotController : Behaviour, IBotController
{
    /// <summary>Seconds into the turn before anything happens.</summary>
    public const float StartDelay = 2f;

    /// <summary>Share of the turn time at or below which the timer lets the turn be closed.</summary>
    public const float CloseShare = 0.8f;

    /// <summary>Timer value below which planning starts.</summary>
    public const float PlanningStartsBelow = 70f;

    /// <summary>The grab time once planning has started in a turn.</summary>
    public const float PlanningStarted = -1000f;

    private readonly BotHandView view = new();
    private Routine? planning;
    private bool closed;

    /// <summary>The point of the turn timer at or below which the turn may be closed.</summary>
    public float turnTime;

    /// <summary>The turn timer value below which planning starts; <see cref="PlanningStarted"/> once it has.</summary>
    public float grabTime = PlanningStartsBelow;

    /// <summary>Cards this computer player takes per turn at most: one, like a human's turn.</summary>
    public int grabbingLimit = 1;

    public bool isBotThinking;

    /// <summary>
    /// When set (the default) planning advances one column, one rank and one table group per frame, as
    /// a player watching the table sees it; tools that play whole matches clear it so that a turn's
    /// planning takes no frames beyond its waits. The decisions are the same either way.
    /// </summary>
    public bool stepByFrame = true;

    public bool isJokerGrabbedFrom_DP { get; set; }

    public bool isLogsActive { get; set; } = true;

    /// <summary>The sorted view, one per suit: Clubs, Spades, Diamonds, Hearts.</summary>
    public SortedSuit[] sortedSuits => view.sortedSuits;

    public List<Card> jokers => view.jokers;

    public List<Card> grabbedGroup => view.grabbedGroup;

    public IReadOnlyList<Card> Jokers => view.jokers;

    public BotHandView View => view;

    private bool Logging => isLogsActive && (Scene.Current?.GetInstance<LogManager>()?.isLogsActive ?? false);

    private void Log(string line) => LogManager.Log(line, !isLogsActive);

    protected override void Awake() => SyncLog();

    private void SyncLog() => view.Log = Logging ? Log : null;

    // ---- the hand ----

    /// <summary>A card entered (add) or left the hand: its place in the view, or null for a joker.</summary>
    public (int x, int y)? AddCard(Card card, bool add) => view.AddCard(card, add);

    void IBotController.AddCard(Card card, bool add) => view.AddCard(card, add);

    public void ClearCards() => view.ClearCards();

    /// <summary>True when another card may be taken this turn.</summary>
    public bool CanGrab(int grabbedCount) =>
        grabbedCount < grabbingLimit && grabbedCount < Match.matchData.startingCardsCount + 1;

    // ---- the turn ----

    public void TakeTurn(PlayerController player)
    {
        var m = Match;
        SyncLog();
        if (Logging)
        {
            Log("turnTime " + m.matchData.turnTime.ToString(CultureInfo.InvariantCulture));
            view.LogAll(player.playerName);
        }
        StopPlanning();
        player.turnsCount++;
        player.meldedCount = 0;
        closed = false;
        SetTurnTime(player, m.matchData.turnTime);
        SetGrabTime(m.matchData.turnTime);
    }

    public void SetTurnTime(PlayerController player, float turnTime) => this.turnTime = CloseShare * turnTime;

    public void SetGrabTime(float turnTime) => grabTime = PlanningStartsBelow;

    public void TurnUpdate(PlayerController player)
    {
        if (closed) return;
        var total = Match.matchData.turnTime;
        var t = player.timer;
        if (t >= total - StartDelay) return;
        if (t <= turnTime && (t < 0 || !isBotThinking))
        {
            CloseTurn(player);
            return;
        }
        if (t < grabTime)
        {
            grabTime = PlanningStarted;
            isBotThinking = true;
            isJokerGrabbedFrom_DP = false;
            StopPlanning();
            planning = StartRoutine(Plan(player));
        }
    }

    /// <summary>Stops planning, takes from the stock when still allowed, discards and hands the turn on.</summary>
    private void CloseTurn(PlayerController player)
    {
        closed = true;
        StopPlanning();
        isBotThinking = false;
        var m = Match;
        if (CanGrab(player.grabbedCount) && player.GetCardsinHand() <= m.matchData.startingCardsCount)
        {
            if (Logging) Log($"{player.playerName} Grab -=-=-=-=-> {player.timer} turntime {turnTime}");
            player.Grab(true);
        }
        if (player.GetCardsinHand() > 0)
        {
            if (Logging) Log($"{player.playerName} Discard -=-=-=-=-> {player.timer} turntime {turnTime}");
            player.Discard();
        }
        m.LoadNextTurn(false);
    }

    private void StopPlanning()
    {
        if (planning is not null)
        {
            StopRoutine(planning);
            planning = null;
        }
    }

    void IBotController.StopAllRoutines()
    {
        StopAllRoutines();
        planning = null;
    }
}
