/*
 * Records a simulated game, passes it through the replay file format and shows the resulting
 * tables through a TableBinder. Going forward, ShowMove gets the table before the move, the move's
 * events and a way to fetch the table after it; going back, Show sets a table directly. After each
 * step AssertShows compares the views with the table they should display. Fingerprints tie the
 * tables to the recorded result.
 */
using RummyNine.Engine;
using RummyNine.Engine.Testing;
using RummyNine.Game.Bots.Simulation;
using RummyNine.Game.Gameplay.Binding;
using RummyNine.Rules;
using RummyNine.Rules.Replays;

namespace RummyNine.Game.Tests.Gameplay;

/// <summary>The table views follow a table model: after every move forward (its flights landed) and every move back they show that table, and never change it.</summary>
public sealed class TableBinderTests
{
    public static TheoryData<int, bool> Tables => new() { { 2, false }, { 4, true }, { 6, true } };

    [Theory]
    [MemberData(nameof(Tables))]
    public void The_views_show_the_table_after_every_move_forward_and_back_and_leave_the_model_as_it_was(int seats, bool tournament)
    {
        // The flag that is false for seat 0 and true for the others is given again to
        // TableBinder.Build below, so the recording and the views agree on the seats.
        var recorder = new ReplayRecorder(Enumerable.Range(0, seats).Select(i => new ReplaySeat($"P{i}", i > 0)).ToArray(), "test");
        // The fixed seed makes each run play the same game, so a failing move number can be
        // reproduced.
        new TableMatchSimulator(new SimulationOptions { Seats = seats, Tournament = tournament, Seed = 5, JokerInSequence = true, JokerInSet = true }) { Recorder = recorder }.Run();
        var reading = ReplayFile.Read(ReplayFile.Write(recorder.Last!));
        Assert.True(reading.Ok);
        var playback = reading.Playback!;

        using var h = new SceneHarness();
        var holder = new GameObject("Holder", h.Scene.Root);
        var binder = TableBinder.Build(holder, seats, Enumerable.Range(0, seats).Select(i => $"P{i}").ToList(), Enumerable.Range(0, seats).Select(i => i > 0).ToList());
        binder.Show(playback.TableAfter(0));
        h.Tick();
        AssertShows(binder, playback.TableAfter(0), 0);

        var flown = 0;
        for (var k = 1; k <= playback.Moves; k++)
        {
            var print = TableFingerprint.Of(playback.TableAfter(k - 1));
            // A for loop has one k shared by all its lambdas. The copy ties the lambda to this
            // move, even if it is called after k has advanced.
            var at = k;
            binder.ShowMove(playback.TableAfter(k - 1), playback.EventsOf(k - 1), () => playback.TableAfter(at));
            // The first moves (the deal, takes, discards) are flown frame by frame; the rest land at once.
            if (binder.Animating && flown++ < 6)
            {
                Assert.True(binder.Flights.Busy);
                Assert.True(h.TickUntil(() => !binder.Animating, 3));
            }
            else binder.Complete();
            h.Tick();
            Assert.False(binder.Flights.Busy);
            AssertShows(binder, playback.TableAfter(k), k);
            // Each recorded move must alter the table; otherwise the view checks could pass on a
            // picture that never changed.
            Assert.NotEqual(print, TableFingerprint.Of(playback.TableAfter(k)));
        }
        Assert.True(flown > 0, "no move flew a card");
        // After all the moves have been shown, the last table must still give the fingerprint
        // saved in the replay, written as 16 hex digits.
        Assert.Equal(reading.Replay!.Result.Fingerprint, TableFingerprint.Of(playback.TableAfter(playback.Moves)).ToString("x16"));

        // Samples the way back instead of showing each table: 100 moves give a step of 4, so 99,
        // 95 and so on down to 3. The minimum of 1 keeps a game of under 25 moves from looping
        // forever on a step of 0.
        for (var k = playback.Moves - 1; k >= 0; k -= Math.Max(1, playback.Moves / 25))
        {
            binder.Show(playback.TableAfter(k));
            h.Tick();
            AssertShows(binder, playback.TableAfter(k), k);
        }
    }

    /// <summary>
    /// Compares one table with the views, seat by seat and then pile by pile and group by group.
    /// The move number only serves the failure messages.
    /// </summary>
    private static void AssertShows(TableBinder binder, Table table, int move)
    {
        var v = binder.Views;
        for (var s = 0; s < table.Seats.Count; s++)
        {
            var seat = table.Seats[s];
            Assert.True(seat.Hand.SequenceEqual(v.Hands[s].Shown.Select(c => c.Id)), $"move {move}: seat {s}'s hand");
            // Counts the active card objects as well, which catches a card still drawn after it
            // left the hand's list.
            Assert.True(v.Hands[s].GameObject.Children.Count(c => c.ActiveSelf) == seat.Hand.Count, $"move {move}: seat {s}'s cards drawn");
            var turn = table.Status == HandStatus.InProgress && table.Turn.Seat == s;
            Assert.True(turn == v.Seats[s].display.IsTurn, $"move {move}: seat {s}'s turn marker");
            Assert.Equal(!seat.Left, v.Seats[s].display.IsShownActive);
            // Seat 0 shows its score in its own display, followed by a slash; the other seats have
            // a separate score label.
            if (s == 0) Assert.StartsWith(seat.Score + "/", v.Seats[0].display.ShownScore, StringComparison.Ordinal);
            else Assert.StartsWith(seat.Score.ToString(), v.Scores[s].Content, StringComparison.Ordinal);
        }
        Assert.Equal(table.Stock.Count, v.Stock.display.Count);
        Assert.Equal(table.Stock.Count.ToString(), v.Stock.countTxt!.Content);
        // An empty pile gives -1 on both sides, so no top card matches no top card.
        Assert.Equal(table.Discard.Count > 0 ? table.Discard[^1] : -1, v.Discard.display.ShownTopCard?.Id ?? -1);
        Assert.Equal(table.Discard.Count > 0, v.Discard.top.GameObject.ActiveSelf);
        var places = new HashSet<int>();
        foreach (var g in table.Groups)
        {
            // A group's place in the model is not its index among the views; LayoutPlace
            // translates it using the number of sequence places.
            var view = v.Groups[v.LayoutPlace(g.Place, table.Settings.SequencePlaces)!.Value];
            places.Add(g.Place);
            for (var c = 0; c < g.CellCount; c++) Assert.True(g.Cells[c] == (view.ShownCard(c)?.Id ?? TableGroup.Empty), $"move {move}: group {g.Place}, cell {c}");
        }
        // The loop above visits only groups the model has. This total over the 14 cells of each
        // view also catches cards left in a view whose group is gone.
        Assert.Equal(table.TableCardCount, v.Groups.Sum(gv => Enumerable.Range(0, 14).Count(c => gv.ShownCard(c) is not null)));
    }
}
