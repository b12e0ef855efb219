using System.Collections;
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Game.Cards;

namespace RummyNine.Game.Match;

/// <summary>Card flights that show nothing and end after <see cref="flightDuration"/> scaled seconds.</summary>
public sealed class TimedCardFlights : Behaviour, ICardFlights
{
    public float flightDuration = 0.25f;

    // A flight whose routine was stopped (the end of a hand stops them all) never lands; it is no longer in the air either.
    private sealed class Flight
    {
        public Routine? Routine;
        public bool Landed;
        public bool InAir => !Landed && Routine is { IsDone: false };
    }

    private readonly List<Flight> flights = new();

    public float FlightDuration => flightDuration;

    /// <summary>Flights currently in the air.</summary>
    public int InFlight
    {
        get
        {
            var n = 0;
            foreach (var f in flights) if (f.InAir) n++;
            return n;
        }
    }

    public void FlyCard(Card? card, bool backSide, Vector2 from, Vector2 to, Action? onComplete) => Start(onComplete);

    public void FlyGroup(IReadOnlyList<Card> cards, Vector2 from, Vector2 to, Action? onComplete) => Start(onComplete);

    private void Start(Action? onComplete)
    {
        flights.RemoveAll(static f => !f.InAir);
        var flight = new Flight();
        flights.Add(flight);
        flight.Routine = StartRoutine(Fly(flight, onComplete));
    }

    private IEnumerator Fly(Flight flight, Action? onComplete)
    {
        yield return new WaitForSeconds(flightDuration);
        flight.Landed = true;
        onComplete?.Invoke();
    }
}
