using RummyNine.Engine;

namespace RummyNine.Game.Match;

/// <summary>
/// The count of cards in flight between a hand and the table, which computer players, the autopilot, the
/// tutorial and the catch-up wait on. A flight that never lands (its routine stopped) would leave the count
/// up and every such wait stalled for the rest of the hand, so a count that no flight has started or landed
/// for <see cref="transitLeakSeconds"/> is dropped, with an error in the log. It also starts at 0 every hand.
/// </summary>
public sealed partial class MatchManager
{
    /// <summary>Game seconds without a flight starting or landing after which a count still up counts as leaked.</summary>
    public float transitLeakSeconds = 10f;

    private double transitChangedAt;

    /// <summary>Cards that have left a hand and are flying to the discard pile or a table group.</summary>
    public int CardsInTransit { get; private set; }

    internal void BeginTransit(int cards)
    {
        CardsInTransit += cards;
        transitChangedAt = Time.Time;
    }

    internal void EndTransit(int cards)
    {
        CardsInTransit = Math.Max(0, CardsInTransit - cards);
        transitChangedAt = Time.Time;
    }

    private void ExpireLeakedTransit()
    {
        if (CardsInTransit == 0 || Time.Time - transitChangedAt <= transitLeakSeconds) return;
        Scene.Services.Log.Error($"{CardsInTransit} card(s) counted in flight for {transitLeakSeconds} s without a flight landing: count dropped");
        CardsInTransit = 0;
    }
}
