using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Game.Cards;
using RummyNine.Game.Managers;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Rules;

namespace RummyNine.Game.Match;

public sealed partial class MatchManager
{
    /// <summary>Ends the current turn; declares the winner on an empty hand, otherwise gives the turn on.</summary>
    public void LoadNextTurn(bool recursive)
    {
        if (inGamePlayers.Count == 0) return;
        if (gameStatus == GameConstants.GameStatus.Completed)
        {
            // The hand is already won: a late end of turn (a second client's meld message, a flight
            // landing after the win) must not declare the winner and give the bonus twice.
            LogManager.Log("LoadNextTurn ignored: the hand is over", !isLogsActive);
            return;
        }
        if (!matchData.IsOnline) CurrentPlayer.EnableFastForwardButton(false);
        Hooks.EnableFastForward?.Invoke(false);
        if (Hooks.Tutorial is { HasPendingTask: true } tutorial)
        {
            tutorial.PerformTask();
            return;
        }
        var current = CurrentPlayer;
        if (!IsWinner(current.GetCardsinHand()) && StalledHandEnds(current) is var stalled && stalled != StalledHandReason.None)
        {
            // Decided before the turn is given on, so this client's own turns never reach the others first.
            EndCurrentTurn(current);
            EndStalledHand(null, stalled, false);
            return;
        }
        if (!recursive && View.CanSend) View.Send(nameof(IMatchManagerCalls.LoadNextTurn), NetworkTargets.Others, true);
        if (gameStatus == GameConstants.GameStatus.DealingCards)
        {
            dealOvertaken = true;
            RaiseTableChanged();
        }
        if (isLogsActive) LogManager.Log($"LoadNextTurn IHC: {current.GetCardsinHand()}");
        EndCurrentTurn(current);
        if (IsWinner(current.GetCardsinHand()))
        {
            DeclareWinner();
            return;
        }
        if (inGamePlayers.All(p => p.isPlayerLeft)) return;
        do matchData.TurnIndex = matchData.TurnIndex + 1;
        while (CurrentPlayer.isPlayerLeft);
        if (isLogsActive) LogManager.Log("Turn Index: " + matchData.TurnIndex);
        var next = CurrentPlayer;
        next.TakeTurn(next.ID);
        if (!matchData.IsOnline && next.isBot)
        {
            next.EnableFastForwardButton(true);
            Hooks.ShowFastForwardButton?.Invoke(next, true);
        }
        turnSettings.isMyTurn = MyPlayer.ID == next.ID;
        TurnStarted?.Invoke(next);
    }

    private void EndCurrentTurn(PlayerController current)
    {
        try
        {
            current.EndTurn(current.ID);
        }
        catch (Exception e)
        {
            // Ending a turn must never stop the turn from moving on.
            LogManager.LogWarning("EndTurn failed: " + e.Message, !isLogsActive);
        }
    }

    /// <summary>True when the hand count is 0 or less and the current player has not left.</summary>
    public bool IsWinner(int inHandCards) => inHandCards <= 0 && CurrentPlayerOrNull is { isPlayerLeft: false };

    /// <summary>The seat reached by counting <paramref name="count"/> seats on from the cutter, skipping seats that left.</summary>
    public int GetNextPlayer(int count) => GetNextPlayerNew(count, -1);

    /// <summary>The same, also stepping over seat <paramref name="Currentindex"/> (-1 skips nothing).</summary>
    public int GetNextPlayerNew(int count, int Currentindex) =>
        SeatOrder.From(matchData.cuttingPlayerIndex, count, matchData.numberOfPlayer,
            seat => seat < inGamePlayers.Count && inGamePlayers[seat].isPlayerLeft, Currentindex);

    public PlayerController? GetPlayerByID(int id) => inGamePlayers.FirstOrDefault(p => p.ID == id);

    /// <summary>The seat widget for layout position <paramref name="i"/>.</summary>
    public PlayerController GetPlayer(int i)
    {
        var n = Math.Clamp(matchData.numberOfPlayer, 2, 6);
        return players[playersPlacements.data[n - 2].positions[i]];
    }

    /// <summary>Master: draws the top card of the current deck, moving on when it is empty.</summary>
    public Card? GetCard()
    {
        while (currentDeck < decks.Length)
        {
            var card = decks[currentDeck].GetCard(-1);
            if (card is not null) return card;
            currentDeck++;
        }
        return null;
    }

    public List<Card> GetCards(int count)
    {
        var list = new List<Card>(count);
        for (var i = 0; i < count; i++)
        {
            var c = GetCard();
            if (c is null) break;
            list.Add(c);
        }
        return list;
    }

    /// <summary>
    /// The client that emptied the stock (or the master at a turn's end): the discard pile becomes the new
    /// stock in random order, its top card kept. Every move goes out as ordinary pile messages.
    /// </summary>
    public void DiscardedToShuffledPile()
    {
        NoteStockRenewal();
        if (!MyPlayer.isMaster && View.CanSend) View.Send(nameof(IMatchManagerCalls.StockRenewed), NetworkTargets.Others);
        if (discardedCards.Count == 0) return;
        var seeded = SeededRenewalPlaces();
        var top = discardedCards.GetCard(false, false);
        var remaining = discardedCards.Count;
        for (var i = 0; i < remaining; i++)
            shuffledCards.AddCard(seeded is { } places && i < places.Count ? discardedCards.GetCardAt(places[i], false) : discardedCards.GetCard(true, false), true, false);
        discardedCards.AddCard(top, true, false);
    }
}
