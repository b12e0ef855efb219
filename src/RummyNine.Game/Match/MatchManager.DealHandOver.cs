using RummyNine.Game.Cards;
using RummyNine.Game.Managers;
using RummyNine.Game.Match.Data;

namespace RummyNine.Game.Match;

// A master that drops during its own deal leaves the deal half done: hands dealt or not, the first discard
// and the stock laid or not. The new master holds the shuffled decks it was sent; it takes out every card
// already on the table and deals on from there, so the hand goes on with each card exactly once.
public sealed partial class MatchManager
{
    /// <summary>This client has just become master: it finishes a deal the old master left unfinished.</summary>
    private void FinishDealAsNewMaster()
    {
        if (gameStatus == GameConstants.GameStatus.DealingCards)
        {
            LogManager.Log("The master dropped during the deal: dealing on", !isLogsActive);
            TakeDealtCardsOutOfDecks();
            DealMissingHands();
            // The deal routine here lays the first discard and the stock and gives the first turn now that it is master.
            return;
        }
        // The old master dropped before its start of the hand reached anyone: the hand starts here.
        var nothingDealt = shuffledCards.Count == 0 && discardedCards.Count == 0 && inGamePlayers.All(p => p.GetCardsinHand() == 0);
        if (isGameStarted && matchData.matchNumber == 0 && nothingDealt && inGamePlayers.All(p => !p.isMyTurn)
            && (gameStatus == GameConstants.GameStatus.notStated || (gameStatus == GameConstants.GameStatus.Inprogress && decks.Length == 0)))
        {
            LogManager.Log("The master dropped before the hand started: starting it", !isLogsActive);
            StartGame(false);
            return;
        }
        // The deal here ran to its end before the old master's: nobody has the turn yet.
        if (gameStatus == GameConstants.GameStatus.Inprogress && !dealOvertaken && inGamePlayers.Count > 0
            && inGamePlayers.All(p => !p.isMyTurn) && decks.Length > 0)
        {
            LogManager.Log("The master dropped at the end of the deal: laying the stock and giving the first turn", !isLogsActive);
            TakeDealtCardsOutOfDecks();
            if (discardedCards.Count == 0 && GetCard() is { } first) ManageDiscardedCards(true, first);
            ManageShuffledCards();
            shuffledCards.GameObject.SetActive(true);
            LoadNextTurn(false);
        }
    }

    /// <summary>Removes from the decks every card that already lies in a hand, on a pile or on the table.</summary>
    private void TakeDealtCardsOutOfDecks()
    {
        var present = inGamePlayers.SelectMany(p => p.inHandCards ?? new List<Card>())
            .Concat(shuffledCards.Cards).Concat(discardedCards.Cards).Concat(tableCardsGroupHandler.AllTableCards()).ToList();
        foreach (var card in present)
        {
            foreach (var deck in decks)
            {
                var at = deck.cards.FindIndex(c => c.Equals(card));
                if (at < 0) continue;
                deck.cards.RemoveAt(at);
                break;
            }
        }
        currentDeck = 0;
    }

    /// <summary>Every seat still in that has no cards yet gets its starting cards (one message per seat).</summary>
    private void DealMissingHands()
    {
        foreach (var seat in inGamePlayers)
        {
            if (seat.isPlayerLeft || seat.GetCardsinHand() > 0) continue;
            seat.AddCardsInHand(true, GetCards(matchData.startingCardsCount), false, true, false, seat.ID);
        }
    }
}
