/*
 * Answers the widget's reads from the seat's current state through explicit interface members,
 * storing nothing itself.
 */
using RummyNine.Game.Gameplay.Views;

namespace RummyNine.Game.Match;

/// <summary>The seat as its widget reads it.</summary>
public sealed partial class PlayerController : ISeatDisplay
{
    /// <summary>
    /// The inner ShownName is the seat's own member, so this does not recurse.
    /// </summary>
    string ISeatDisplay.ShownName => ShownName.Length > 0 ? ShownName : playerName;

    int ISeatDisplay.AvatarIndex => avatarIndex;

    bool ISeatDisplay.IsComputer => isBot;

    bool ISeatDisplay.IsTurn => isMyTurn;

    /// <summary>
    /// Gives 0 while no match manager exists.
    /// </summary>
    int ISeatDisplay.LosingScore => MatchManager.HasInstance ? MatchManager.Instance.matchData.loosingScore : 0;
}
