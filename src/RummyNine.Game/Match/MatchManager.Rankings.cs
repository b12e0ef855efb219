using RummyNine.Game.Managers;
using RummyNine.Rules;

namespace RummyNine.Game.Match;

/// <summary>The two orderings of the seat list that the rankings and the results use.</summary>
public sealed partial class MatchManager
{
    /// <summary>The seats still in, by accumulated score (then fewer rejoins); then the seats that left, in seat order.</summary>
    public List<PlayerController> SortPlayers()
    {
        var seats = InGamePlayers;
        // OrderBy is stable, so equal players keep seat order.
        var sorted = seats.Where(p => !p.isPlayerLeft).OrderBy(p => p, Comparer<PlayerController>.Default).ToList();
        sorted.AddRange(seats.Where(p => p.isPlayerLeft));
        return sorted;
    }

    /// <summary>The seats still in, by the points of the last hand; then the seats that left, in seat order.</summary>
    public List<PlayerController> SortPlayers_LastMatch()
    {
        var seats = InGamePlayers;
        var logging = isLogsActive;
        LogManager.Log("SortPlayers_Lastmatch", !logging);
        if (logging)
            foreach (var p in seats) LogManager.Log($"{p.playerName}: {p.LastMatchScore}", false);
        var standings = seats.Select(p => new SeatStanding(p.accumulatedScore, p.LastMatchScore, p.isPlayerLeft)).ToArray();
        var sorted = SeatOrder.ByLastHand(standings).Select(i => seats[i]).ToList();
        if (logging) LogManager.Log(sorted.Select(p => p.playerName).ToList(), false);
        return sorted;
    }
}
