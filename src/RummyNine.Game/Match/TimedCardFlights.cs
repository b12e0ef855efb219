/*
 * Both fly methods start the same routine, which ignores the cards and positions and only counts
 * the flight, waits and calls back.
 */
using System.Collections;
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Game.Cards;

namespace RummyNine.Game.Match;

/// <summary>Card flights that show nothing and end after <see cref="flightDuration"/> scaled seconds.</summary>
public sealed class TimedCardFlights : Behaviour, ICardFlights
{
    public float flightDuration = 0.25f;

    public float FlightDuration => flightDuration;

    /// <summary>Flights currently in the air.</summary>
    public int InFlight { get; private set; }

    public void FlyCard(Card? card, bool backSide, Vector2 from, Vector2 to, Action? onComplete) =>
        StartRoutine(Fly(onComplete));

    /// <summary>
    /// A whole group is one flight: InFlight rises by one and onComplete runs once, whatever the
    /// card count.
    /// </summary>
    public void FlyGroup(IReadOnlyList<Card> cards, Vector2 from, Vector2 to, Action? onComplete) =>
        StartRoutine(Fly(onComplete));

    private IEnumerator Fly(Action? onComplete)
    {
        InFlight++;
        yield return new WaitForSeconds(flightDuration);
        // Lowered before the callback, so code run by onComplete no longer counts this flight.
        InFlight--;
        onComplete?.Invoke();
    }
}
