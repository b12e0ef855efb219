namespace RummyNine.Game.Gameplay.Results;

/// <summary>
/// What the results panel asks of the subsystems around it (menus, room service, presence hub,
/// celebration effects, adverts). Each subsystem fills in its entries when the scene is built; an
/// empty entry means "nothing to do", so the results run headless.
/// </summary>
public sealed class ConclusionHooks
{
    /// <summary>Starts (true) or stops (false) the winner's confetti.</summary>
    public Action<bool>? Confetti { get; set; }

    /// <summary>Closes the detailed-cards screen and the gameplay sub-panels.</summary>
    public Action? CloseOtherPanels { get; set; }

    /// <summary>Online: the human players in the room.</summary>
    public Func<int>? HumansInRoom { get; set; }

    /// <summary>Online: leaves the room; the completion gets no text on success, the error text otherwise.</summary>
    public Action<Action<string?>>? LeaveRoom { get; set; }

    public Action? GoToMainMenu { get; set; }

    /// <summary>Tells the presence hub that the player is available again.</summary>
    public Action? PlayerAvailable { get; set; }

    /// <summary>Stops listening for departures of other players (the match is over).</summary>
    public Action? StopDepartureWatch { get; set; }

    /// <summary>Shows a rewarded video; the answer tells whether it was watched to the end.</summary>
    public Action<Action<bool>>? ShowRewardedVideo { get; set; }

    /// <summary>The last-move line as the gameplay screen writes it.</summary>
    public Func<string>? LastMoveText { get; set; }

    /// <summary>Online: tells the room the winner this table shows (its seat ID, 0 for a computer player); the room pays the prize.</summary>
    public Action<int>? ReportMatchWinner { get; set; }

    /// <summary>Online: takes the prize the room paid this player for the match (once), null while it paid none.</summary>
    public Func<int?>? TakePaidPrize { get; set; }

    /// <summary>Online: pays the next rejoin fee on the server; the answer has the refusal or no text.</summary>
    public Action<Action<string?>>? PayRejoinFee { get; set; }
}
