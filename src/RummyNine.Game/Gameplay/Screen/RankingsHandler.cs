/*
 * Copies the match's sorted seats into a fixed list of row tiles whenever the component is
 * enabled; the rows then keep those values until Refresh runs again.
 */
using RummyNine.Game.Localization;
using System.Globalization;
using RummyNine.Engine;
using RummyNine.Game.Economy;
using RummyNine.Game.Match;
using RummyNine.Game.Gameplay.Results;

namespace RummyNine.Game.Gameplay.Screen;

/// <summary>The in-game rankings (gameplay sub-panel 2): one row per seat by accumulated score.</summary>
public sealed class RankingsHandler : Behaviour
{
    /// <summary>The rows.</summary>
    public List<GameplayRankingTile> cotainer = new();

    public PanelText coinsTxt = new();

    /// <summary>Fills the rows; called when the sub-panel opens.</summary>
    public void Refresh()
    {
        var m = MatchManager.Instance;
        // Shows 0 when no economy is found for the match.
        coinsTxt.text = LocalizationManager.Number(GameConclusionHandler.EconomyOf(MatchManager.Instance.matchData)?.coins.Count ?? 0);
        var seats = m.SortPlayers();
        for (var i = 0; i < cotainer.Count; i++)
        {
            var tile = cotainer[i];
            // With six rows and four seats, rows 4 and 5 are hidden; seats beyond the last row get
            // no tile.
            if (i >= seats.Count)
            {
                tile.Show(false);
                continue;
            }
            var p = seats[i];
            tile.ResetRow();
            // The second number is the margin left: a losing score of 100 and 35 points give 65.
            tile.Set(p.rank, p.avatarIndex, p.playerName, LocalizationManager.Number(p.accumulatedScore),
                LocalizationManager.Number(m.matchData.loosingScore - p.accumulatedScore),
                p.rejoinInfos.Count.ToString(CultureInfo.InvariantCulture), p.GetColor(), p.isBot, null, false);
            tile.Show(true);
        }
    }

    protected override void OnEnable()
    {
        // Refresh reads the match manager, so without one the rows stay untouched.
        if (MatchManager.HasInstance) Refresh();
    }
}
