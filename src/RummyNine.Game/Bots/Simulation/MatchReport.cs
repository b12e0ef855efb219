namespace RummyNine.Game.Bots.Simulation;

/// <summary>A simulated match from its first hand to its settled end (or to where it got stuck).</summary>
public sealed record MatchReport(
    int Seed,
    int Seats,
    string Type,
    IReadOnlyList<HandReport> Hands,
    int Winner,
    int[] FinalScores,
    string? Stuck,
    int Errors)
{
    public bool CardTotalsMatch => Hands.All(h => h.CardTotal == h.DeckTotal);
}
