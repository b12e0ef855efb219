using RummyNine.Game.Gameplay.Cut;
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Match;

namespace RummyNine.Game.Managers;

public sealed partial class ReferenceManager
{
    /// <summary>The cutting panel (gameplay sub-panel 3).</summary>
    public TapMenuEventListener? cuttingPanel;

    /// <summary>The groups on the table.</summary>
    public TableCardsGroupHandler? tableCardsGroupHandler;

    /// <summary>The results panel, filled in by the end-of-hand subsystem.</summary>
    public IResultsPanel? resultsPanel;
}
