using System.Collections;
using RummyNine.Engine;
using RummyNine.Game.Managers;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;

namespace RummyNine.Game.Match;

// Departures, the master hand-over and the ping watch. Every remaining client handles a departure against
// its own table without messages of its own; only the client the room service names as the new master takes
// over the computer seats and moves the departed player's cards to the stock (as ordinary stock additions).
public sealed partial class MatchManager
{
    /// <summary>Fewest humans an online match goes on with.</summary>
    public int minPlayers = 2;

    /// <summary>Ping colours: white while warming up, then green, yellow and red.</summary>
    public static readonly Color PingWhite = new(255, 255, 255), PingGreen = new(0, 255, 0), PingYellow = new(255, 235, 4), PingRed = new(255, 0, 0);

    /// <summary>Seconds of a hand during which the ping never warns.</summary>
    public const float PingWarmUpSeconds = 30f;

    private Routine? pingWarningRountine;

    /// <summary>The ping to show and its colour (the gameplay screen shows it).</summary>
    public event Action<int, Color>? PingShown;

    /// <summary>The ping display pulses once a second while the warning runs.</summary>
    public event Action? PingPulsed;

    /// <summary>The local player was removed for a lasting high ping; the results' game-left handling follows.</summary>
    public event Action<string?>? KickedForPing;

    /// <summary>True while the high-ping warning runs.</summary>
    public bool IsPingWarning => pingWarningRountine is not null;

    private RoomSessionManager? Session => Scene.GetInstance<RoomSessionManager>();

    /// <summary>A player left the room (on every remaining client).</summary>
    public void OnPlayerLeft(int ID)
    {
        LogManager.Log($"Match.OnPlayerLeft: {ID}", !isLogsActive);
        if (KeepRoomNotice(ID, null)) return;
        if (inGamePlayers.Count == 0 || GetPlayerByID(ID) is null) return;
        if (matchData.matchNumber > 0 && !matchData.IsTournament) return;
        if ((Session?.PlayerList.Count ?? 0) < minPlayers)
        {
            CurrentPlayerOrNull?.EndTurn(CurrentPlayerOrNull.ID);
            GameStatus = GameConstants.GameStatus.InsufficientPlayers;
            EndGame();
            return;
        }
        var player = TransferOwner(ID);
        var running = gameStatus is GameConstants.GameStatus.Inprogress or GameConstants.GameStatus.CuttingCards or GameConstants.GameStatus.DealingCards;
        if (HasEnoughActivePlayer() && !running)
        {
            PlayerLeftBeforeStartingGame();
            return;
        }
        LogManager.Log("Game Status -=-=-=-=-=> " + gameStatus, !isLogsActive);
        switch (gameStatus)
        {
            // The deal skips a departed seat by itself. A client still showing the deal after the master's first
            // turn reached it is already in play, though: the departed seat's turn must pass here as everywhere.
            case GameConstants.GameStatus.DealingCards when !dealOvertaken:
                break;
            case GameConstants.GameStatus.CuttingCards:
                PlayerLeftWhileCutting(player);
                break;
            default:
                PlayerLeftInProgress(player);
                break;
        }
    }

    /// <summary>Hands over what the departing player held and marks the seat as gone; returns the seat.</summary>
    public PlayerController TransferOwner(int ID)
    {
        LogManager.Log($"Match.TransferOwner: {ID}", !isLogsActive);
        var player = GetPlayerByID(ID)!;
        if (Session?.IsMasterClient ?? false)
        {
            TakeOverAsMaster();
            player.HandToShuffledPile();
        }
        player.SetPlayerLeft(false);
        return player;
    }

    /// <summary>This client became the room's master: it takes over every computer seat (once).</summary>
    public void TakeOverAsMaster()
    {
        if (inGamePlayers.Count == 0 || MyPlayer.isMaster) return;
        MyPlayer.isMaster = true;
        for (var i = 0; i < inGamePlayers.Count; i++)
        {
            var seat = inGamePlayers[i];
            LogManager.Log($"{seat.playerName} IsBot[{seat.isBot}]", !isLogsActive);
            seat.isMaster = true;
            if (seat.isBot) SetBot(i);
        }
        FinishDealAsNewMaster();
        RaiseTableChanged();
    }

    /// <summary>Takes over a computer seat; when it has the turn, its controller finishes the turn here.</summary>
    public void SetBot(int i)
    {
        var seat = inGamePlayers[i];
        var hadTurn = seat.isMyTurn;
        seat.isMyTurn = false;
        seat.isMaster = true;
        seat.SetupBot();
        if (seat.botController is { } bot)
        {
            bot.ClearCards();
            foreach (var card in seat.inHandCards ?? new List<Card>()) bot.AddCard(card, true);
            if (hadTurn)
            {
                bot.SetTurnTime(seat, matchData.turnTime);
                if (bot is Bots.BotController controller) controller.SetGrabTime(matchData.turnTime);
                seat.isMyTurn = true;
            }
        }
        else
        {
            seat.isMyTurn = hadTurn;
        }
    }

    /// <summary>Between hands: the master removes the eliminated computer players and starts the next hand at once.</summary>
    public void PlayerLeftBeforeStartingGame()
    {
        if (!MyPlayer.isMaster) return;
        Scene.GetInstance<ReferenceManager>()?.gameConclusionHandler?.RejoinBots();
        StartGame(false);
    }

    /// <summary>During the cut: a cutter gone before the cut started has the master skip it and deal.</summary>
    public void PlayerLeftWhileCutting(PlayerController player)
    {
        var panel = cuttingPanel;
        LogManager.Log($"PlayerLeftWhileCutting: {MyPlayer.isMaster} | {player.ID} == {CurrentPlayerOrNull?.ID} | {panel?.taskNo}", !isLogsActive);
        if (panel is null) return;
        panel.UpdatePlayersInfo();
        if (MyPlayer.isMaster && ReferenceEquals(player, CurrentPlayerOrNull) && panel.taskNo == 0)
        {
            panel.taskNo = 2;
            panel.OnClickStartButton(true);
        }
    }

    /// <summary>During a hand: the departing player's turn passes on every client, with no message.</summary>
    public void PlayerLeftInProgress(PlayerController player)
    {
        // Only a turn that has begun passes. From a hand's start until the deal's end gives the first turn, the turn
        // index names the last cutter or the dealer: passing from there would start a turn before the deal, on the
        // tables that heard of the departure then and on no other, and the master's first turn moves on from it anyway.
        if (ReferenceEquals(player, CurrentPlayerOrNull) && player.isMyTurn) LoadNextTurn(true);
    }

    private bool HasEnoughActivePlayer()
    {
        if (Scene.GetInstance<ReferenceManager>()?.gameConclusionHandler is { } results) return results.HasEnoughActivePlayer();
        return inGamePlayers.Count(p => !p.isPlayerLeft && !matchData.IsEliminating(p.accumulatedScore)) >= minPlayers;
    }

    // ---- ping watch ----

    /// <summary>Every frame while the gameplay screen is shown, the match is online and a ping limit is set.</summary>
    public void ManagePing()
    {
        var ping = Session?.RoundTripTime ?? 0;
        if (idlePingTime < PingWarmUpSeconds)
        {
            idlePingTime += Time.DeltaTime;
            PingShown?.Invoke(ping, PingWhite);
            return;
        }
        if (ping <= matchData.pingLimit * 0.5f)
        {
            EnablePingWarning(false);
            PingShown?.Invoke(ping, PingGreen);
        }
        else if (ping <= matchData.pingLimit)
        {
            EnablePingWarning(false);
            PingShown?.Invoke(ping, PingYellow);
        }
        else
        {
            if (pingWarningRountine is null) EnablePingWarning(true);
            PingShown?.Invoke(ping, PingRed);
        }
    }

    public void EnablePingWarning(bool enable)
    {
        if (enable)
        {
            pingWarningRountine ??= StartRoutine(PingWarning());
            return;
        }
        if (pingWarningRountine is null) return;
        StopRoutine(pingWarningRountine);
        pingWarningRountine = null;
    }

    private IEnumerator PingWarning()
    {
        // The warning's length is the local player's own choice, whatever the room's creator chose.
        var seconds = Math.Max(0, Hooks.PingWarningSeconds?.Invoke() ?? matchData.pingWarningDelay);
        for (var i = 0; i < seconds; i++)
        {
            PingPulsed?.Invoke();
            yield return oneSecond;
        }
        GameStatus = GameConstants.GameStatus.KickedDueToHighPing;
        pingWarningRountine = null;
        var session = Session;
        if (session is null) KickedForPing?.Invoke(null);
        else session.LeaveRoom(message => KickedForPing?.Invoke(message));
    }

    /// <summary>Runs the catch-up, the watch on cards in flight, and the ping watch while an online match is on screen.</summary>
    protected override void Update()
    {
        UpdateCatchUp();
        ExpireLeakedTransit();
        // Once kicked the player is on the way out: no second warning.
        if (isGameStarted && matchData.IsOnline && matchData.pingLimit > 0 && inGamePlayers.Count > 0
            && gameStatus != GameConstants.GameStatus.KickedDueToHighPing) ManagePing();
    }
}
