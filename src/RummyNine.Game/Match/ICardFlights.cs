using System.Collections;
using System.Numerics;
using RummyNine.Game.Cards;

namespace RummyNine.Game.Match;

/// <summary>
/// The flying cards of the table's moves. The look of the table supplies the animated one; the plain
/// <see cref="TimedCardFlights"/> only waits the flight's duration on the scene's scaled clock.
/// </summary>
public interface ICardFlights
{
    /// <summary>Flies one card (a back when <paramref name="backSide"/>) and calls <paramref name="onComplete"/> on arrival.</summary>
    void FlyCard(Card? card, bool backSide, Vector2 from, Vector2 to, Action? onComplete);

    /// <summary>Flies a group of cards and calls <paramref name="onComplete"/> on arrival.</summary>
    void FlyGroup(IReadOnlyList<Card> cards, Vector2 from, Vector2 to, Action? onComplete);

    /// <summary>Duration of one flight in scaled seconds.</summary>
    float FlightDuration { get; }
}
