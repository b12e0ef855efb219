using Microsoft.EntityFrameworkCore;
using RummyNine.Protocol.Account.Coins;
using RummyNine.Protocol.Presence;
using RummyNine.Server.Accounts.Data;

namespace RummyNine.Server.Accounts.Coins;

/// <summary>
/// The match statistics of accounts, written by the server from results it holds (never by a client): matches played
/// and won, the current and the longest run of wins. The level is made from matches won.
/// </summary>
public sealed class PlayerStatistics(AccountDbContext db, TimeProvider time)
{
    /// <summary>The account's statistics by name (0 for those it has none of).</summary>
    public async Task<Dictionary<string, int>> ReadAsync(string accountId, CancellationToken ct)
    {
        var stored = await db.Statistics.AsNoTracking().Where(s => s.AccountId == accountId && ServerOwnedData.Statistics.Contains(s.Name))
            .ToDictionaryAsync(s => s.Name, s => s.Value, StringComparer.Ordinal, ct);
        return ServerOwnedData.Statistics.ToDictionary(n => n, n => stored.GetValueOrDefault(n), StringComparer.Ordinal);
    }

    public async Task<int> LevelAsync(string accountId, CancellationToken ct)
    {
        var won = await db.Statistics.AsNoTracking().Where(s => s.AccountId == accountId && s.Name == ServerOwnedData.MatchesWon)
            .Select(s => (int?)s.Value).SingleOrDefaultAsync(ct);
        return PlayerLevel.For(won ?? 0);
    }

    /// <summary>One finished match of the account: played + 1; a win adds to matches won and the run, a loss ends the run.</summary>
    public async Task RecordMatchAsync(string accountId, bool won, CancellationToken ct)
    {
        await using var transaction = await db.Database.BeginTransactionAsync(ct);
        // Touching the account's row first serializes this account's statistic writes on both databases.
        var found = await db.Accounts.Where(a => a.Id == accountId)
            .ExecuteUpdateAsync(u => u.SetProperty(a => a.CreatedAtUnixMs, a => a.CreatedAtUnixMs), ct);
        if (found == 0) return;
        var rows = await db.Statistics.Where(s => s.AccountId == accountId && ServerOwnedData.Statistics.Contains(s.Name))
            .ToDictionaryAsync(s => s.Name, StringComparer.Ordinal, ct);
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        int Value(string name) => rows.TryGetValue(name, out var row) ? row.Value : 0;
        void Write(string name, int value)
        {
            if (rows.TryGetValue(name, out var row))
            {
                if (row.Value == value) return;
                row.Value = value;
                row.UpdatedAtUnixMs = now;
            }
            else
            {
                db.Statistics.Add(new AccountStatistic { AccountId = accountId, Name = name, Value = value, UpdatedAtUnixMs = now });
            }
        }
        Write(ServerOwnedData.MatchesPlayed, Value(ServerOwnedData.MatchesPlayed) + 1);
        if (won)
        {
            var streak = Value(ServerOwnedData.WinStreak) + 1;
            Write(ServerOwnedData.WinStreak, streak);
            Write(ServerOwnedData.HeightestStreak, Math.Max(streak, Value(ServerOwnedData.HeightestStreak)));
            Write(ServerOwnedData.MatchesWon, Value(ServerOwnedData.MatchesWon) + 1);
        }
        else
        {
            Write(ServerOwnedData.WinStreak, 0);
        }
        await db.SaveChangesAsync(ct);
        await transaction.CommitAsync(ct);
        db.ChangeTracker.Clear();
    }
}
