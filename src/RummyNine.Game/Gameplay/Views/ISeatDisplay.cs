namespace RummyNine.Game.Gameplay.Views;

/// <summary>What a seat widget draws: the player's name and avatar, the turn and its clock, the score, the cards held, whether the seat is still in, its message bubble and the computer player's fast-forward button.</summary>
public interface ISeatDisplay
{
    string ShownName { get; }

    int AvatarIndex { get; }

    bool IsComputer { get; }

    /// <summary>The seat has the turn (it stands out, its clock runs).</summary>
    bool IsTurn { get; }

    /// <summary>The share of the turn's time left, 0 to 1.</summary>
    float ShownTimerFill { get; }

    /// <summary>An opponent's clock ring is shown.</summary>
    bool TimerRingShown { get; }

    /// <summary>The local seat's seconds left (empty: none shown).</summary>
    string ShownTimerText { get; }

    /// <summary>The local seat's score line.</summary>
    string ShownScore { get; }

    /// <summary>The table's losing score, which the local seat's score line counts down to.</summary>
    int LosingScore { get; }

    /// <summary>An opponent's number of cards in hand.</summary>
    int ShownCardsCount { get; }

    /// <summary>The seat is still in the match (an opponent that left is covered).</summary>
    bool IsShownActive { get; }

    string? ShownMessage { get; }

    bool FastForwardButtonShown { get; }
}
