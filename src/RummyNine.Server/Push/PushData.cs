using Microsoft.EntityFrameworkCore;

namespace RummyNine.Server.Push;

/// <summary>A stored push message: for one account, or for every account that existed when it was sent.</summary>
public sealed class StoredPushMessage
{
    public long Id { get; set; }

    /// <summary>The account it is for; null for every account.</summary>
    public string? AccountId { get; set; }

    public string Title { get; set; } = "";
    public string Body { get; set; } = "";
    public int Coins { get; set; }
    public long CreatedAtUnixMs { get; set; }
}

/// <summary>One account's use of a message: stored on a device (acknowledged) and its coins collected, each at most once.</summary>
public sealed class PushReceipt
{
    public long MessageId { get; set; }
    public string AccountId { get; set; } = "";
    public long? AcknowledgedAtUnixMs { get; set; }
    public long? CollectedAtUnixMs { get; set; }
}

public sealed class PushDbContext(DbContextOptions<PushDbContext> options) : DbContext(options)
{
    public DbSet<StoredPushMessage> Messages => Set<StoredPushMessage>();
    public DbSet<PushReceipt> Receipts => Set<PushReceipt>();

    protected override void OnModelCreating(ModelBuilder model)
    {
        model.Entity<StoredPushMessage>(e =>
        {
            e.ToTable("PushMessages");
            e.HasKey(m => m.Id);
            e.Property(m => m.AccountId).HasMaxLength(64);
            e.Property(m => m.Title).HasMaxLength(Protocol.Presence.PushLimits.MaxTitleLength);
            e.Property(m => m.Body).HasMaxLength(Protocol.Presence.PushLimits.MaxBodyLength);
            e.HasIndex(m => m.AccountId);
        });
        model.Entity<PushReceipt>(e =>
        {
            e.ToTable("PushReceipts");
            e.HasKey(r => new { r.MessageId, r.AccountId });
            e.Property(r => r.AccountId).HasMaxLength(64);
            e.HasIndex(r => r.AccountId);
        });
    }
}
