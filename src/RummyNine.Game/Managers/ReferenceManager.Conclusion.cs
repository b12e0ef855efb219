using RummyNine.Game.Gameplay.Results;
using RummyNine.Game.Gameplay.Screen;

namespace RummyNine.Game.Managers;

public sealed partial class ReferenceManager
{
    /// <summary>The results panel at the end of every hand.</summary>
    public GameConclusionHandler? gameConclusionHandler;

    /// <summary>The in-game rankings (gameplay sub-panel 2).</summary>
    public RankingsHandler? rankingsHandler;
}
