using RummyNine.Protocol.Rooms.Records;

namespace RummyNine.Protocol.Rooms.Calls;

// Each interface lists the remote calls of one networked object with their wire arguments. Clients send
// and register calls by nameof of these members; the server relays only the names they list, for the
// objects that have them, with arguments of the types they take, from the senders their SentBy allows
// (none: any player of the room). Every receiving client checks the sender the same way.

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
    [SentBy(Sender.Master)]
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

/// <summary>A seat (views <see cref="NetworkViewIds.SeatBase"/> + k); the receiver acts on the seat with the ID argument.</summary>
public interface ISeatCalls
{
    [SentBy(Sender.Seat, nameof(ID))]
    void AddCardsInHand(bool add, CardListRecord cards, bool customCreation, bool dontDisplay, bool recursive, int ID);
    [SentBy(Sender.Seat, nameof(ID))]
    void AddCardInHand(bool add, CardRecord card, bool customCreation, bool dontDisplay, bool recursive, int ID);
    [SentBy(Sender.Master)]
    void BroadCastGameLeft(int ID);
    // A seat's own score, set whole: players rejoining at once each send theirs.
    [SentBy(Sender.Seat, nameof(ID))]
    [NotAMove]
    void BroadCastScore(int score, int ID, int reason);
    [SentBy(Sender.Seat, nameof(ID))]
    [NotAMove]
    void AddInRejoinInfo(RejoinInfoRecord info, bool recursive, int ID);
    [SentBy(Sender.Master)]
    void BroadCastBotGrabAnimation(int ID, int cardsInHand, CardRecord card, bool fromStock);
    [SentBy(Sender.Master)]
    void BroadCastBotDiscardingAnimation(int ID, int discardPileSize, int cardsInHand, CardRecord card);
}

/// <summary>The stock and the discard pile (views <see cref="NetworkViewIds.StockPile"/> and <see cref="NetworkViewIds.DiscardPile"/>).</summary>
public interface IPileCalls
{
    void AddCard(CardRecord card, bool show, bool recursive);
    void RemoveCard(int index);
    [SentBy(Sender.Seat, nameof(playerID))]
    void CreateNewCard(CardRecord card, int playerID, int cardsInHand, bool recursive);
}

/// <summary>A table group slot (views from <see cref="NetworkViewIds.GroupBase"/>).</summary>
public interface IGroupSlotCalls
{
    void SwitchFreeJoker(int freeJokerIndex, bool recursive);
    [SentBy(Sender.Seat, nameof(playerID))]
    void AddCardsAnimationBroadcaster(CardListRecord cards, int[]? columns, int playerID, bool recursive);
}

/// <summary>The cutting and dealing panel (view <see cref="NetworkViewIds.CuttingPanel"/>).</summary>
public interface ICuttingPanelCalls
{
    [SentBy(Sender.Cutter)]
    void CuttingAnimation(bool start, int cards, int step, bool recursive);
    [SentBy(Sender.Cutter)]
    void ShowCuttingResults(string caption, string title, string playerName, int required, int counted, bool cutCorrectly, bool recursive);
    [SentBy(Sender.Cutter)]
    void DealCards(bool recursive);
}

/// <summary>The finding-opponent screen (view <see cref="NetworkViewIds.FindingOpponentScreen"/>).</summary>
[NotAMove]
public interface IFindingOpponentCalls
{
    [SentBy(Sender.Master)]
    void StartGame(bool recursive);
    [SentBy(Sender.Master)]
    void Send_Updatelist(Dictionary<string, int> invitationStatus);
}
