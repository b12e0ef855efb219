using RummyNine.Engine;
using RummyNine.Game.Bots.Simulation;
using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Results;
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Game.Tests.Support;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Game.Tests.Match;

/// <summary>
/// A hand that can no longer end by itself ends when the stock is renewed with nothing laid on the table
/// since the renewal before, and the turn of that renewal ends without a card laid either.
/// </summary>
public sealed class StalledHandTests
{
    // One deck, two seats: every set place is taken (one deck cannot extend a set of three), neither
    // sequence can be extended, and no three of the cards off the table make a sequence.
    private static readonly string[] Sequences = { "JC QC KC", "AC 2C 3C 4C" };
    private static readonly string[] Sets = { "4S 4D 4H", "9C 9D 9H", "QS QD QH", "7C 7S 7D", "3S 3D 3H", "6S 6D 6H", "5C 5D 5H", "10C 10S 10H" };
    private static readonly string[] Hands = { "5S AH 2S JS 8H JD 8S 2D JH", "2H AS 8D 10D 9S KS 7H 6C KH" };

    private static MatchTestTable DeadTable()
    {
        var t = new MatchTestTable(2, seed: 55035);
        t.StartAndDeal();
        // Seat 0 is played by a computer player too, as the simulator does, so the hand plays by itself.
        var local = t.Seat(0);
        local.isBot = true;
        local.isMine = false;
        local.SetupBot();
        t.FixDeal(Hands, "8C KD", "AD");
        foreach (var s in Sequences) Lay(t, CardsGroupHandler.Type.Sequence, s);
        foreach (var s in Sets) Lay(t, CardsGroupHandler.Type.Set, s);
        Assert.False(t.Groups.HasFreeGroup(CardsGroupHandler.Type.Set));
        Assert.Equal(1, t.Match.shuffledCards.Count);
        var current = t.Match.CurrentPlayer;
        current.EndTurn(current.ID);
        current.TakeTurn(current.ID);
        t.AssertCardTotal();
        return t;
    }

    /// <summary>Opens a group on the table with cards taken out of the stock.</summary>
    private static void Lay(MatchTestTable t, CardsGroupHandler.Type type, string cards)
    {
        var stock = t.Match.shuffledCards.Cards;
        var taken = t.Cards(cards).Select(c =>
        {
            var at = stock.FindIndex(s => s.Equals(c));
            var card = stock[at];
            stock.RemoveAt(at);
            return card;
        }).ToList();
        var index = t.Groups.GetCurrentIndex(type);
        t.Groups.AddNewGroup(type, taken, type == CardsGroupHandler.Type.Set ? new[] { 0, 1, 2 } : null, index);
        t.Groups.SetGroupIndex(type, index + 1);
    }

    private static void PlayUntilOver(MatchTestTable t, float maxSeconds)
    {
        var limit = t.Scene.Time.Time + maxSeconds;
        while (!t.HandOver && t.Scene.Time.Time < limit) t.Scene.Tick(0.5f);
        t.Scene.MakeCurrent();
        Assert.True(t.HandOver, "the hand did not end");
    }

    [Fact]
    public void A_table_with_the_set_places_full_and_no_sequence_possible_ends_its_hand_scored_as_any_end_and_the_results_say_why()
    {
        using var t = DeadTable();
        var results = t.Scene.GetInstance<ReferenceManager>()!.gameConclusionHandler!;
        int[]? handValues = null;
        var cardsAtEnd = 0;
        t.Match.GameStatusChanged += (_, now) =>
        {
            if (now == GameConstants.GameStatus.Completed) cardsAtEnd = t.Match.CountCardsInPlay();
        };
        t.Match.HandEnded += () => handValues = t.Match.InGamePlayers.Select(p => p.HandValue).ToArray();

        PlayUntilOver(t, 3000);

        Assert.Equal(StalledHandReason.StockWentRound, t.Match.StalledReason);
        Assert.True(t.Match.StockRenewals >= 2);
        Assert.Equal(52, cardsAtEnd);
        // Every seat is charged its cards, the lowest total first on the results with the notice above.
        Assert.Equal(handValues, t.Match.InGamePlayers.Select(p => p.LastMatchScore).ToArray());
        Assert.All(handValues!, v => Assert.True(v > 0));
        Assert.True(results.IsShown);
        Assert.Equal(handValues!.Min(), results.SortedPlayers[0].LastMatchScore);
        Assert.True(results.handEndNotice.isShown);
        Assert.Equal(LocalizationManager.Localize("HandEnd.Key1"), results.handEndNotice.text);
        Assert.NotEqual("HandEnd.Key1", results.handEndNotice.text);
        Assert.Equal(LocalizationManager.Localize("GameplayMenu.Key79"), results.rankingTiles[0].label.text);
        Assert.DoesNotContain(((RecordingLogSink)t.Services.Log).Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_hand_won_by_an_empty_hand_shows_no_notice()
    {
        using var t = new MatchTestTable(2);
        t.StartAndDeal();
        var results = t.Scene.GetInstance<ReferenceManager>()!.gameConclusionHandler!;
        t.GiveTurnToMe();
        t.Me.ClearCards();
        t.Match.LoadNextTurn(false);
        Assert.True(t.HandOver);
        Assert.False(t.Match.HandEndedStalled);
        Assert.False(results.handEndNotice.isShown);
    }

    /// <summary>
    /// The rule step by step on the master: "renew" renews the stock and "lay" opens a group on the table
    /// (neither ends the turn); "end" ends the turn without a take, "draw" takes the top of the stock and
    /// discards it, "back" takes the top of the discard pile and discards it again, and both end the turn.
    /// The deal's own passing of the turn to the first player is the first end of a turn.
    /// </summary>
    [Theory]
    [InlineData("renew end", StalledHandReason.None)]
    [InlineData("renew end renew end", StalledHandReason.StockWentRound)]
    [InlineData("renew renew end", StalledHandReason.StockWentRound)]
    [InlineData("renew end lay renew end", StalledHandReason.None)]
    [InlineData("renew end lay renew end renew end", StalledHandReason.StockWentRound)]
    [InlineData("renew end renew lay end", StalledHandReason.None)]
    [InlineData("renew end renew lay end renew end", StalledHandReason.None)]
    [InlineData("renew end renew lay end renew end renew end", StalledHandReason.StockWentRound)]
    [InlineData("draw draw draw draw draw", StalledHandReason.None)]
    [InlineData("back back back", StalledHandReason.None)]
    [InlineData("back back back back", StalledHandReason.RoundWithoutMove)]
    [InlineData("back back draw back back back", StalledHandReason.None)]
    [InlineData("back back draw back back back back", StalledHandReason.RoundWithoutMove)]
    [InlineData("back back end back back back", StalledHandReason.None)]
    [InlineData("back lay back back back back", StalledHandReason.None)]
    [InlineData("back lay back back back back back", StalledHandReason.RoundWithoutMove)]
    public void The_hand_ends_when_the_stock_went_round_or_two_rounds_went_by_with_nothing_laid(string steps, StalledHandReason reason)
    {
        using var t = new MatchTestTable(2);
        t.StartAndDeal();
        var laid = 0;
        var groups = new[] { "7H 8H 9H", "2S 3S 4S", "JD QD KD" };
        foreach (var step in steps.Split(' '))
        {
            Assert.False(t.HandOver, "the hand ended before the last step");
            switch (step)
            {
                case "renew": t.Match.DiscardedToShuffledPile(); break;
                case "lay": LayFromAnywhere(t, groups[laid++]); break;
                case "end": t.Match.LoadNextTurn(false); break;
                case "draw": TakeAndDiscard(t, t.Match.shuffledCards); break;
                case "back": TakeAndDiscard(t, t.Match.discardedCards); break;
            }
        }
        Assert.Equal(reason != StalledHandReason.None, t.HandOver);
        Assert.Equal(reason, t.Match.StalledReason);
    }

    /// <summary>The current player takes the top card of the pile, discards that same card and ends the turn.</summary>
    private static void TakeAndDiscard(MatchTestTable t, RummyNine.Game.Gameplay.Piles.CardsPileHandler pile)
    {
        var m = t.Match;
        var seat = m.CurrentPlayer;
        var card = pile.GetCard(false, false);
        seat.AddCardInHand(true, card, true, true, false, seat.ID);
        seat.AddCardInHand(false, card, true, true, false, seat.ID);
        m.discardedCards.AddCard(card, true, false);
        m.LoadNextTurn(false);
    }

    /// <summary>Lays a sequence whose cards come from the stock or, when dealt, out of a seat's hand.</summary>
    private static void LayFromAnywhere(MatchTestTable t, string text)
    {
        var cards = new List<Card>();
        foreach (var wanted in t.Cards(text))
        {
            var stock = t.Match.shuffledCards.Cards;
            var at = stock.FindIndex(c => c.Equals(wanted));
            if (at >= 0)
            {
                cards.Add(stock[at]);
                stock.RemoveAt(at);
                continue;
            }
            var holder = t.Match.InGamePlayers.First(p => p.inHandCards!.Any(c => c.Equals(wanted)));
            var card = holder.inHandCards!.First(c => c.Equals(wanted));
            holder.AddCardInHand(false, card, false, true, true, holder.ID);
            cards.Add(card);
        }
        var index = t.Groups.GetCurrentIndex(CardsGroupHandler.Type.Sequence);
        t.Groups.AddNewGroup(CardsGroupHandler.Type.Sequence, cards, null, index);
        t.Groups.SetGroupIndex(CardsGroupHandler.Type.Sequence, index + 1);
    }

    [Theory]
    [InlineData(new[] { 12, 5 }, 1)]
    [InlineData(new[] { 5, 12 }, 0)]
    [InlineData(new[] { 7, 7 }, 0)]
    public void The_lowest_total_wins_a_stalled_hand_and_equal_totals_go_to_the_earlier_seat(int[] points, int winner)
    {
        using var t = new MatchTestTable(2);
        t.StartAndDeal();
        var results = t.Scene.GetInstance<ReferenceManager>()!.gameConclusionHandler!;
        t.Match.EndStalledHand(points, StalledHandReason.StockWentRound, true);
        Assert.Equal(points, t.Match.InGamePlayers.Select(p => p.LastMatchScore).ToArray());
        Assert.Same(t.Seat(winner), results.SortedPlayers[0]);
    }

    [Fact]
    public void Online_the_master_sends_the_points_it_counted_and_a_receiver_charges_exactly_those()
    {
        using var t = new MatchTestTable(2);
        t.StartAndDeal();
        var transport = new RecordingTransport();
        NetworkViewRegistry.Instance.Transport = transport;
        t.Data.gameMode = MatchData.GameMode.Online;
        var counted = t.Match.InGamePlayers.Select(p => p.HandValue).ToArray();
        t.Match.EndStalledHand(null, StalledHandReason.RoundWithoutMove, false);
        var call = Assert.Single(transport.Calls, c => c.Method == MatchManager.EndStalledHandCall);
        Assert.Equal((NetworkViewIds.MatchManager, NetworkTargets.Others), (call.View, call.Targets));
        Assert.Equal(counted, (int[])call.Args[0]!);
        Assert.Equal((int)StalledHandReason.RoundWithoutMove, call.Args[1]);
        Assert.Equal(true, call.Args[2]);

        using var receiver = new MatchTestTable(2, seed: 77);
        receiver.StartAndDeal();
        receiver.Data.gameMode = MatchData.GameMode.Online;
        var sent = new[] { 3, 40 };
        Assert.True(NetworkViewRegistry.Instance.DispatchCall(NetworkViewIds.MatchManager, MatchManager.EndStalledHandCall, new object?[] { sent, (int)StalledHandReason.StockWentRound, true }));
        Assert.True(receiver.HandOver);
        Assert.Equal(StalledHandReason.StockWentRound, receiver.Match.StalledReason);
        Assert.Equal(sent, receiver.Match.InGamePlayers.Select(p => p.LastMatchScore).ToArray());
    }

    [Fact]
    public void The_reported_seeds_that_went_round_for_ever_end_their_matches()
    {
        foreach (var options in new[]
                 {
                     new SimulationOptions { Seats = 2, Tournament = true, Seed = 55035 },
                     new SimulationOptions { Seats = 4, Tournament = true, Seed = 73126, JokerInSet = true },
                     // A joker passed back and forth through the discard pile, the stock never touched.
                     new SimulationOptions { Seats = 2, Seed = 53, JokerInSet = true },
                 })
        {
            var report = new MatchSimulator(options).Run();
            Assert.Null(report.Stuck);
            Assert.Equal(0, report.Errors);
            Assert.All(report.Hands, h => Assert.Equal(h.DeckTotal, h.CardTotal));
        }
    }

    private sealed class RecordingTransport : INetworkTransport
    {
        public List<(int View, string Method, NetworkTargets Targets, object?[] Args)> Calls { get; } = new();

        public void SendCall(int viewId, string method, NetworkTargets targets, object?[] args) => Calls.Add((viewId, method, targets, args));

        public void RaiseEvent(byte code, object? content, NetworkTargets targets) { }
    }
}
