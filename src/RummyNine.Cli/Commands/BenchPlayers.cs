/*
 * Registers a batch of accounts over HTTP and holds one open hub connection for each, for commands
 * that put load on the server. RegisterAsync returns tuples in the shape ConnectAsync takes;
 * ConnectAsync builds the connections and puts the ones that started into Players. Both split the
 * work among a given number of concurrent loops and collect results in a ConcurrentBag.
 * DisposeAsync closes the connections held in Players.
 */
using System.Collections.Concurrent;
using System.Net.Http.Json;
using System.Security.Cryptography;
using Microsoft.AspNetCore.SignalR.Client;
using RummyNine.Protocol.Account;
using RummyNine.Protocol.Presence;

namespace RummyNine.Cli.Commands;

/// <summary>Signed-in players for the presence load commands: accounts registered for the run, each with a hub connection.</summary>
public sealed class BenchPlayers : IAsyncDisposable
{
    public sealed record Player(string Name, string Email, string Token, HubConnection Hub);

    public List<Player> Players { get; } = new();

    /// <summary>
    /// Counts connections that did not start; refused registrations are only written to the error
    /// output. It is a field because Interlocked.Increment needs a reference to it.
    /// </summary>
    public int Failures;

    /// <summary>Registers <paramref name="count"/> accounts, <paramref name="concurrency"/> at a time.</summary>
    public static async Task<List<(string Name, string Email, string Token)>> RegisterAsync(HttpClient http, int count, int concurrency, TextWriter error, CancellationToken ct)
    {
        var run = Convert.ToHexString(RandomNumberGenerator.GetBytes(3)).ToLowerInvariant();
        // The bag keeps no order, so each entry carries its index for the sort at the end.
        var result = new ConcurrentBag<(int, string, string, string)>();
        var next = -1;
        await Task.WhenAll(Enumerable.Range(0, concurrency).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < count)
            {
                var name = $"lp{run}{i}";
                var email = $"{name}@example.com";
                using var response = await http.PostAsJsonAsync(AccountRoutes.Register, new RegisterRequest(name, name, email, "bench-password"), ct);
                if (!response.IsSuccessStatusCode)
                {
                    // A refused account is reported and skipped, so the returned list can be
                    // shorter than count.
                    error.WriteLine($"register {email}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync(ct)}");
                    continue;
                }
                var auth = (await response.Content.ReadFromJsonAsync<AuthResponse>(ct))!;
                result.Add((i, name, email, auth.SessionToken));
            }
        }));
        // Sorting by index restores the registration numbering; if number 1 of three was refused,
        // the list holds 0 and 2.
        return result.OrderBy(r => r.Item1).Select(r => (r.Item2, r.Item3, r.Item4)).ToList();
    }

    /// <summary>Connects every account to the hub, <paramref name="concurrency"/> at a time; <paramref name="configure"/> adds handlers before the start.</summary>
    public async Task ConnectAsync(Uri server, IEnumerable<(string Name, string Email, string Token)> accounts, int concurrency,
        Action<Player> configure, CancellationToken ct)
    {
        var queue = new ConcurrentQueue<(string Name, string Email, string Token)>(accounts);
        var connected = new ConcurrentBag<Player>();
        await Task.WhenAll(Enumerable.Range(0, concurrency).Select(async _ =>
        {
            while (queue.TryDequeue(out var a))
            {
                var address = new Uri(server, PresenceRoutes.HubAddress(a.Name, 0, "1", Convert.ToHexString(RandomNumberGenerator.GetBytes(6))));
                var token = a.Token;
                var hub = new HubConnectionBuilder().WithUrl(address, o =>
                {
                    o.AccessTokenProvider = () => Task.FromResult<string?>(token);
                    // The client accepts SkipNegotiation only when WebSockets is the sole
                    // transport, so these two settings must change together.
                    o.Transports = Microsoft.AspNetCore.Http.Connections.HttpTransportType.WebSockets;
                    o.SkipNegotiation = true;
                }).Build();
                // The client's default is 30 seconds without a server message; the longer limit
                // keeps a slow server under load from losing its connections.
                hub.ServerTimeout = TimeSpan.FromMinutes(2);
                var player = new Player(a.Name, a.Email, token, hub);
                // Handlers must be in place before the start, or messages sent right after
                // connecting could be missed. Several loops can call configure at once, so it must
                // not change shared state without synchronization.
                configure(player);
                try
                {
                    await hub.StartAsync(ct);
                    connected.Add(player);
                }
                catch (Exception)
                {
                    // A cancelled start lands here as well and counts as a failure. The hub is
                    // disposed at once because it never reaches Players, where DisposeAsync would
                    // find it.
                    Interlocked.Increment(ref Failures);
                    await hub.DisposeAsync();
                }
            }
        }));
        // A List is not thread-safe, so it is filled only after all loops have ended. The order is
        // that of the bag, not of the accounts.
        Players.AddRange(connected);
    }

    public async ValueTask DisposeAsync()
    {
        // The connections close concurrently; clearing the list afterwards makes a second disposal
        // do nothing.
        await Task.WhenAll(Players.Select(p => p.Hub.DisposeAsync().AsTask()));
        Players.Clear();
    }

    /// <summary>The value below which <paramref name="fraction"/> of the sorted samples lie.</summary>
    public static double Percentile(List<double> sorted, double fraction) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Count) - 1, 0, sorted.Count - 1)];
}
