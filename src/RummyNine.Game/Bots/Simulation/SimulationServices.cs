using System.Numerics;
using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Match;

namespace RummyNine.Game.Bots.Simulation;

/// <summary>
/// The stand-ins a simulated table uses: no sound, popups answered on the next frame, errors counted,
/// and the card flights wrapped so the cards flying to a table group are counted with the table.
/// </summary>
public sealed class SimulationServices : IMatchSounds, IMatchPopups, ILogSink, ICardFlights
{
    private Action<int>? pendingAnswer;
    private bool pending;

    /// <summary>The table's own flights, which this wraps.</summary>
    public ICardFlights? Inner { get; set; }

    private ICardFlights Flights => Inner ?? throw new InvalidOperationException("No card flights to wrap.");

    /// <summary>Cards on their way to a table group (taken out of a hand, not yet placed).</summary>
    public int CardsFlyingToGroups { get; private set; }

    public int Errors { get; private set; }

    public string? FirstError { get; private set; }

    // sounds
    public void Play(string sound, bool loop = false) { }
    public void Stop(string sound) { }
    public void Vibrate() { }

    // popups: a player would press the single button; the answer comes with the next frame.
    public void ShowInformation(string title, string message, string? buttonText = null, Action<int>? onResponse = null)
    {
        pending = true;
        pendingAnswer = onResponse;
    }

    public void Hide()
    {
        pending = false;
        pendingAnswer = null;
    }

    public void ShowLoading(string text) { }
    public void HideLoading() { }

    /// <summary>Presses the open popup's button, if one is open.</summary>
    public void AnswerPending()
    {
        if (!pending) return;
        var answer = pendingAnswer;
        pending = false;
        pendingAnswer = null;
        answer?.Invoke(0);
    }

    // log
    public void Write(LogLevel level, string message)
    {
        if (level != LogLevel.Error) return;
        Errors++;
        FirstError ??= message;
    }

    // flights
    public float FlightDuration => Flights.FlightDuration;

    public void FlyCard(Card? card, bool backSide, Vector2 from, Vector2 to, Action? onComplete) =>
        Flights.FlyCard(card, backSide, from, to, onComplete);

    public void FlyGroup(IReadOnlyList<Card> cards, Vector2 from, Vector2 to, Action? onComplete)
    {
        var count = cards.Count;
        CardsFlyingToGroups += count;
        Flights.FlyGroup(cards, from, to, () =>
        {
            CardsFlyingToGroups -= count;
            onComplete?.Invoke();
        });
    }

    /// <summary>A new hand starts: flights of the last hand were stopped with it.</summary>
    public void ResetFlights() => CardsFlyingToGroups = 0;
}
