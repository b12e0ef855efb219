/*
 * Holds the last picture and losing score given to Show and answers the widget's reads from them;
 * Show raises nothing, so ModelTableViews calls MarkChanged after it.
 */
using System.Globalization;
using RummyNine.Game.Gameplay.Views;

namespace RummyNine.Game.Gameplay.Binding;

/// <summary>A seat widget's display taken from a <see cref="SeatPicture"/>: what the match's seat would show for it.</summary>
public sealed class ShownSeat : ISeatDisplay
{
    /// <summary>
    /// Lets the getters be read before the first Show: an active, nameless seat with no cards.
    /// </summary>
    private SeatPicture seat = new("", false, 0, Array.Empty<Card>(), false, false, 1f, 0);
    private int losingScore;

    public void Show(SeatPicture picture, int losing)
    {
        seat = picture;
        losingScore = losing;
    }

    public string ShownName => seat.Name;

    public int AvatarIndex => 0;

    public bool IsComputer => seat.Computer;

    public bool IsTurn => seat.Turn;

    public float ShownTimerFill => seat.TimeLeft;

    public bool TimerRingShown => seat.Turn;

    /// <summary>
    /// Blank outside the turn, when SecondsLeft still holds the full turn time.
    /// </summary>
    public string ShownTimerText => seat.Turn ? seat.SecondsLeft.ToString(CultureInfo.InvariantCulture) : "";

    /// <summary>
    /// Score, then points left to the losing score: 30 of 100 gives "30/70", and 110 gives
    /// "110/-10".
    /// </summary>
    public string ShownScore => string.Create(CultureInfo.InvariantCulture, $"{seat.Score}/{losingScore - seat.Score}");

    public int LosingScore => losingScore;

    public int ShownCardsCount => seat.Hand.Count;

    public bool IsShownActive => !seat.Left;

    public string? ShownMessage => null;

    public bool FastForwardButtonShown => false;
}
