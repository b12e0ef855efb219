namespace RummyNine.Server.Accounts.Coins;

/// <summary>
/// What one player paid into a match's pot (entry fee and rejoin fees); <paramref name="Played"/>: the player sat at the
/// match's table (its statistics count the match), not only paid into the room.
/// </summary>
public sealed record MatchSeatResult(string PlayerId, bool IsGuest, int Paid, bool Played = true);

/// <summary>
/// The end of an online match as the server knows it: the players who paid into it and the winner (null when a
/// computer player won or the winner is not known). <paramref name="MatchId"/> is unique per match.
/// </summary>
public sealed record RoomMatchResult(string Room, string MatchId, string? WinnerPlayerId, IReadOnlyList<MatchSeatResult> Seats);

/// <summary>What the settlement did: the prize paid and the winner's balance after it (null when nothing was paid).</summary>
public sealed record MatchSettled(int Prize, int? WinnerBalance);

/// <summary>
/// Pays a finished online match: the pot to the winner, once per match, and every account's statistics. The room hands it
/// the result of its own table (see the room grain's referee).
/// </summary>
public interface IMatchSettlement
{
    Task<MatchSettled> SettleAsync(RoomMatchResult result);
}

public sealed class MatchSettlement(IServiceScopeFactory scopes, ILogger<MatchSettlement> log) : IMatchSettlement
{
    public async Task<MatchSettled> SettleAsync(RoomMatchResult result)
    {
        await using var scope = scopes.CreateAsyncScope();
        var bank = scope.ServiceProvider.GetRequiredService<CoinBank>();
        var statistics = scope.ServiceProvider.GetRequiredService<PlayerStatistics>();
        var pot = result.Seats.Sum(s => (long)s.Paid);
        var winner = result.Seats.FirstOrDefault(s => s.PlayerId == result.WinnerPlayerId);
        MatchSettled settled = new(0, null);
        if (winner is not null && pot > 0)
        {
            // The reference is the match: a second settlement of it pays nothing.
            var change = await bank.ChangeAsync(new CoinHolder(winner.PlayerId, winner.IsGuest), (int)Math.Min(pot, int.MaxValue), CoinReasons.Prize,
                "prize:" + result.MatchId, CancellationToken.None);
            if (change.Outcome == CoinOutcome.AlreadyDone) return new MatchSettled(0, null);
            settled = new MatchSettled(change.Done ? (int)pot : 0, change.Balance);
        }
        foreach (var seat in result.Seats.Where(s => !s.IsGuest && s.Played).DistinctBy(s => s.PlayerId))
            await statistics.RecordMatchAsync(seat.PlayerId, seat.PlayerId == winner?.PlayerId, CancellationToken.None);
        log.LogInformation("Match {Match} of room {Room} settled: winner {Winner}, prize {Prize}", result.MatchId, result.Room, winner?.PlayerId ?? "none", settled.Prize);
        return settled;
    }
}
