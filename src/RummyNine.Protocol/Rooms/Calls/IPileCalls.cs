using RummyNine.Protocol.Rooms.Records;

namespace RummyNine.Protocol.Rooms.Calls;

/// <summary>The stock and the discard pile (views <see cref="NetworkViewIds.StockPile"/> and <see cref="NetworkViewIds.DiscardPile"/>).</summary>
public interface IPileCalls
{
    void AddCard(CardRecord card, bool show, bool recursive);
    void RemoveCard(int index);
    [SentBy(Sender.Seat, nameof(playerID))]
    void CreateNewCard(CardRecord card, int playerID, int cardsInHand, bool recursive);
}
