using RummyNine.Protocol.Rooms.Records;

namespace RummyNine.Protocol.Rooms.Calls;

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
