/*
 * Plays a six-seat tournament hand to its end with two seats pushed over the losing score, then
 * measures the results panel in world coordinates. Y grows downwards here, so Y plus Height is a
 * bottom edge. The rows must lie between the headings and the hint line without overlapping,
 * whether or not the hand-end notice is shown.
 */
using RummyNine.Game.Gameplay.Views;
using RummyNine.Game.Managers;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Tests.Support;

namespace RummyNine.Game.Tests.Conclusion;

/// <summary>The results panel of a full table: every row clear of the lines under them.</summary>
public sealed class ResultsPanelLayoutTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Six_rows_with_the_winner_and_two_players_out_stay_above_the_hint_line(bool stalledNotice)
    {
        using var t = new MatchTestTable(6, tournament: true);
        t.StartAndDeal();
        // Two seats go over the losing score with this hand: theirs are tall rows, like the winner's.
        t.Seat(1).accumulatedScore = t.Data.loosingScore - 1;
        t.Seat(2).accumulatedScore = t.Data.loosingScore - 1;
        t.Seat(3).ClearCards();
        t.Match.EndGame();
        var results = t.Scene.GetInstance<ReferenceManager>()!.gameConclusionHandler!;
        Assert.True(results.IsShown);
        results.handEndNotice.isShown = stalledNotice;
        // The notice is switched after the panel is already up, so the ticks give the layout time
        // to follow it before any rectangle is read.
        t.Tick(30);
        var view = results.GameObject.GetComponent<ResultsPanelView>()!;
        var hintTop = view.hint.Rect.WorldRect.Y;
        var rows = results.rankingTiles.Where(r => r.IsShown).Select(r => r.GameObject).ToList();
        Assert.Equal(6, rows.Count);
        // Guards the premise: without two eliminated players the tall rows would be missing and
        // the layout checks would pass on an easier panel.
        Assert.Equal(2, t.Match.InGamePlayers.Count(p => t.Data.IsEliminating(p.accumulatedScore)));
        var header = view.header.Rect.WorldRect;
        foreach (var row in rows)
        {
            var r = row.Rect.WorldRect;
            Assert.True(r.Y + r.Height <= hintTop, $"a row ends at {r.Y + r.Height}, under the hint's top {hintTop}");
            Assert.True(r.Y >= header.Y + header.Height, $"a row starts at {r.Y}, over the headings' bottom {header.Y + header.Height}");
        }
        // Comparing neighbours is enough: if each row ends no lower than the next one starts, no
        // two rows further apart can overlap. Touching edges are allowed.
        for (var i = 1; i < rows.Count; i++)
        {
            var (above, below) = (rows[i - 1].Rect.WorldRect, rows[i].Rect.WorldRect);
            Assert.True(above.Y + above.Height <= below.Y, $"rows {i - 1} and {i} overlap");
        }
    }
}
