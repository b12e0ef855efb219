/*
 * Registers accounts through a room test server's HTTP routes and reads their coins and prizes
 * straight from its services. Register gives back the ID and session token of a new account;
 * BalanceOf takes such an ID, and PrizesOf takes the pairs as they are. Both readers open a
 * service scope of their own per call, so nothing tracked by an earlier read is reused.
 */
using System.Net.Http.Json;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using RummyNine.Protocol.Account;
using RummyNine.Server.Accounts.Coins;
using RummyNine.Server.Accounts.Data;
using RummyNine.Server.Tests.Rooms;

namespace RummyNine.Server.Tests.Coins;

/// <summary>Accounts of a room test server for whole online matches: registered through its routes, their coins read from its bank and ledger.</summary>
internal static class SignedInPlayers
{
    public static async Task<(string Id, string Token)> Register(RoomTestServer server, string name)
    {
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var response = await http.PostAsJsonAsync(AccountRoutes.Register, new RegisterRequest(name, name, $"{name}@example.com", "secret1"));
        response.EnsureSuccessStatusCode();
        var auth = (await response.Content.ReadFromJsonAsync<AuthResponse>())!;
        return (auth.PlayerId, auth.SessionToken);
    }

    public static async Task<int> BalanceOf(RoomTestServer server, string id)
    {
        await using var scope = server.Services.CreateAsyncScope();
        return await scope.ServiceProvider.GetRequiredService<CoinBank>().BalanceAsync(CoinHolder.Account(id), default);
    }

    /// <summary>How many prizes the ledger holds for these players.</summary>
    public static async Task<int> PrizesOf(RoomTestServer server, IEnumerable<(string Id, string Token)> players)
    {
        await using var scope = server.Services.CreateAsyncScope();
        // The IDs are taken out first because the query can translate a list of strings into a
        // membership test, but not the tuples.
        var ids = players.Select(p => p.Id).ToList();
        return await scope.ServiceProvider.GetRequiredService<AccountDbContext>().Set<CoinLedgerEntry>()
            .CountAsync(e => ids.Contains(e.PlayerId) && e.Reason == CoinReasons.Prize);
    }
}
