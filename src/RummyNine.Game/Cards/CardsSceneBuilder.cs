using RummyNine.Game.SceneSetup;

namespace RummyNine.Game.Cards;

/// <summary>Adds the card manager to the scene's managers.</summary>
public static class CardsSceneBuilder
{
    /// <summary>
    /// The manager starts with a match-settings record of its own; the match engine hands it its
    /// own record (<see cref="CardsManager.MatchSettings"/>) so the rules follow the table.
    /// </summary>
    public static CardsManager Build(SceneContext ctx) => ctx.Managers.AddComponent<CardsManager>();
}
