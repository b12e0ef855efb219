using RummyNine.Protocol.Rooms.Records;

namespace RummyNine.Protocol.Rooms.Calls;

// Each call interface of this folder lists the remote calls of one networked object with their wire
// arguments. Clients send and register calls by nameof of these members; the server relays only the names
// they list, for the objects that have them, with arguments of the types they take, from the senders their
// SentBy allows (none: any player of the room). Every receiving client checks the sender the same way.

/// <summary>The match manager (view <see cref="NetworkViewIds.MatchManager"/>).</summary>
public interface IMatchManagerCalls
{
    [SentBy(Sender.Master)]
    void StartGame(bool recursive);
    [SentBy(Sender.Cutter)]
    void MasterStartDealing(int dealerID, bool recursive);
    [SentBy(Sender.Master)]
    void StartDealing(int dealerID, bool recursive);
    void LoadNextTurn(bool recursive);
    [SentBy(Sender.Seat, nameof(playerID))]
    void BroadCastDiscardingAnimation(int playerID, CardRecord card, int discardPileSize, int lastCardCounter);
    [SentBy(Sender.Seat, nameof(playerID))]
    void AddCardsAnimationBroadcaster(GroupKindRecord type, CardListRecord cards, int[]? columns, int playerID, int groupIndex, bool recursive);
    // A seat's own rejoin: several players may rejoin at once, none of them on another's table.
    [SentBy(Sender.Seat, nameof(playerID))]
    [NotAMove]
    void RejoinPlayer(int playerID, RejoinInfoRecord info, bool recursive);
    /// <summary>The master ends a hand that can no longer end by itself: every seat's counted points and the reason.</summary>
    // The master's ruling on the end of a turn, which has already ended the hand on its own table: the next player's
    // first move may overtake it, and then it still holds (its points are the master's, whatever a table holds when it arrives).
    [SentBy(Sender.Master)]
    [NotAMove]
    void EndStalledHand(int[] points, int reason, bool recursive);
    /// <summary>Another client renewed the stock (the master's stalled-hand watch counts renewals).</summary>
    void StockRenewed();

    /// <summary>
    /// A client that came back to its seat asks for the whole table (round numbers its attempts; a new master
    /// is asked again). The master answers with <see cref="SendTableSnapshot"/>.
    /// </summary>
    [SentBy(Sender.Seat, nameof(actorNumber))]
    [NotAMove]
    void RequestTableSnapshot(int actorNumber, int round);

    /// <summary>
    /// The master's table for the client that came back (sent to it alone). The room numbers every message: the table
    /// holds the others' messages up to number <paramref name="seen"/>, the last one the master had received, and the
    /// master's own up to this one.
    /// </summary>
    [SentBy(Sender.Master)]
    [NotAMove]
    void SendTableSnapshot(int actorNumber, int round, int seen, TableSnapshotRecord snapshot);
}
