/*
 * Covers the start of a hand: which decks are used, who cuts and plays first, how seats are
 * ordered, and how the nine cards per seat are shown. Start brings the table up with its seats
 * filled, and WaitForDeal or StartAndDeal runs it on until the cards are out. Tests that call the
 * seat-picking methods directly stop the match's routines first, so that the running hand does not
 * change the indices they have set.
 */
using RummyNine.Game.Cards;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Tests.Support;

namespace RummyNine.Game.Tests.Match;

public sealed class HandStartTests
{
    /// <summary>
    /// Two seats play with one deck, three and four with two, five and six with three. Jokers add
    /// two cards to each deck, so four seats have 2 * 54 = 108 and six have 3 * 54 = 162.
    /// </summary>
    [Theory]
    [InlineData(2, false, 1, 52)]
    [InlineData(3, false, 2, 104)]
    [InlineData(4, true, 2, 108)]
    [InlineData(5, false, 3, 156)]
    [InlineData(6, true, 3, 162)]
    public void A_practice_hand_uses_the_decks_of_its_table_size_and_deals_nine_cards_to_every_seat(int seats, bool jokers, int decks, int cards)
    {
        using var t = new MatchTestTable(seats, jokers: jokers);
        t.Start();
        Assert.Equal(decks, t.Match.decks.Length);
        Assert.Equal(cards, t.DeckCards);

        t.WaitForDeal();
        t.AssertCardTotal();
        Assert.All(t.Match.InGamePlayers, p => Assert.Equal(9, p.GetCardsinHand()));
        Assert.Equal(1, t.Match.discardedCards.Count);
        // What is left after the hands and the first discard: for two seats 52 - 2 * 9 - 1 = 33.
        Assert.Equal(cards - seats * 9 - 1, t.Match.shuffledCards.Count);
        // The decks are only a source; once dealt, their cards all sit in hands and piles.
        Assert.All(t.Match.decks, d => Assert.Equal(0, d.Count));
        Assert.Equal(9, t.Hand.Views.Count(v => v.GameObject.ActiveSelf));
        Assert.All(t.Match.InGamePlayers.Where(p => !p.isMine), p => Assert.Equal(9, p.ShownCardsCount));
    }

    [Fact]
    public void The_deal_shows_the_cards_one_at_a_time_round_the_table_starting_with_seat_0()
    {
        using var t = new MatchTestTable(4);
        var shownOrder = new List<int>();
        var shown = new Dictionary<int, int>();
        t.Start();
        foreach (var seat in t.Match.InGamePlayers)
        {
            shown[seat.ID] = 0;
            // The event can fire without a new card being shown, so a seat is recorded only when
            // its count rises. The local hand is counted by its visible card views, the other
            // seats by ShownCardsCount.
            seat.DisplayChanged += p =>
            {
                var now = p.isMine ? t.Hand.Views.Count(v => v.GameObject.ActiveSelf) : p.ShownCardsCount;
                if (now > shown[p.ID]) shownOrder.Add(p.ID);
                shown[p.ID] = now;
            };
        }
        t.WaitForDeal();
        // Four seats in order, nine rounds: 36 entries, with no seat getting two cards in a row.
        Assert.Equal(Enumerable.Repeat(new[] { 0, 1, 2, 3 }, 9).SelectMany(x => x), shownOrder);
        Assert.All(t.Hand.Views, v => Assert.True(v.isDragable));
    }

    [Fact]
    public void The_deal_and_the_turn_clock_run_on_the_scaled_clock()
    {
        // Measures the deal in unscaled time, because scaled time would give about the same length
        // at every speed.
        double DealSeconds(float scale)
        {
            using var t = new MatchTestTable(3);
            // The game speed is what fast-forward changes; it becomes the time scale every frame.
            foreach (var speed in t.Scene.Root.GetComponentsInChildren<RummyNine.Game.Gameplay.Screen.IGameSpeed>(true)) speed.gameSpeed = scale;
            t.Scene.Time.TimeScale = scale;
            var start = t.Scene.Time.UnscaledTime;
            t.StartAndDeal();
            var dealt = t.Scene.Time.UnscaledTime - start;
            var clock = t.Match.CurrentPlayer.timer;
            t.AdvanceSeconds(1f);
            // One real second takes the scale off the turn clock: 1 at normal speed, 4 at fourfold
            // speed. The comparison is to one decimal because time moves in whole frames.
            Assert.Equal(clock - scale, t.Match.CurrentPlayer.timer, 1);
            return dealt;
        }

        var normal = DealSeconds(1f);
        var fast = DealSeconds(4f);
        // Each wait ends on a frame, so four times the speed is a little less than four times as fast.
        Assert.InRange(fast, normal / 4, normal / 2.5);
    }

    [Fact]
    public void The_seat_list_puts_the_local_player_first_and_computer_players_after_with_their_seat_as_ID()
    {
        using var t = new MatchTestTable(4);
        t.Start();
        var seats = t.Match.InGamePlayers;
        Assert.Equal(new[] { 0, 1, 2, 3 }, seats.Select(p => p.ID));
        Assert.True(seats[0].isMine && !seats[0].isBot);
        Assert.All(seats.Skip(1), p => Assert.True(p.isBot && p.isMaster && !p.isMine));
        Assert.Equal(3, t.Data.bots.Count);
        Assert.Equal(t.Data.bots.Select(b => b.name), seats.Skip(1).Select(p => p.playerName));
        // Hidden widgets are the ones the four-seat layout does not use.
        Assert.Equal(4, t.Match.players.Count(p => p.GameObject.ActiveSelf));
    }

    [Fact]
    public void In_a_single_game_the_cutter_deals_and_the_seat_after_the_cutter_plays_first()
    {
        using var t = new MatchTestTable(4);
        t.StartAndDeal();
        var cutter = t.Data.cuttingPlayerIndex;
        // In a single game the first player is one seat after the cutter, so cutter 3 gives seat
        // 0. In a tournament it is two seats after.
        Assert.Equal((cutter + 1) % 4, t.Data.TurnIndex);
        Assert.True(t.Match.CurrentPlayer.isMyTurn);
        Assert.Equal(t.Match.CurrentPlayer.isMine, t.Turn.isMyTurn);
    }

    [Fact]
    public void The_first_cutter_is_drawn_among_the_seats_and_later_cutters_move_on_skipping_eliminated_seats()
    {
        var cutters = new HashSet<int>();
        // Each seed gives a repeatable draw; over twelve of them at least two different cutters
        // must turn up.
        for (var seed = 1; seed <= 12; seed++)
        {
            using var t = new MatchTestTable(4, seed: seed);
            t.Start();
            cutters.Add(t.Data.cuttingPlayerIndex);
        }
        Assert.True(cutters.Count > 1);

        using var table = new MatchTestTable(4);
        table.Start();
        var m = table.Match;
        m.StopAllRoutines();
        // A match number above zero makes this a later hand, so the cutter moves on from seat 3
        // instead of being drawn.
        table.Data.matchNumber = 1;
        table.Data.cuttingPlayerIndex = 3;
        // Elimination starts above 100 points: seat 0 with 101 is out, seat 1 with exactly 100
        // stays. Moving on from seat 3 therefore passes seat 0 and stops at seat 1.
        m.InGamePlayers[0].accumulatedScore = 101;
        m.InGamePlayers[1].accumulatedScore = 100;
        m.SelectFirstPlayer();
        Assert.True(m.InGamePlayers[0].isPlayerLeft);
        Assert.False(m.InGamePlayers[1].isPlayerLeft);
        Assert.Equal(1, table.Data.cuttingPlayerIndex);
        Assert.Equal(1, table.Data.TurnIndex);
    }

    /// <summary>
    /// Seats that left or are excluded do not use up a step: from seat 0, two steps with seat 2
    /// excluded land on 1 and then 3. A count of 0 means the cutter's own seat, and if that is
    /// excluded the next one is taken, so 3 gives 0. An exclusion of -1 matches no seat.
    /// </summary>
    [Theory]
    [InlineData(3, "", 1, -1, 0)]
    [InlineData(3, "0", 1, -1, 1)]
    [InlineData(1, "", 2, -1, 3)]
    [InlineData(2, "3", 1, -1, 0)]
    [InlineData(0, "", 2, 2, 3)]
    [InlineData(3, "", 0, 3, 0)]
    public void Counting_seats_from_the_cutter_skips_seats_that_left_and_the_excluded_seat(int cutter, string left, int count, int skip, int expected)
    {
        using var t = new MatchTestTable(4);
        t.Start();
        t.Match.StopAllRoutines();
        t.Data.cuttingPlayerIndex = cutter;
        // An empty text yields no entries, so no seat is marked as left and int.Parse never sees
        // an empty string.
        foreach (var s in left.Split(',', StringSplitOptions.RemoveEmptyEntries)) t.Seat(int.Parse(s)).isPlayerLeft = true;
        Assert.Equal(expected, t.Match.GetNextPlayerNew(count, skip));
    }
}
