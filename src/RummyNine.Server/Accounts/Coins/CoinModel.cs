/*
 * Maps balances, ledger entries and practice matches to their tables, keys and indexes.
 * CoinSchemaUpgrade picks tables out of this model by the names below, so a mapping change also
 * alters what an upgrade creates.
 */
using Microsoft.EntityFrameworkCore;

namespace RummyNine.Server.Accounts.Coins;

/// <summary>The coin tables of the account database.</summary>
public static class CoinModel
{
    /// <summary>
    /// CoinBank's raw INSERT spells out this name, so rename both together.
    /// </summary>
    public const string BalancesTable = "CoinBalances";
    public const string LedgerTable = "CoinLedger";
    public const string PracticeTable = "PracticeMatches";

    public static void Configure(ModelBuilder model)
    {
        model.Entity<CoinBalance>(e =>
        {
            e.ToTable(BalancesTable);
            // The INSERT's ON CONFLICT clause needs this key to open a balance just once.
            e.HasKey(b => b.PlayerId);
            e.Property(b => b.PlayerId).HasMaxLength(64);
        });
        model.Entity<CoinLedgerEntry>(e =>
        {
            e.ToTable(LedgerTable);
            e.HasKey(l => l.Id);
            e.Property(l => l.PlayerId).HasMaxLength(64);
            e.Property(l => l.Reason).HasMaxLength(32);
            e.Property(l => l.Reference).HasMaxLength(160);
            // Several empty references are allowed on both databases: NULLs never collide in a unique index.
            e.HasIndex(l => new { l.PlayerId, l.Reference }).IsUnique();
            // Fits the daily advert count: equal player and reason, then a time range.
            e.HasIndex(l => new { l.PlayerId, l.Reason, l.AtUnixMs });
        });
        model.Entity<PracticeMatch>(e =>
        {
            e.ToTable(PracticeTable);
            e.HasKey(p => p.Ticket);
            e.Property(p => p.Ticket).HasMaxLength(64);
            e.Property(p => p.PlayerId).HasMaxLength(64);
            e.Property(p => p.Table).HasMaxLength(1024);
        });
    }
}
