/*
 * Refills one profile panel with score lists of changing length and reads back the tiles that are
 * visible, to catch leftovers from an earlier filling.
 */
using RummyNine.Engine.UI;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Gameplay.Views;
using RummyNine.Game.Gameplay.Screen;
using RummyNine.Game.Tests.Support;

namespace RummyNine.Game.Tests.Screens;

/// <summary>The seat profile panel as drawn: one tile per hand score, however often it is refilled.</summary>
public sealed class ProfilePanelViewTests
{
    [Fact]
    public void Refilling_the_profile_with_more_fewer_and_more_scores_shows_one_tile_per_score()
    {
        using var t = new MatchTestTable(2);
        var screen = t.Scene.GetInstance<RummyNine.Game.Managers.ReferenceManager>()!.Get<GameplayMenuEventListener>()!;
        var view = screen.subMenus[GameplayMenuEventListener.ProfilePanel]!.GetComponent<ProfilePanelView>()!;
        // Counts active tiles only, since a hidden one is not drawn, and sorts them by height so
        // that the check follows the order on screen, not the order of the children.
        string[] Shown() => view.scoreTilesContainer.Children.Where(c => c.ActiveSelf)
            .OrderBy(c => c.Rect.AnchoredPosition.Y)
            .Select(c => c.Find("Value")!.GetComponent<Text>()!.Content).ToArray();

        // The lengths run 2, 1, 3, 1, 4, so the panel has to shrink and grow again on the same
        // view.
        foreach (var scores in new[] { new[] { 10, 20 }, new[] { 5 }, new[] { 1, 2, 3 }, new[] { 7 }, new[] { 4, 5, 6, 7 } })
        {
            screen.profile!.Set(0, "Ana", 1, 1, 50, 50, 0, scores, new List<RejoinInfo>(), false);
            Assert.Equal(scores.Select(s => s.ToString()), Shown());
        }
    }
}
