namespace RummyNine.Game.Match;

/// <summary>The results panel as the match engine sees it; the end-of-hand subsystem implements it.</summary>
public interface IResultsPanel
{
    /// <summary>The panel is open.</summary>
    bool IsShown { get; }

    /// <summary>Ranks the hand and opens the panel (every seat's hand has been counted).</summary>
    void OnGameConcluded();

    /// <summary>Runs the panel's opening steps again (too few players while it is open).</summary>
    void RunOpeningSteps();

    /// <summary>Closes the panel (a hand starts).</summary>
    void Close();
}
