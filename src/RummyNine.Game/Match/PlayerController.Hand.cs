using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Game.Cards;
using RummyNine.Game.Managers;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;

namespace RummyNine.Game.Match;

public sealed partial class PlayerController
{
    /// <summary>Adds or removes several cards; one message leaves for the whole list.</summary>
    public void AddCardsInHand(bool add, List<Card> cards, bool customCreation, bool dontDisplay, bool recursive, int id)
    {
        if (recursive && id != ID)
        {
            Match.GetPlayerByID(id)?.AddCardsInHand(add, cards, customCreation, dontDisplay, true, id);
            return;
        }
        // Every card in and out of every hand: nothing to build when nothing leaves the device.
        if (!recursive && View.CanSend) View.Send(nameof(ISeatCalls.AddCardsInHand), NetworkTargets.Others, add, cards, customCreation, dontDisplay, true, ID);
        foreach (var card in cards.ToList()) AddCardInHand(add, card, customCreation, dontDisplay, true, ID);
    }

    /// <summary>Adds a card to the hand (last) or removes the first equal card.</summary>
    public void AddCardInHand(bool add, Card card, bool customCreation, bool dontDisplay, bool recursive, int id)
    {
        if (recursive && id != ID)
        {
            Match.GetPlayerByID(id)?.AddCardInHand(add, card, customCreation, dontDisplay, true, id);
            return;
        }
        if (add && isPlayerLeft && MatchManager.HasInstance && Match.matchData.IsOnline)
        {
            // Online a departure and the master's deal come from different senders in either order: a seat
            // that has gone takes no cards (the master moves the ones it had dealt to the stock).
            LogManager.Log($"AIH ignored: {playerName} has left", !isLogsActive);
            return;
        }
        if (!recursive && View.CanSend) View.Send(nameof(ISeatCalls.AddCardInHand), NetworkTargets.Others, add, card, customCreation, dontDisplay, true, ID);
        inHandCards ??= new List<Card>();
        if (add)
        {
            inHandCards.Add(card);
            if (isMyTurn) CardsTakenThisTurn++;
            if (!dontDisplay)
            {
                if (isMine) Match.Sounds.Play(card.IsJoker ? MatchSoundNames.GettingJoker : MatchSoundNames.AddingCard);
                else Match.Sounds.Play(MatchSoundNames.GrabCard);
            }
            if (isLogsActive) LogManager.Log($"AIH {playerName} {card}");
            if (isMine)
            {
                if (!customCreation) Match.HandCards.Take(card, !dontDisplay);
                Changed();
                RaiseHandChanged();
                return;
            }
            if (isBot)
            {
                grabbedCount++;
                if (isMaster) botController?.AddCard(card, true);
            }
        }
        else
        {
            // The very card object first (the local hand's views hold it), else the first equal card.
            var index = inHandCards.FindIndex(c => ReferenceEquals(c, card));
            if (index < 0) index = inHandCards.FindIndex(c => c.Equals(card));
            if (isLogsActive) LogManager.Log($"RFH {playerName} {card}");
            if (index < 0)
            {
                LogManager.Log("Card not found", !isLogsActive);
                return;
            }
            var removed = inHandCards[index];
            inHandCards.RemoveAt(index);
            if (isBot && isMaster) botController?.AddCard(removed, false);
        }
        if (!dontDisplay) SetCardsCount(-1);
        Changed();
        RaiseHandChanged();
    }

    /// <summary>Marks the seat as gone: greyed, hand emptied, count 0.</summary>
    public void SetPlayerLeft(bool broadCast)
    {
        if (broadCast) View.Send(nameof(ISeatCalls.BroadCastGameLeft), NetworkTargets.Others, ID);
        if (!isMine && !isPlayerLeft) Match.Sounds.Play(MatchSoundNames.PLayerLeft);
        isPlayerLeft = true;
        SetPlayerActive(false);
        ClearCards();
        SetCardsCount(0);
    }

    /// <summary>A score change outside the end-of-hand count (correct cut, perfect hand, rejoin).</summary>
    public void AdjustAccumulatedScore(int score, GameConstants.AdjustScoreReason reason)
    {
        LogManager.Log($"AdjustAccumulatedScore: {score}", !isLogsActive);
        var result = reason == GameConstants.AdjustScoreReason.Rejoined ? score : accumulatedScore + score;
        if (result < 0) result = 0;
        if (isMine)
        {
            ShownScore = result.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Changed();
        }
        View.Send(nameof(ISeatCalls.BroadCastScore), NetworkTargets.Others, result, ID, (int)reason);
        BroadCastScore(result, ID, reason);
    }


    public void BroadCastScore(int score, int id, GameConstants.AdjustScoreReason reason)
    {
        var seat = id == ID ? this : Match.GetPlayerByID(id);
        if (seat is null) return;
        seat.isPerfectHand = reason == GameConstants.AdjustScoreReason.PerfectHand;
        seat.accumulatedScore = score;
        if (reason == GameConstants.AdjustScoreReason.PerfectHand) Match.RaisePerfectHandScored(seat);
        seat.Changed();
    }

    public void AddInRejoinInfo(RejoinInfo info, bool recursive, int id)
    {
        if (!recursive && Online && View.CanSend)
        {
            // The record comes back to every client, this one included, so all copies keep one order.
            View.Send(nameof(ISeatCalls.AddInRejoinInfo), NetworkTargets.All, info, true, ID);
            return;
        }
        var seat = id == ID ? this : Match.GetPlayerByID(id);
        seat?.rejoinInfos.Add(info);
    }
}
