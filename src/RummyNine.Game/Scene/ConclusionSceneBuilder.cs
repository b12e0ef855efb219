/*
 * Builds the ranking panels and connects the computer players' names and controllers to the match.
 * Build looks up the match manager already in the scene and, if there is one, hands it the results
 * panel, the name lookup and a controller factory, so it has to run after the match is built. The
 * reference manager then receives both panels' handlers. If either manager is absent, the panels
 * are still made and only that manager's wiring is skipped.
 */
using RummyNine.Engine;
using RummyNine.Game.Bots;
using RummyNine.Game.Gameplay.Results;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Gameplay.Screen;

namespace RummyNine.Game.SceneSetup;

/// <summary>
/// The results panel and the in-game rankings with their ranking rows, the computer players' names,
/// and the computer-player controllers the match engine takes for computer seats.
/// </summary>
public static class ConclusionSceneBuilder
{
    /// <summary>
    /// Equals the six seat widgets the match builder makes, and sizes both panels, so each has a
    /// row for a full table.
    /// </summary>
    public const int RankingRows = 6;

    public static GameConclusionHandler Build(SceneContext ctx)
    {
        var names = ctx.Managers.AddComponent<BotNameManager>();
        var match = ctx.Scene.GetInstance<MatchManager>();

        var results = new GameObject("ResultsPanel", ctx.Canvas);
        results.Rect.Stretch();
        var conclusion = results.AddComponent<GameConclusionHandler>();
        conclusion.rankingTiles.AddRange(Rows(results));

        var rankingsObject = new GameObject("RankingsPanel", ctx.Canvas);
        rankingsObject.Rect.Stretch();
        var rows = Rows(rankingsObject);
        // The rankings fill themselves when the gameplay screen opens them.
        rankingsObject.SetActive(false);
        var rankings = rankingsObject.AddComponent<RankingsHandler>();
        rankings.cotainer.AddRange(rows);

        if (match is not null)
        {
            match.ResultsPanel = conclusion;
            match.RejoinShown += conclusion.Rejoin_Changes_Tiles;
            match.Hooks.BotName = names.GetName;
            var botsRoot = new GameObject("Bots", match.GameObject);
            botsRoot.SetActive(true);
            // Each call makes a new object under the one Bots root captured here, so controllers
            // are not reused between calls.
            match.CreateBotController = () => new GameObject("BotController", botsRoot).AddComponent<BotController>();
        }

        var refs = ctx.Scene.GetInstance<ReferenceManager>();
        if (refs is not null)
        {
            refs.resultsPanel = conclusion;
            refs.gameConclusionHandler = conclusion;
            refs.rankingsHandler = rankings;
            refs.Register(conclusion);
            refs.Register(rankings);
            refs.Register(names);
        }
        return conclusion;
    }

    private static List<GameplayRankingTile> Rows(GameObject panel)
    {
        var list = new List<GameplayRankingTile>(RankingRows);
        for (var i = 0; i < RankingRows; i++)
        {
            var row = new GameObject($"Row{i}", panel);
            list.Add(row.AddComponent<GameplayRankingTile>());
        }
        return list;
    }
}
