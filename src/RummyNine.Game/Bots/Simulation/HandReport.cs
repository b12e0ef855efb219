namespace RummyNine.Game.Bots.Simulation;

/// <summary>
/// One hand of a simulated match; seats are seat indexes of the match's seat list. <see cref="Stalled"/>:
/// the hand ended by the stalled-table rule, and <see cref="Winner"/> is the seat with the lowest points.
/// </summary>
public sealed record HandReport(
    int Cutter,
    int Dealer,
    int FirstPlayer,
    bool CorrectCut,
    int Winner,
    int Turns,
    int[] Points,
    int[] Accumulated,
    int[] Eliminated,
    int CardTotal,
    int DeckTotal,
    bool Stalled = false);
