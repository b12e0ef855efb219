using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Game.Cards;
using RummyNine.Game.Localization;
using RummyNine.Game.Online;

namespace RummyNine.Game.Match;

// A seat whose player's connection dropped: the room keeps it for a while and the master plays its turns.
public sealed partial class PlayerController
{
    /// <summary>The seat's player lost its connection; the room keeps the seat (every client knows).</summary>
    public bool isDisconnected;

    /// <summary>Turns the master played for this seat since its connection dropped.</summary>
    public int turnsPlayedForIt;

    /// <summary>Marks the seat disconnected or back, and shows it on the seat.</summary>
    public void ShowDisconnected(bool disconnected)
    {
        // Counted from the drop, and kept after the comeback: the table sent to the player tells it how many.
        if (disconnected && !isDisconnected) turnsPlayedForIt = 0;
        isDisconnected = disconnected;
        if (isPlayerLeft) return;
        ShowMessage(disconnected, LocalizationManager.Localize("Reconnect.Key1"));
        SetPlayerActive(!disconnected);
    }

    /// <summary>
    /// Master: the forced moves of a timed-out turn for a disconnected seat: the top card of the stock when
    /// nothing was taken this turn, then the card taken is discarded. Never melds.
    /// </summary>
    public void PlayForcedTurn()
    {
        var m = Match;
        Card? taken = null;
        if (CardsTakenThisTurn == 0 && m.shuffledCards.Count > 0)
        {
            taken = m.shuffledCards.GetCard(false, false);
            AddCardInHand(true, taken, false, true, false, ID);
            var cardsCount = GetCardsinHand() + 1;
            PlayBotGrabAnimation(cardsCount, taken, true);
            if (View.CanSend) View.Send(nameof(ISeatCalls.BroadCastBotGrabAnimation), NetworkTargets.Others, ID, cardsCount, taken, true);
        }
        // Taken before the drop: the newest card in hand is the one taken.
        var card = taken ?? (inHandCards is { Count: > 0 } hand ? hand[^1] : null);
        if (card is null) return;
        var discardedCount = m.discardedCards.Count + 1;
        var inHandCount = GetCardsinHand() - 1;
        m.lastMove.Set(playerName, LocalizationManager.Localize("GameplayMenu.Key4"), new[] { card }, new[] { 0 });
        m.BroadcastLastMove();
        m.discardedCards.AddCard(card, false, false);
        AddCardInHand(false, card, false, false, false, ID);
        PlayBotDiscardAnimation(discardedCount, card);
        if (View.CanSend) View.Send(nameof(ISeatCalls.BroadCastBotDiscardingAnimation), NetworkTargets.Others, ID, discardedCount, inHandCount, card);
    }
}
