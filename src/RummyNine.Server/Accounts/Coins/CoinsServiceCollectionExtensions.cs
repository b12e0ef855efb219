/*
 * Binds the coin options and registers the coin services, scoped or singleton by the state they
 * hold.
 */
namespace RummyNine.Server.Accounts.Coins;

/// <summary>Composition of the coin services; part of the account service.</summary>
public static class CoinsServiceCollectionExtensions
{
    public static IServiceCollection AddCoins(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddOptions<CoinOptions>().Bind(configuration.GetSection(CoinOptions.SectionName));
        services.AddScoped<CoinBank>();
        // Holds an AccountDbContext, which cannot serve concurrent calls, so it must not become a
        // singleton.
        services.AddScoped<PlayerStatistics>();
        services.AddScoped<ServerOwnedRecord>();
        services.AddScoped<CoinService>();
        services.AddScoped<AccountProfileReader>();
        services.AddSingleton<TestStoreReceipts>();
        services.AddSingleton<IRoomCoins, RoomCoins>();
        // A singleton cannot inject the scoped CoinBank and PlayerStatistics, so SettleAsync
        // resolves both from a scope it opens per call.
        services.AddSingleton<IMatchSettlement, MatchSettlement>();
        return services;
    }
}
