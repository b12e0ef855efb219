using RummyNine.Protocol.Rooms.Calls;
using System.Collections;
using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Managers;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;

namespace RummyNine.Game.Match;

public sealed partial class MatchManager
{
    /// <summary>The tutorial's fixed deal: per seat, the deck it draws from and the positions of cards 0 to 8 (-1: the top).</summary>
    public static readonly (int Deck, int[] Positions)[] TutorialDeal =
    {
        (0, new[] { -1, 51, 47, 26, 20, 19, 16, 15, 4 }),
        (1, new[] { -1, 43, 41, 23, 16, 10, 0, 0, 0 }),
        (1, new[] { 48, 45, 39, 35, 26, 16, 15, -1, 11 }),
    };

    // Online, a slow client may still be showing the deal when the master has already ended it and play
    // has begun (a hand may even have shrunk by a meld): the deal's picture then stops waiting for cards.
    private bool dealOvertaken;

    /// <summary>Raised when a deal has laid the stock (status back to in progress).</summary>
    public event Action? DealFinished;

    /// <summary>Asks the master to start the deal.</summary>
    public void MasterStartDealing(int dealingPlayerID, bool recursive)
    {
        LogManager.Log("MasterStartDealing", !isLogsActive);
        if (MyPlayer.isMaster) StartDealing(dealingPlayerID, false);
        else if (!recursive) View.Send(nameof(IMatchManagerCalls.MasterStartDealing), NetworkTargets.Others, dealingPlayerID, true);
    }

    public void StartDealing(int dealingPlayerID, bool recursive)
    {
        LogManager.Log("StartDealing", !isLogsActive);
        GameStatus = GameConstants.GameStatus.DealingCards;
        if (!recursive) View.Send(nameof(IMatchManagerCalls.StartDealing), NetworkTargets.Others, dealingPlayerID, true);
        currentDeck = 0;
        dealOvertaken = false;
        StartRoutine(DealingRoutine(dealingPlayerID));
    }

    private IEnumerator DealingRoutine(int dealingPlayerID)
    {
        LogManager.Log("StartDealingRoutine", !isLogsActive);
        matchData.TurnIndex = GetNextPlayer(matchData.IsTournament ? 1 : 0);
        yield return new WaitForSeconds(dealPause);

        distributionCards.Show(true);
        var dealer = GetPlayerByID(dealingPlayerID) ?? CurrentPlayer;
        yield return distributionCards.SetDeckCenter(dealer.DealingPosition, true, null);
        distributionCards.SetCardsCount(Rules.GetCardsCount(matchData.numberOfPlayer));
        yield return new WaitForSeconds(dealPause);

        yield return DealPlayersCards();

        yield return distributionCards.DistributeCard(discardedCards.Rect.WorldPosition, false);
        // Laid by the master; a client that becomes master while it waits for the card lays it itself.
        while (discardedCards.Count < 1)
        {
            if (MyPlayer.isMaster && GetCard() is { } first)
            {
                ManageDiscardedCards(false, first);
                continue;
            }
            var wasMaster = MyPlayer.isMaster;
            yield return UntilTable(() => discardedCards.Count >= 1 || MyPlayer.isMaster != wasMaster);
        }
        discardedCards.ManageCardsPile(true, false);

        yield return distributionCards.SetDeckPosition(shuffledCards.Rect.WorldPosition, true, null);
        if (MyPlayer.isMaster) ManageShuffledCards();
        distributionCards.Show(false);
        shuffledCards.GameObject.SetActive(true);
        shuffledCards.ManageCardsPile(true, true);
        GameStatus = GameConstants.GameStatus.Inprogress;
        DealFinished?.Invoke();
        // The old master may have given the first turn before it dropped.
        if (MyPlayer.isMaster && !dealOvertaken) LoadNextTurn(false);
    }

    /// <summary>Deals the hands: one card at a time round the table in seat order, starting at seat 0.</summary>
    public IEnumerator DealPlayersCards()
    {
        Sounds.Play(MatchSoundNames.DealingCards, true);
        if (MyPlayer.isMaster) AddCardsWithoutShowingThem();
        var cardsCount = matchData.startingCardsCount;
        for (var i = 0; i < cardsCount; i++)
        {
            for (var j = 0; j < inGamePlayers.Count; j++)
            {
                var seat = inGamePlayers[j];
                if (seat.isPlayerLeft) continue;
                yield return UntilTable(() => seat.GetCardsinHand() > i || seat.isPlayerLeft || dealOvertaken);
                if (seat.isPlayerLeft) continue;
                yield return distributionCards.DistributeCard(seat.collectingPoint, seat.isMine);
                if (seat.isPlayerLeft) continue;
                seat.FixCardsDisplay(i);
                if (seat.isMine)
                {
                    var views = HandCards.Views;
                    if (i < views.Count)
                    {
                        views[i].Lower();
                        views[i].isDragable = false;
                    }
                }
            }
        }
        MyPlayer.EnableCards(true, null);
        Sounds.Stop(MatchSoundNames.DealingCards);
    }

    /// <summary>Master: every seat still in gets its starting cards at once, unshown (one message per seat).</summary>
    public void AddCardsWithoutShowingThem()
    {
        LogManager.Log("********Assigning Cards*******", !isLogsActive);
        foreach (var seat in inGamePlayers)
        {
            LogManager.Log("Assigning Cards: " + seat.playerName, !isLogsActive);
            // A new master dealing on after the old one dropped skips the hands already dealt.
            if (seat.isPlayerLeft || seat.GetCardsinHand() > 0) continue;
            seat.AddCardsInHand(true, GetCards(matchData.startingCardsCount), false, true, false, seat.ID);
        }
    }

    /// <summary>Master: the first discard goes on the discard pile.</summary>
    public void ManageDiscardedCards(bool show, Card card) => discardedCards.AddCard(card, show, false);

    /// <summary>Master: every card left in the decks goes onto the stock, shown.</summary>
    public void ManageShuffledCards()
    {
        for (var d = currentDeck; d < decks.Length; d++)
        {
            while (decks[d].Count > 0) shuffledCards.AddCard(decks[d].GetCard(-1)!, true, false);
        }
        currentDeck = decks.Length;
    }

    /// <summary>The tutorial's fixed deal (three seats, the local client is master).</summary>
    private IEnumerator TutorialDealRoutine()
    {
        var dealer = inGamePlayers.Count > 1 ? inGamePlayers[1] : MyPlayer;
        distributionCards.Show(true);
        distributionCards.SetDeckCenter(dealer.DealingPosition, false, null);
        distributionCards.SetCardsCount(Rules.GetCardsCount(matchData.numberOfPlayer));
        yield return new WaitForSeconds(dealPause);

        var count = MeldRules.GetDecksCount(matchData.ActivePlayers);
        decks = new Deck[count];
        for (var i = 0; i < count; i++)
        {
            decks[i] = new Deck();
            decks[i].CreatDeck(matchData.IsJokerInGame, matchData.honorCards);
        }
        currentDeck = 0;

        for (var i = 0; i < matchData.startingCardsCount; i++)
        {
            for (var j = 0; j < inGamePlayers.Count && j < TutorialDeal.Length; j++)
            {
                var seat = inGamePlayers[j];
                yield return distributionCards.DistributeCard(seat.collectingPoint, seat.isMine);
                var (deckIndex, positions) = TutorialDeal[j];
                var deck = decks[Math.Min(deckIndex, decks.Length - 1)];
                var card = deck.GetCard(positions[i]);
                if (card is null) continue;
                seat.AddCardInHand(true, card, false, false, false, seat.ID);
                if (seat.isMine)
                {
                    var views = HandCards.Views;
                    if (i < views.Count)
                    {
                        views[i].isDragable = false;
                        views[i].Lower();
                    }
                }
            }
        }

        yield return distributionCards.DistributeCard(discardedCards.Rect.WorldPosition, false);
        var top = GetCard();
        if (top is not null) discardedCards.AddCard(top, true, false);
        yield return distributionCards.SetDeckPosition(shuffledCards.Rect.WorldPosition, true, null);
        ManageShuffledCards();
        distributionCards.Show(false);
        shuffledCards.GameObject.SetActive(true);
        shuffledCards.ManageCardsPile(true, true);
        matchData.TurnIndex = 0;
    }
}
