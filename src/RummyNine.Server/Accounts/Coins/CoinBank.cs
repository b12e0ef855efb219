using System.Globalization;
using Microsoft.EntityFrameworkCore;
using RummyNine.Protocol.Account.Coins;
using RummyNine.Server.Accounts.Data;

namespace RummyNine.Server.Accounts.Coins;

/// <summary>
/// The one way a balance changes. Each change is one transaction: a conditional update of the balance (so a payment
/// never takes it below 0, however many arrive together) and a ledger entry with the balance after it. A change with a
/// reference happens once per player: the ledger's unique index refuses a second entry with it.
/// </summary>
public sealed class CoinBank(AccountDbContext db, TimeProvider time, ILogger<CoinBank> log)
{
    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The balance, opening it first when the player has none yet.</summary>
    public async Task<int> BalanceAsync(CoinHolder who, CancellationToken ct)
    {
        var balance = await db.Set<CoinBalance>().AsNoTracking().Where(b => b.PlayerId == who.PlayerId).Select(b => (int?)b.Balance).SingleOrDefaultAsync(ct);
        if (balance is { } known) return known;
        var opening = await OpeningBalanceAsync(who, ct);
        await using var transaction = await db.Database.BeginTransactionAsync(ct);
        await OpenAsync(who, opening, ct);
        await transaction.CommitAsync(ct);
        return await db.Set<CoinBalance>().AsNoTracking().Where(b => b.PlayerId == who.PlayerId).Select(b => b.Balance).SingleAsync(ct);
    }

    /// <summary>Whether the player's ledger holds this reference.</summary>
    public Task<bool> HasAsync(CoinHolder who, string reference, CancellationToken ct) =>
        db.Set<CoinLedgerEntry>().AnyAsync(e => e.PlayerId == who.PlayerId && e.Reference == reference, ct);

    /// <summary>
    /// Adds <paramref name="amount"/> (negative: a payment) with its reason. A payment that would go below 0, a gain the
    /// balance cannot hold and a reference already in the ledger change nothing.
    /// </summary>
    public async Task<CoinChange> ChangeAsync(CoinHolder who, int amount, string reason, string? reference, CancellationToken ct)
    {
        var opening = await db.Set<CoinBalance>().AnyAsync(b => b.PlayerId == who.PlayerId, ct) ? 0 : await OpeningBalanceAsync(who, ct);
        await using var transaction = await db.Database.BeginTransactionAsync(ct);
        // A write first: on SQLite it takes the database's write lock before anything is read in this transaction.
        await OpenAsync(who, opening, ct);
        var balances = db.Set<CoinBalance>().Where(b => b.PlayerId == who.PlayerId);
        var now = Now;
        var changed = amount >= 0
            ? await balances.Where(b => b.Balance <= int.MaxValue - amount)
                .ExecuteUpdateAsync(u => u.SetProperty(b => b.Balance, b => b.Balance + amount).SetProperty(b => b.UpdatedAtUnixMs, now), ct)
            : await balances.Where(b => b.Balance >= -amount)
                .ExecuteUpdateAsync(u => u.SetProperty(b => b.Balance, b => b.Balance + amount).SetProperty(b => b.UpdatedAtUnixMs, now), ct);
        if (changed == 0)
        {
            await transaction.RollbackAsync(ct);
            return new CoinChange(amount >= 0 ? CoinOutcome.TooMany : CoinOutcome.NotEnoughCoins, await CurrentAsync(who, ct));
        }
        if (reference is not null && await HasAsync(who, reference, ct))
        {
            await transaction.RollbackAsync(ct);
            return new CoinChange(CoinOutcome.AlreadyDone, await CurrentAsync(who, ct));
        }
        var after = await CurrentAsync(who, ct);
        db.Set<CoinLedgerEntry>().Add(new CoinLedgerEntry
        {
            PlayerId = who.PlayerId, IsGuest = who.IsGuest, Reason = reason, Amount = amount, BalanceAfter = after, Reference = reference, AtUnixMs = now,
        });
        try
        {
            await db.SaveChangesAsync(ct);
        }
        catch (DbUpdateException)
        {
            // The same reference committed by another request between the check and this insert.
            db.ChangeTracker.Clear();
            await transaction.RollbackAsync(ct);
            return new CoinChange(CoinOutcome.AlreadyDone, await CurrentAsync(who, ct));
        }
        await transaction.CommitAsync(ct);
        db.ChangeTracker.Clear();
        log.LogInformation("Coins of {Player}: {Amount:+#;-#;0} for {Reason} ({Reference}), balance {Balance}", who.PlayerId, amount, reason, reference, after);
        return new CoinChange(CoinOutcome.Done, after);
    }

    private Task<int> CurrentAsync(CoinHolder who, CancellationToken ct) =>
        db.Set<CoinBalance>().AsNoTracking().Where(b => b.PlayerId == who.PlayerId).Select(b => b.Balance).SingleAsync(ct);

    /// <summary>Creates the balance row with its opening entry when the player has none; nothing otherwise.</summary>
    private async Task OpenAsync(CoinHolder who, int opening, CancellationToken ct)
    {
        var now = Now;
        var inserted = await db.Database.ExecuteSqlInterpolatedAsync(
            $"INSERT INTO \"CoinBalances\" (\"PlayerId\", \"IsGuest\", \"Balance\", \"UpdatedAtUnixMs\") VALUES ({who.PlayerId}, {who.IsGuest}, {opening}, {now}) ON CONFLICT (\"PlayerId\") DO NOTHING", ct);
        if (inserted == 0) return;
        db.Set<CoinLedgerEntry>().Add(new CoinLedgerEntry
        {
            PlayerId = who.PlayerId, IsGuest = who.IsGuest, Reason = CoinReasons.Opening, Amount = opening, BalanceAfter = opening, AtUnixMs = now,
        });
        await db.SaveChangesAsync(ct);
        db.ChangeTracker.Clear();
    }

    /// <summary>
    /// A new player starts with the default coins. An account from before the server kept coins starts with the coins its
    /// data record held, so nobody loses a balance in the change.
    /// </summary>
    private async Task<int> OpeningBalanceAsync(CoinHolder who, CancellationToken ct)
    {
        if (who.IsGuest) return CoinEconomy.DefaultCoins;
        var stored = await db.DataEntries.AsNoTracking().Where(d => d.AccountId == who.PlayerId && d.Key == ServerOwnedData.Coins)
            .Select(d => d.Value).SingleOrDefaultAsync(ct);
        return int.TryParse(stored, NumberStyles.None, CultureInfo.InvariantCulture, out var coins) ? coins : CoinEconomy.DefaultCoins;
    }
}
