namespace RummyNine.Game.Match;

/// <summary>
/// What the match engine asks of the subsystems around it (screens, tutorial, account, computer
/// players' names). Each subsystem fills in its own entries when the scene is built; an empty entry
/// means "nothing to do" so the table plays headless.
/// </summary>
public sealed class MatchHooks
{
    /// <summary>The gameplay screen's fast-forward switch (false: off).</summary>
    public Action<bool>? EnableFastForward { get; set; }

    /// <summary>The local player's name, avatar and level from the signed-in player's data.</summary>
    public Func<LocalProfile>? LocalProfile { get; set; }

    /// <summary>A computer player's name by its distinct random index and whether it is female.</summary>
    public Func<int, bool, string>? BotName { get; set; }

    /// <summary>How many avatar images the computer players have.</summary>
    public int BotAvatarCount { get; set; } = 4;

    /// <summary>True when the player stays signed in (the player data is then saved at hand start).</summary>
    public Func<bool>? StaysSignedIn { get; set; }

    /// <summary>Saves the player data to the account service.</summary>
    public Action? SavePlayerData { get; set; }

    /// <summary>Records in the local settings whether a game is incomplete.</summary>
    public Action<bool>? SetGameIncomplete { get; set; }

    /// <summary>Seconds of the high-ping warning from the local connection settings; the room's value when not set.</summary>
    public Func<int>? PingWarningSeconds { get; set; }

    /// <summary>The tutorial, when one is running.</summary>
    public ITutorialHooks? Tutorial { get; set; }

    /// <summary>
    /// The seed of a practice match whose prize the server pays only for a checked record (a signed-in player's), from
    /// which the match's random decisions are then drawn; null: the scene's own random source.
    /// </summary>
    public Func<int?>? PracticeSeed { get; set; }

    /// <summary>Shows the computer players' fast-forward button on the gameplay screen (practice).</summary>
    public Action<PlayerController, bool>? ShowFastForwardButton { get; set; }
}

/// <summary>The signed-in player's identity at the table.</summary>
public readonly record struct LocalProfile(string Name, int AvatarIndex, int Level);

/// <summary>The guided tutorial's side of the match.</summary>
public interface ITutorialHooks
{
    /// <summary>The tutorial waits for a step of the match to perform its next task.</summary>
    bool HasPendingTask { get; }

    void PerformTask();

    /// <summary>The tutorial begins (after the seats are reset).</summary>
    void StartTutorial();

    /// <summary>Shows or hides the tutorial's highlighters; shown again, its explanation that another popup replaced
    /// comes back too.</summary>
    void ShowHighlighters(bool show);

    /// <summary>One of the tutorial's own explanations is open (Escape then asks to leave rather than going on).</summary>
    bool ShowsExplanation { get; }

    /// <summary>The player left the tutorial: it ends the match and goes back to the menus.</summary>
    void ConcludeTutorial();
}
