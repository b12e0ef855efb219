using RummyNine.Protocol.Rooms.Records;

namespace RummyNine.Protocol.Rooms.Calls;

/// <summary>A table group slot (views from <see cref="NetworkViewIds.GroupBase"/>).</summary>
public interface IGroupSlotCalls
{
    void SwitchFreeJoker(int freeJokerIndex, bool recursive);
    [SentBy(Sender.Seat, nameof(playerID))]
    void AddCardsAnimationBroadcaster(CardListRecord cards, int[]? columns, int playerID, bool recursive);
}
