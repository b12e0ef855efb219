/*
 * Turns calls received from other clients into calls on the match, mapping wire records to game
 * types on the way. Match methods with a recursive flag get true whatever was sent, so
 * StartDealing, for one, runs here without sending itself on again.
 */
using RummyNine.Game.Match.Data;
using RummyNine.Game.Persistence;
using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Protocol.Rooms.Records;

namespace RummyNine.Game.Match;

public sealed partial class MatchManager
{
    /// <summary>The match manager's remote calls as other clients send them, with their arguments typed as on the wire.</summary>
    private sealed class Calls(MatchManager match) : IMatchManagerCalls
    {
        public void StartGame(bool recursive) => match.OnHandStartReceived();

        /// <summary>
        /// On the master this still starts the deal for the whole room; elsewhere the true keeps it
        /// from being passed on.
        /// </summary>
        public void MasterStartDealing(int dealerID, bool recursive) => match.MasterStartDealing(dealerID, true);

        public void StartDealing(int dealerID, bool recursive) => match.StartDealing(dealerID, true);

        public void LoadNextTurn(bool recursive) => match.LoadNextTurn(true);

        public void BroadCastDiscardingAnimation(int playerID, CardRecord card, int discardPileSize, int lastCardCounter) =>
            match.BroadCastDiscardingAnimation(playerID, RecordMapping.FromWire(card), discardPileSize, lastCardCounter);

        /// <summary>
        /// The kind is cast by number, so both types must keep the same numbering.
        /// </summary>
        public void AddCardsAnimationBroadcaster(GroupKindRecord type, CardListRecord cards, int[]? columns, int playerID, int groupIndex, bool recursive) =>
            match.AddCardsAnimationBroadcaster((Gameplay.Groups.CardsGroupHandler.Type)(int)type, RecordMapping.FromWire(cards), columns, playerID, groupIndex, true);

        public void RejoinPlayer(int playerID, RejoinInfoRecord info, bool recursive) => match.RejoinPlayer(playerID, RecordMapping.FromWire(info), true);

        public void EndStalledHand(int[] points, int reason, bool recursive) => match.EndStalledHand(points, (StalledHandReason)reason, true);

        public void StockRenewed() => match.OnStockRenewed();

        /// <summary>
        /// Only queues the request; AnswerTableRequests sends the table from the frame update.
        /// </summary>
        public void RequestTableSnapshot(int actorNumber, int round) => match.OnTableRequested(actorNumber, round);

        /// <summary>
        /// Ignored unless the round is the latest asked: after a second request, an answer to round
        /// 1 is dropped.
        /// </summary>
        public void SendTableSnapshot(int actorNumber, int round, int seen, TableSnapshotRecord snapshot) =>
            match.OnTableSnapshot(actorNumber, round, seen, snapshot);
    }
}
