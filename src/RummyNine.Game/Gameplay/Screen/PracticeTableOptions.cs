namespace RummyNine.Game.Gameplay.Screen;

/// <summary>The practice match the game opens onto while there are no menus: seats and game type.</summary>
public sealed record PracticeTableOptions
{
    public int Seats { get; init; } = 4;

    /// <summary>One hand instead of a tournament.</summary>
    public bool SingleGame { get; init; }

    /// <summary>Seconds per turn.</summary>
    public int TurnTime { get; init; } = 50;
}
