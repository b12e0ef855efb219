using RummyNine.Rules;
using System.Collections;
using System.Globalization;
using RummyNine.Engine;
using RummyNine.Game.Account;
using RummyNine.Game.Economy;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;

namespace RummyNine.Game.Gameplay.Results;

/// <summary>
/// The results panel at the end of every hand: ranks the hand, marks who is over the losing score, and
/// either settles the match (a single game, or a tournament with too few players left) or counts down
/// to the next hand while an eliminated local player may pay to rejoin. Split by concern: this file
/// (rows, opening steps, countdown), Rejoin, Settlement (finishing, prize), Quit.
/// </summary>
public sealed partial class GameConclusionHandler : Behaviour, IResultsPanel
{
    public static readonly Color WinnerColor = Color.FromFloats(0f, 0.6039216f, 0.023529412f);
    public static readonly Color EliminatedColor = Color.FromFloats(1f, 0f, 0.043137256f);

    public const string WinningMatch = "WinningMatch";
    public const string LoosingMatch = "LoosingMatch";
    public const string PlayerJoined = "PlayerJoined";
    public const string Fireworks = "Fireworks";

    public bool isLogsActive = true;

    /// <summary>The first number of the between-hands countdown (seconds).</summary>
    public int startingDelay = 15;

    /// <summary>Seconds of the winner's fireworks.</summary>
    public float winFireworkTime = 2.5f;

    /// <summary>Online: the longest wait (seconds) for the prize the room pays a match this table shows won.</summary>
    public float paidPrizeWaitSeconds = 10f;

    private const float PaidPrizePollSeconds = 0.1f;

    private bool awaitingPaidPrize;

    /// <summary>Players needed for a tournament to go on.</summary>
    public int minimumPlayers = 2;

    /// <summary>The continue button: the rejoin offer of an eliminated local player during the countdown.</summary>
    public PanelButton continueBtn = new();

    public PanelText continueTxt = new(), hintTxt = new(), coinsTxt = new(), rejoinFeeTxt = new(), winnerPrizeTxt = new(), lastMove = new();

    /// <summary>Why the hand ended, when it did not end with an empty hand (the stalled-table rule); hidden otherwise.</summary>
    public PanelText handEndNotice = new() { isShown = false };

    public List<GameplayRankingTile> rankingTiles = new();

    /// <summary>The panel's open state (the presentation animates it).</summary>
    public bool selfPanel;

    private List<PlayerController> sortedPlayers = new();
    private float prize;
    private Routine? countdown;

    public ConclusionHooks Hooks { get; } = new();

    /// <summary>Raised when a match is settled (local player won, prize as settled).</summary>
    public event Action<bool, float>? MatchFinished;

    /// <summary>Raised when the countdown ends and the next hand is about to start (master).</summary>
    public event Action? NextHandStarting;

    public bool IsShown => selfPanel;

    public float Prize => prize;

    public IReadOnlyList<PlayerController> SortedPlayers => sortedPlayers;

    /// <summary>
    /// The match's winner once this panel settles the match (null while a tournament goes on). The winner's row,
    /// the fireworks, the prize, the statistics and the tools all read this one answer.
    /// </summary>
    public PlayerController? MatchWinner { get; private set; }

    private static MatchManager Match => MatchManager.Instance;

    private MatchData Data => Match.matchData;

    private bool Logging => isLogsActive;

    protected override void Awake()
    {
        continueBtn.onClick = OnClickRejoinButton;
    }

    private MatchManager? perfectHandSource;

    protected override void OnEnable()
    {
        perfectHandSource = Scene.GetInstance<MatchManager>();
        if (perfectHandSource is not null) perfectHandSource.PerfectHandScored += OnPerfectHandScored;
    }

    protected override void OnDisable()
    {
        if (perfectHandSource is not null) perfectHandSource.PerfectHandScored -= OnPerfectHandScored;
        perfectHandSource = null;
    }

    private void OnPerfectHandScored(PlayerController player) => SetPerfectHandBadge(player);

    private static string Localize(string key) => LocalizationManager.Localize(key);

    private void Log(string line) => LogManager.Log(line, !isLogsActive);

    // ---- results of a hand ----

    /// <summary>Ranks the hand (every seat's hand has been counted) and opens the panel.</summary>
    public void OnGameConcluded()
    {
        Log("Game Conclusion");
        var m = Match;
        sortedPlayers = m.SortPlayers_LastMatch();
        for (var i = 0; i < rankingTiles.Count; i++)
        {
            var tile = rankingTiles[i];
            tile.ResetRow();
            if (i < sortedPlayers.Count)
            {
                var player = sortedPlayers[i];
                player.rank = i + 1;
                FillRow(tile, player, player.isPerfectHand);
                tile.Show(true);
            }
            else
            {
                tile.Show(false);
            }
        }
        MatchWinner = SettlesMatch() ? DecideMatchWinner() : null;
        MarkRows();
        handEndNotice.isShown = m.HandEndedStalled;
        handEndNotice.text = m.StalledReason switch
        {
            StalledHandReason.StockWentRound => Localize("HandEnd.Key1"),
            StalledHandReason.RoundWithoutMove => Localize("HandEnd.Key2"),
            _ => "",
        };
        // A stalled hand is won with points in hand: the lowest total, first in the order above. The hand that
        // ends the match plays the match's music: its winner may have gone out with it.
        var winning = MatchWinner is not null
            ? MatchWinner == m.MyPlayer
            : m.MyPlayer.LastMatchScore == 0 || m.InsuffuciantPlayers
                || (m.HandEndedStalled && sortedPlayers.Count > 0 && sortedPlayers[0] == m.MyPlayer);
        m.Sounds.Play(winning ? WinningMatch : LoosingMatch);
        EnablePopup(true, 0, 0, true);
    }

    private void FillRow(GameplayRankingTile tile, PlayerController player, bool perfectHand) =>
        tile.Set(player.rank, player.avatarIndex, player.playerName, GetPoints(player.LastMatchScore, player.accumulatedScore),
            LocalizationManager.Number(Data.loosingScore - player.accumulatedScore),
            player.rejoinInfos.Count.ToString(CultureInfo.InvariantCulture), player.GetColor(), player.isBot,
            player.inHandCards, perfectHand);

    /// <summary>
    /// The winner's row and the rows of players over the losing score get their label and colour. The winner is
    /// the hand's (the first row) while a tournament goes on, and the match's once it is settled.
    /// </summary>
    private void MarkRows()
    {
        var winner = MatchWinner ?? (sortedPlayers.Count > 0 ? sortedPlayers[0] : null);
        for (var i = 0; i < rankingTiles.Count && i < sortedPlayers.Count; i++)
        {
            var tile = rankingTiles[i];
            var player = sortedPlayers[i];
            if (player == winner)
            {
                tile.label.text = Localize("GameplayMenu.Key79");
                tile.rowColor = WinnerColor;
                tile.height = GameplayRankingTile.TallHeight;
            }
            else if (Data.IsEliminating(player.accumulatedScore) && !player.isPlayerLeft)
            {
                tile.label.text = EliminatedLabel(player);
                tile.rowColor = EliminatedColor;
                tile.height = GameplayRankingTile.TallHeight;
            }
            else if (!tile.isBlinking)
            {
                // Marked again after the winner changed: the former winner's row is plain; a rejoin keeps its note.
                tile.label.text = "";
                tile.rowColor = null;
                tile.height = GameplayRankingTile.NormalHeight;
            }
        }
    }

    private string EliminatedLabel(PlayerController player) =>
        Localize(player == Match.MyPlayer ? "GameplayMenu.Key80" : "GameplayMenu.Key81") + " | " +
        Localize("GameplayMenu.Key82") + ": " + player.rejoinInfos.Count.ToString(CultureInfo.InvariantCulture);

    /// <summary>Tournament: "points | total", the total in bold red when it is over the losing score; a single game: the points.</summary>
    public string GetPoints(int score, int totalScore)
    {
        var s = score.ToString(CultureInfo.InvariantCulture);
        if (!Data.IsTournament) return s;
        var total = totalScore.ToString(CultureInfo.InvariantCulture);
        if (totalScore > Data.loosingScore) total = $"<b><color=red>{total}</color></b>";
        return $"{s} | {total}";
    }

    /// <summary>Opens (with the opening steps) or closes the panel.</summary>
    public void EnablePopup(bool enable, int i, int j, bool animate)
    {
        if (enable)
        {
            selfPanel = true;
            RunOpeningSteps();
        }
        else
        {
            selfPanel = false;
            StopPanelRoutines();
        }
    }

    public void Close() => EnablePopup(false, 0, 0, false);

    /// <summary>The panel's opening steps: coins, fees, prize, then the countdown or the end of the match.</summary>
    public void RunOpeningSteps()
    {
        var m = Match;
        Hooks.Confetti?.Invoke(false);
        Hooks.CloseOtherPanels?.Invoke();
        m.Hooks.EnableFastForward?.Invoke(false);

        var me = m.MyPlayer;
        coinsTxt.text = LocalizationManager.Number(CoinsCount());
        rejoinFeeTxt.text = LocalizationManager.Number(Data.GetRejoinFee(me.rejoinInfos.Count + 1));
        lastMove.text = Hooks.LastMoveText?.Invoke() ?? "";
        prize = GetWinnersPrize();
        winnerPrizeTxt.text = LocalizationManager.Number((long)prize); // the pot is whole coins

        var goesOn = Data.IsTournament && HasEnoughActivePlayer();
        var settles = !goesOn || TooFewHumans();
        // Opened again (the last opponents left while the panel was shown): the answer may have changed.
        var winner = settles ? DecideMatchWinner() : null;
        if (winner != MatchWinner)
        {
            MatchWinner = winner;
            MarkRows();
        }
        var myPlayerWon = MatchWinner is not null && MatchWinner == me;
        if (goesOn)
        {
            hintTxt.text = Localize("GameplayMenu.Key61") + " | " + Localize("GameplayMenu.Key62");
            continueBtn.isShown = true;
            continueBtn.interactable = Data.IsEliminating(me.accumulatedScore);
            if (settles)
            {
                OnGameFinished(myPlayerWon, (int)prize);
            }
            else
            {
                StopPanelRoutines();
                countdown = StartRoutine(ContinueTimer());
            }
        }
        else
        {
            hintTxt.text = Localize("GameplayMenu.Key61");
            OnGameFinished(myPlayerWon, (int)prize);
            for (var i = 0; i < rankingTiles.Count; i++)
                if (i >= sortedPlayers.Count || sortedPlayers[i] != MatchWinner) rankingTiles[i].height = GameplayRankingTile.NormalHeight;
        }
    }

    /// <summary>This panel ends the match: a single game, a tournament with too few players left, or too few humans in the room.</summary>
    private bool SettlesMatch() => !(Data.IsTournament && HasEnoughActivePlayer()) || TooFewHumans();

    private bool TooFewHumans() => Data.IsOnline && Hooks.HumansInRoom is { } humans && humans() < minimumPlayers;

    /// <summary>Who won the match: the player who stayed when every opponent left, otherwise <see cref="MatchWinnerRule"/>.</summary>
    private PlayerController? DecideMatchWinner()
    {
        var m = Match;
        if (m.InsuffuciantPlayers) return m.MyPlayer;
        var seats = m.InGamePlayers;
        var standings = seats.Select(p => new SeatStanding(p.accumulatedScore, p.LastMatchScore, p.isPlayerLeft)).ToList();
        var at = MatchWinnerRule.Decide(standings, Data.IsTournament, Data.loosingScore);
        return at < 0 ? null : seats[at];
    }

    /// <summary>At least the minimum number of players is neither over the losing score nor gone.</summary>
    public bool HasEnoughActivePlayer()
    {
        var count = NotEliminatedPlayersCount();
        if (Logging) Log(string.Format(CultureInfo.InvariantCulture, "Conclusion comparison:{0} && {1} >= {2}", Data.IsTournament, count, minimumPlayers));
        return count >= minimumPlayers;
    }

    public int NotEliminatedPlayersCount()
    {
        var count = 0;
        foreach (var p in Match.InGamePlayers)
            if (!p.isPlayerLeft && !Data.IsEliminating(p.accumulatedScore)) count++;
        if (Logging) Log(string.Format(CultureInfo.InvariantCulture, "Active Players: {0}", count));
        return count;
    }

    /// <summary>The between-hands countdown; then the eliminated local player is out, or the master starts the next hand.</summary>
    private IEnumerator ContinueTimer()
    {
        Log("ContinueTimer Start");
        for (var i = startingDelay; i >= 0; i--)
        {
            var key = continueBtn.interactable ? "GameplayMenu.Key60" : "GameplayMenu.Key26";
            continueTxt.text = Localize(key) + " (" + i.ToString(CultureInfo.InvariantCulture) + ")";
            yield return new WaitForSeconds(1f);
        }
        Log("ContinueTimer end");
        countdown = null;
        var m = Match;
        var me = m.MyPlayer;
        // A computer player in the local seat (tools that let computers play every seat) is removed like any other.
        if (Data.IsEliminating(me.accumulatedScore) && !me.isBot)
        {
            if (Data.IsOnline)
            {
                m.GameStatus = GameConstants.GameStatus.LeftDueToScore;
                if (Hooks.LeaveRoom is { } leave) leave(OnGameLeft);
                else OnGameLeft(null);
            }
            else
            {
                continueBtn.interactable = false;
            }
            yield break;
        }
        if (me.isMaster)
        {
            RejoinBots();
            NextHandStarting?.Invoke();
            m.StartGame(false);
        }
    }

    private void StopPanelRoutines()
    {
        StopAllRoutines();
        countdown = null;
        // A wait for the room's prize stopped with the panel takes its progress along.
        if (awaitingPaidPrize)
        {
            awaitingPaidPrize = false;
            Match.Popups.HideLoading();
        }
    }

    /// <summary>Only while the panel is open: the player's row is filled again, now with the perfect-hand badge.</summary>
    public void SetPerfectHandBadge(PlayerController player)
    {
        if (!IsShown) return;
        var index = player.rank - 1;
        if (index < 0 || index >= rankingTiles.Count) return;
        FillRow(rankingTiles[index], player, true);
    }

    /// <summary>The economy whose fees the match uses.</summary>
    internal static EconomyManager? EconomyOf(MatchData data) =>
        data.Economy ?? Scene.Current?.GetInstance<EconomyManager>();

    private static int CoinsCount() =>
        EconomyOf(MatchManager.Instance.matchData)?.coins.Count ?? 0;

    private static AccountServiceManager? Account => Scene.Current?.GetInstance<AccountServiceManager>();

    private static bool StaysSignedIn => Account?.playerData.KeepMeLoggedin ?? false;

    /// <summary>Shows the saving text and saves the player data; the overlay closes when the save answers.</summary>
    private void SavePlayerData()
    {
        var m = Match;
        m.Popups.ShowLoading(Localize("GameplayMenu.Key24") + "...");
        if (Account is { } account) account.SaveData(_ => m.Popups.HideLoading());
        else m.Popups.HideLoading();
    }
}
