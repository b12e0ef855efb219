using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Metadata;
using Microsoft.EntityFrameworkCore.Migrations;
using Microsoft.EntityFrameworkCore.Migrations.Operations;
using RummyNine.Server.Accounts.Data;

namespace RummyNine.Server.Accounts.Coins;

/// <summary>
/// Tables added to a database made before them: schema version 2 the coin tables, made before the server kept coins;
/// version 3 the practice matches, made before the server checked their results. Their SQL is what the model gives for
/// the database in use (the same statements a new database is created with), so SQLite and PostgreSQL both come out
/// exactly as a new database of either would.
/// </summary>
public static class CoinSchemaUpgrade
{
    public static Task ApplyAsync(AccountDbContext db, CancellationToken ct) => CreateTablesAsync(db, [CoinModel.BalancesTable, CoinModel.LedgerTable], ct);

    public static Task AddPracticeMatchesAsync(AccountDbContext db, CancellationToken ct) => CreateTablesAsync(db, [CoinModel.PracticeTable], ct);

    private static async Task CreateTablesAsync(AccountDbContext db, string[] tables, CancellationToken ct)
    {
        var model = db.GetService<IDesignTimeModel>().Model;
        var operations = db.GetService<IMigrationsModelDiffer>().GetDifferences(null, model.GetRelationalModel())
            .Where(op => op switch
            {
                CreateTableOperation t => tables.Contains(t.Name),
                CreateIndexOperation i => tables.Contains(i.Table),
                _ => false,
            })
            .ToList();
        foreach (var command in db.GetService<IMigrationsSqlGenerator>().Generate(operations, model))
            await db.Database.ExecuteSqlRawAsync(command.CommandText, ct);
    }
}
