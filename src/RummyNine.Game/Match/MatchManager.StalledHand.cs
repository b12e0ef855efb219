using RummyNine.Rules;
using RummyNine.Game.Managers;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Protocol.Rooms.Calls;

namespace RummyNine.Game.Match;

/// <summary>
/// The end of a hand that can no longer end by itself, by the table's own rule (<see cref="StalledTableRule"/>):
/// the master checks it at the end of every turn that did not empty a hand. Such a hand is counted as any end
/// of a hand: every seat is charged the cards left in its hand, and the lowest total wins the hand (equal
/// totals: the seat earlier in the seat list). An empty stock that the discard pile can renew is renewed at the
/// end of the turn, so the stock never stays empty while the discard pile could fill it.
/// <para>Only the master decides, from its own table; it sends the points it counted and the reason with
/// the end, so every client charges the same points even when a late move is still on its way.</para>
/// </summary>
public sealed partial class MatchManager
{
    /// <summary>The remote call that ends a stalled hand on the other clients: (points by seat-list order, reason, recursive).</summary>
    public const string EndStalledHandCall = nameof(IMatchManagerCalls.EndStalledHand);

    /// <summary>Rounds of turns that took the top of the discard pile back without a move, after which the hand ends.</summary>
    public const int RoundsWithoutMove = StalledTableRule.RoundsWithoutMove;

    /// <summary>What the stalled-table rule remembers between the turns of this hand (master).</summary>
    private StallWatch stall = new();

    /// <summary>Why the last hand ended without an empty hand; <see cref="StalledHandReason.None"/> when it did not.</summary>
    public StalledHandReason StalledReason { get; private set; }

    /// <summary>The last hand ended by the stalled-table rule rather than by an empty hand.</summary>
    public bool HandEndedStalled => StalledReason != StalledHandReason.None;

    /// <summary>Stock renewals in the current hand (master).</summary>
    public int StockRenewals => stall.Renewals;

    /// <summary>Turns in a row that took a card, none from the stock, and laid nothing (master).</summary>
    public int TurnsWithoutMove => stall.TurnsWithoutMove;

    /// <summary>Another client renewed the stock. Its renewal arrives after its pile messages, so the table counted here is the one it renewed at.</summary>
    private void OnStockRenewed()
    {
        if (MyPlayer.isMaster) NoteStockRenewal();
    }

    private void ResetStallWatch()
    {
        stall = new StallWatch();
        StalledReason = StalledHandReason.None;
    }

    /// <summary>The cards lying on the table (counted in place: this runs at the end of every turn).</summary>
    public int TableCardCount
    {
        get
        {
            var count = 0;
            foreach (var group in tableCardsGroupHandler.Current.groups)
            {
                if (!group.isActive || group.cards is not { } cells) continue;
                foreach (var cell in cells)
                    if (cell.card is not null) count++;
            }
            return count;
        }
    }

    /// <summary>A renewal of the stock (also one that found nothing to move); the master's count is the one that decides.</summary>
    private void NoteStockRenewal() => StalledTableRule.NoteRenewal(stall, TableCardCount);

    /// <summary>
    /// Master, at the end of a turn that did not empty a hand: renews an empty stock when it can, then
    /// applies the rule. The reason the hand ends for, or <see cref="StalledHandReason.None"/> to play on.
    /// </summary>
    private StalledHandReason StalledHandEnds(PlayerController ending)
    {
        if (!MyPlayer.isMaster || matchData.IsTutorialMode) return StalledHandReason.None;
        var onTable = TableCardCount;
        // A turn that took a card, but not from the stock, and laid nothing: the top of the discard pile went and came back.
        StalledTableRule.NoteTurnEnd(stall, onTable, shuffledCards.Count, ending.CardsTakenThisTurn > 0);
        if (shuffledCards.Count == 0 && discardedCards.Count >= 2) DiscardedToShuffledPile();
        return StalledTableRule.Decide(stall, onTable, shuffledCards.Count, PlayersStillIn()) switch
        {
            RummyNine.Rules.StalledReason.StockWentRound => StalledHandReason.StockWentRound,
            RummyNine.Rules.StalledReason.RoundWithoutMove => StalledHandReason.RoundWithoutMove,
            _ => StalledHandReason.None,
        };
    }

    private int PlayersStillIn()
    {
        var count = 0;
        foreach (var p in inGamePlayers)
            if (!p.isPlayerLeft) count++;
        return count;
    }

    /// <summary>
    /// Ends the hand by the stalled-table rule. The master counts the points (null) and sends them; a
    /// receiving client charges the points it was sent, whatever its own hands hold at that moment.
    /// </summary>
    public void EndStalledHand(int[]? points, StalledHandReason reason, bool recursive)
    {
        if (inGamePlayers.Count == 0 || !IsGameInProgress) return;
        if (reason == StalledHandReason.None || !Enum.IsDefined(reason))
            throw new InvalidNetworkPayloadException($"{EndStalledHandCall} carries no reason the hand could end for ({(int)reason})");
        points ??= inGamePlayers.Select(p => p.HandValue).ToArray();
        if (points.Length != inGamePlayers.Count)
            throw new InvalidNetworkPayloadException($"{EndStalledHandCall} carries {points.Length} points for {inGamePlayers.Count} seats");
        if (!recursive) View.Send(EndStalledHandCall, NetworkTargets.Others, points, (int)reason, true);
        LogManager.Log($"Hand stalled ({reason}): " + string.Join(" ", points), !isLogsActive);
        var current = CurrentPlayerOrNull;
        // A client that already gave the turn on stops that turn's clock.
        if (current is not null && current.isMyTurn) current.EndTurn(current.ID);
        turnSettings.isMyTurn = false;
        StalledReason = reason;
        GameStatus = GameConstants.GameStatus.Completed;
        EndGame(points);
    }
}
