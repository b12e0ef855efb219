using RummyNine.Engine;

namespace RummyNine.Game.Match;

/// <summary>
/// The count of cards in flight between a hand and the table: cards that are in no hand, pile or group until
/// their flight lands. The master's catch-up waits on it (a table sent meanwhile would lack them), the card
/// total counts it, and the autopilot of tools waits for it; computer players and the tutorial wait for the
/// cards they need to lie on the table instead. A flight that never lands (its routine stopped) would leave
/// the count up and those waits stalled for the rest of the hand, so a count that no flight has started or
/// landed for <see cref="transitLeakSeconds"/> is dropped, with an error in the log. It also starts at 0 every hand.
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
