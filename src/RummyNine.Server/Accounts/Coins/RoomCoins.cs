/*
 * Each call opens its own dependency-injection scope, resolves a CoinBank from it, awaits the
 * bank's answer and then disposes the scope, so no scoped service is shared between two calls.
 */
namespace RummyNine.Server.Accounts.Coins;

/// <summary>The bank as the room service uses it from its grains, which live outside any request's scope.</summary>
public interface IRoomCoins
{
    Task<CoinChange> ChangeAsync(CoinHolder who, int amount, string reason, string reference);

    Task<int> BalanceAsync(CoinHolder who);
}

public sealed class RoomCoins(IServiceScopeFactory scopes) : IRoomCoins
{
    public async Task<CoinChange> ChangeAsync(CoinHolder who, int amount, string reason, string reference)
    {
        await using var scope = scopes.CreateAsyncScope();
        // Returning the task without awaiting it would dispose the scope while the bank still
        // works in it.
        return await scope.ServiceProvider.GetRequiredService<CoinBank>().ChangeAsync(who, amount, reason, reference, CancellationToken.None);
    }

    public async Task<int> BalanceAsync(CoinHolder who)
    {
        await using var scope = scopes.CreateAsyncScope();
        return await scope.ServiceProvider.GetRequiredService<CoinBank>().BalanceAsync(who, CancellationToken.None);
    }
}
