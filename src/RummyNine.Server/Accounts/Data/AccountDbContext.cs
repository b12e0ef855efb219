/*
 * Maps accounts and everything that hangs on them to tables through EF Core. Data entries,
 * statistics, sessions and recovery tickets point at an account by foreign key, while the coin
 * tables are configured by CoinModel and reached through Set. AccountDatabaseInitializer creates
 * the schema from this model only where no tables exist, so a change here also needs an upgrade
 * step and a higher CurrentSchemaVersion to reach existing databases.
 */
using Microsoft.EntityFrameworkCore;

namespace RummyNine.Server.Accounts.Data;

/// <summary>Accounts, their data records, statistics, sessions, recovery links, and the coin balances with their ledger.</summary>
public sealed class AccountDbContext(DbContextOptions<AccountDbContext> options) : DbContext(options)
{
    public DbSet<Account> Accounts => Set<Account>();
    public DbSet<AccountDataEntry> DataEntries => Set<AccountDataEntry>();
    public DbSet<AccountStatistic> Statistics => Set<AccountStatistic>();
    public DbSet<AccountSession> Sessions => Set<AccountSession>();
    public DbSet<RecoveryTicket> RecoveryTickets => Set<RecoveryTicket>();
    public DbSet<SchemaInfo> SchemaInfo => Set<SchemaInfo>();

    protected override void OnModelCreating(ModelBuilder model)
    {
        model.Entity<Account>(e =>
        {
            e.HasKey(a => a.Id);
            e.Property(a => a.Id).HasMaxLength(16);
            e.Property(a => a.Email).HasMaxLength(Protocol.Account.AccountLimits.MaxEmailLength);
            e.HasIndex(a => a.Email).IsUnique();
            e.Property(a => a.Username).HasMaxLength(Protocol.Account.AccountLimits.MaxNameLength);
            e.Property(a => a.NormalizedUsername).HasMaxLength(Protocol.Account.AccountLimits.MaxNameLength);
            // Uniqueness rests on the normalized name alone: "Anna" and "ANNA" are both kept as
            // ANNA, so the second insert fails.
            e.HasIndex(a => a.NormalizedUsername).IsUnique();
            e.Property(a => a.DisplayName).HasMaxLength(Protocol.Account.AccountLimits.MaxNameLength);
            e.Property(a => a.AvatarUrl).HasMaxLength(Protocol.Account.AccountLimits.MaxAvatarUrlLength);
        });
        model.Entity<AccountDataEntry>(e =>
        {
            e.HasKey(d => new { d.AccountId, d.Key });
            e.Property(d => d.Key).HasMaxLength(Protocol.Account.AccountLimits.MaxDataKeyLength);
            // Deleting an account deletes these rows too; the relation has no navigation property
            // on either side.
            e.HasOne<Account>().WithMany().HasForeignKey(d => d.AccountId).OnDelete(DeleteBehavior.Cascade);
        });
        model.Entity<AccountStatistic>(e =>
        {
            e.HasKey(s => new { s.AccountId, s.Name });
            e.Property(s => s.Name).HasMaxLength(Protocol.Account.AccountLimits.MaxStatisticNameLength);
            // Serves leaderboards: the rows of one statistic lie together, already ordered by
            // value.
            e.HasIndex(s => new { s.Name, s.Value });
            e.HasOne<Account>().WithMany().HasForeignKey(s => s.AccountId).OnDelete(DeleteBehavior.Cascade);
        });
        model.Entity<AccountSession>(e =>
        {
            e.HasKey(s => s.TokenHash);
            // The primary key is the token hash, so finding the sessions of one account needs this
            // index.
            e.HasIndex(s => s.AccountId);
            e.HasOne<Account>().WithMany().HasForeignKey(s => s.AccountId).OnDelete(DeleteBehavior.Cascade);
        });
        model.Entity<RecoveryTicket>(e =>
        {
            e.HasKey(t => t.TokenHash);
            e.HasIndex(t => t.AccountId);
            e.HasOne<Account>().WithMany().HasForeignKey(t => t.AccountId).OnDelete(DeleteBehavior.Cascade);
        });
        Coins.CoinModel.Configure(model);
        model.Entity<SchemaInfo>(e =>
        {
            e.HasKey(s => s.Id);
            // The Id comes from the object, 1 by default, so a second row with the default Id
            // breaks the primary key.
            e.Property(s => s.Id).ValueGeneratedNever();
        });
    }
}
