using Microsoft.EntityFrameworkCore;
using RummyNine.Protocol.Presence;
using RummyNine.Server.Accounts.Data;

namespace RummyNine.Server.Push;

/// <summary>
/// The stored push messages and what each account did with them. A message to everyone is for the accounts
/// that existed when it was sent. Coins are handed out once per account and message, whichever device asks.
/// </summary>
public sealed class PushStore(PushDbContext db, AccountDbContext accounts, TimeProvider time, Accounts.Coins.CoinBank bank)
{
    /// <summary>Most stored messages handed to one connection at once.</summary>
    public const int MaxPendingPerConnection = 50;

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    public async Task<StoredPushMessage> CreateAsync(string? accountId, string title, string body, int coins, CancellationToken ct)
    {
        var message = new StoredPushMessage { AccountId = accountId, Title = title, Body = body, Coins = coins, CreatedAtUnixMs = Now };
        db.Messages.Add(message);
        await db.SaveChangesAsync(ct);
        return message;
    }

    /// <summary>The messages for the account that no device of it has stored yet, oldest first.</summary>
    public async Task<List<PushMessage>> PendingForAsync(string accountId, DateTimeOffset accountCreatedAt, CancellationToken ct)
    {
        var since = accountCreatedAt.ToUnixTimeMilliseconds();
        var acknowledged = db.Receipts.Where(r => r.AccountId == accountId && r.AcknowledgedAtUnixMs != null).Select(r => r.MessageId);
        return await db.Messages.AsNoTracking()
            .Where(m => (m.AccountId == accountId || (m.AccountId == null && m.CreatedAtUnixMs >= since)) && !acknowledged.Contains(m.Id))
            .OrderBy(m => m.Id)
            .Take(MaxPendingPerConnection)
            .Select(m => new PushMessage(m.Id, m.Title, m.Body, m.Coins))
            .ToListAsync(ct);
    }

    public async Task AcknowledgeAsync(string accountId, long messageId, CancellationToken ct)
    {
        if (await MessageForAsync(accountId, messageId, ct) is null) return;
        await EnsureReceiptAsync(accountId, messageId, ct);
        await db.Receipts.Where(r => r.MessageId == messageId && r.AccountId == accountId && r.AcknowledgedAtUnixMs == null)
            .ExecuteUpdateAsync(u => u.SetProperty(r => r.AcknowledgedAtUnixMs, Now), ct);
    }

    /// <summary>
    /// The message's coins the first time the account collects them, credited to its balance; 0 after that, and for a
    /// message not its own. The ledger's reference to the message is what makes it once: of two devices collecting at
    /// once, exactly one is paid.
    /// </summary>
    public async Task<int> CollectAsync(string accountId, long messageId, CancellationToken ct)
    {
        var message = await MessageForAsync(accountId, messageId, ct);
        if (message is null || message.Coins <= 0) return 0;
        var paid = await bank.ChangeAsync(Accounts.Coins.CoinHolder.Account(accountId), message.Coins, Accounts.Coins.CoinReasons.PushGift,
            "push:" + messageId.ToString(System.Globalization.CultureInfo.InvariantCulture), ct);
        if (!paid.Done) return 0;
        await EnsureReceiptAsync(accountId, messageId, ct);
        await db.Receipts.Where(r => r.MessageId == messageId && r.AccountId == accountId && r.CollectedAtUnixMs == null)
            .ExecuteUpdateAsync(u => u.SetProperty(r => r.CollectedAtUnixMs, Now), ct);
        return message.Coins;
    }

    private async Task<StoredPushMessage?> MessageForAsync(string accountId, long messageId, CancellationToken ct)
    {
        var message = await db.Messages.AsNoTracking().SingleOrDefaultAsync(m => m.Id == messageId, ct);
        if (message is null) return null;
        if (message.AccountId is not null) return message.AccountId == accountId ? message : null;
        var createdAt = await accounts.Accounts.AsNoTracking().Where(a => a.Id == accountId).Select(a => (long?)a.CreatedAtUnixMs).SingleOrDefaultAsync(ct);
        return createdAt is not null && message.CreatedAtUnixMs >= createdAt ? message : null;
    }

    private async Task EnsureReceiptAsync(string accountId, long messageId, CancellationToken ct)
    {
        if (await db.Receipts.AnyAsync(r => r.MessageId == messageId && r.AccountId == accountId, ct)) return;
        db.Receipts.Add(new PushReceipt { MessageId = messageId, AccountId = accountId });
        try
        {
            await db.SaveChangesAsync(ct);
        }
        catch (DbUpdateException)
        {
            // Another device of the account made the row first.
        }
        finally
        {
            db.ChangeTracker.Clear();
        }
    }
}
