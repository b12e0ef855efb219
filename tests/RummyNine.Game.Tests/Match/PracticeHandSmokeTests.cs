/*
 * Plays whole practice hands with jokers at tables of two, four and six seats, ticking the scene
 * until the hand completes. A handler on each turn start records the cards in play, and those
 * totals are compared with the deck size only after the hand is over.
 */
using RummyNine.Game.Match.Data;
using RummyNine.Game.Tests.Support;
using Xunit.Abstractions;

namespace RummyNine.Game.Tests.Match;

public sealed class PracticeHandSmokeTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(2, 1)]
    [InlineData(4, 2)]
    [InlineData(6, 3)]
    public void A_practice_hand_against_computer_players_runs_to_a_winner_with_every_card_accounted_for(int seats, int seed)
    {
        using var t = new MatchTestTable(seats, jokers: true, seed: seed, turnTime: 20);
        var turns = 0;
        var totals = new List<int>();
        // Subscribed before the deal, so a turn that starts while StartAndDeal runs is counted
        // too.
        t.Match.TurnStarted += _ =>
        {
            turns++;
            totals.Add(t.Match.CountCardsInPlay());
        };
        var clock = System.Diagnostics.Stopwatch.StartNew();
        t.StartAndDeal();
        t.TickUntil(() => t.Match.GameStatus == GameConstants.GameStatus.Completed, 3000, "the end of the hand");
        output.WriteLine($"{seats} seats: {turns} turns, {t.Scene.Time.Time:F0} s of game time, {t.Scene.Time.FrameCount} frames, {clock.ElapsedMilliseconds} ms");
        Assert.True(turns > 1);
        // At a turn change no card is in the air: every one of the decks' cards is somewhere.
        Assert.All(totals, total => Assert.Equal(t.DeckCards, total));
        Assert.Equal(1, t.Data.matchNumber);
        // The seat that ends without cards is charged 0, so a 0 score stands for a winner.
        Assert.Contains(t.Match.InGamePlayers, p => p.LastMatchScore == 0);
    }
}
