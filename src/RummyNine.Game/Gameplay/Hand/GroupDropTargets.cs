using System.Numerics;
using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Match;

namespace RummyNine.Game.Gameplay.Hand;

/// <summary>
/// Which table group a dragged hand card is over, and which one takes it when it is let go: the nearest group
/// under the card is the one shown; on release, if that one does not take the card and another group under the
/// card does, the card goes there, so a drop adds the card wherever it fits.
/// </summary>
public static class GroupDropTargets
{
    /// <summary>The active groups under a point, nearest first.</summary>
    public static IEnumerable<CardsGroupHandler> Under(MatchManager m, Vector2 point) =>
        m.tableCardsGroupHandler.GetActiveGroups()
            .Where(g => g.IsWithinCapture(point))
            .OrderBy(g => g.DistanceTo(point))
            .ThenBy(g => Vector2.Distance(point, g.Rect.WorldRect.Center));

    public static CardsGroupHandler? Nearest(MatchManager m, Vector2 point) => Under(m, point).FirstOrDefault();

    /// <summary>
    /// The group the card goes to on release: the one shown while dragging, unless it refuses the card and another
    /// group under the card takes it. The shown group (or null) when none takes it, so its refusal is what is said.
    /// </summary>
    public static CardsGroupHandler? ForDrop(MatchManager m, Vector2 point, Card card, CardsGroupHandler? shown)
    {
        if (shown is null || shown.WouldAccept([card])) return shown;
        return Under(m, point).FirstOrDefault(g => !ReferenceEquals(g, shown) && g.WouldAccept([card])) ?? shown;
    }
}
