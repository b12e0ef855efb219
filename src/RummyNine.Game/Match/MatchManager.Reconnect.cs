using RummyNine.Game.Managers;
using RummyNine.Game.Match.Data;

namespace RummyNine.Game.Match;

// Disconnected seats: every client marks them; the master plays their timed-out turns and, after a few,
// asks the room to let the seat go, which then leaves as any departure does.
public sealed partial class MatchManager
{
    /// <summary>Turns the master plays for a disconnected seat before the seat leaves.</summary>
    public const int TurnsPlayedBeforeLeaving = 3;

    /// <summary>A player's connection dropped (its seat is kept) or came back (on every client of the room).</summary>
    public void OnPlayerConnectionChanged(int ID, bool connected)
    {
        LogManager.Log($"Match.OnPlayerConnectionChanged: {ID} {(connected ? "back" : "dropped")}", !isLogsActive);
        if (KeepRoomNotice(ID, connected)) return;
        if (GetPlayerByID(ID) is not { } seat) return;
        seat.ShowDisconnected(!connected);
        // A dropped master is replaced at once: the new master takes over the computer seats as on a departure.
        if (Session?.IsMasterClient ?? false) TakeOverAsMaster();
    }

    /// <summary>Master: a disconnected seat's clock ran out; its turn is played for it and given on.</summary>
    public void PlayForDisconnected(PlayerController seat)
    {
        if (gameStatus != GameConstants.GameStatus.Inprogress || !ReferenceEquals(seat, CurrentPlayerOrNull) || seat.isPlayerLeft) return;
        LogManager.Log($"Playing the timed-out turn of disconnected {seat.playerName}", !isLogsActive);
        seat.PlayForcedTurn();
        seat.turnsPlayedForIt++;
        LoadNextTurn(false);
        if (seat.turnsPlayedForIt >= TurnsPlayedBeforeLeaving) Session?.ReleaseDisconnectedSeat(seat.ID);
    }
}
