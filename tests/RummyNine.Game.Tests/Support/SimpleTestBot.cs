/*
 * Plays a computer seat's turn with no strategy: TakeTurn re-arms the done flag, and later
 * TurnUpdate calls watch the player's timer until they take, discard and pass the turn once.
 */
using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Match;

namespace RummyNine.Game.Tests.Support;

/// <summary>A stand-in computer player: one second into its turn it takes from the stock and discards.</summary>
public sealed class SimpleTestBot : Behaviour, IBotController
{
    private readonly List<Card> jokers = new();
    private bool done;

    public bool isLogsActive { get; set; }

    public bool isJokerGrabbedFrom_DP { get; set; }

    public IReadOnlyList<Card> Jokers => jokers;

    public List<Card> Known { get; } = new();

    public void TakeTurn(PlayerController player) => done = false;

    public void TurnUpdate(PlayerController player)
    {
        // With a turnTime of 30 this returns while the timer reads above 29.
        if (done || player.timer > MatchManager.Instance.matchData.turnTime - 1) return;
        done = true;
        player.Grab(true);
        player.Discard();
        MatchManager.Instance.LoadNextTurn(false);
    }

    public void AddCard(Card card, bool add)
    {
        // Removing a card that was not added throws, because First finds no match.
        if (add) Known.Add(card);
        else Known.Remove(Known.First(c => c.Equals(card)));
        if (card.IsJoker)
        {
            // Removal drops the oldest joker, whichever one was passed; an empty list is left
            // alone.
            if (add) jokers.Add(card);
            else if (jokers.Count > 0) jokers.RemoveAt(0);
        }
    }

    public void ClearCards()
    {
        Known.Clear();
        jokers.Clear();
    }

    public void SetTurnTime(PlayerController player, float turnTime)
    {
    }
}
