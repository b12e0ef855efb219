/*
 * Sends sign-in requests to a running test server and judges it by status codes, by the number of
 * password hashes checked and by the number of SQL commands run. xUnit builds a new instance of
 * the class for each test, so InitializeAsync gives each one its own server, with two probes
 * placed inside it: a command interceptor on the account database and a counting wrapper around
 * the real password hasher. The server's request threads raise those counts while the test reads
 * them, so both use atomic operations, and a test resets them just before the part it measures.
 * Lock windows and session ages pass by advancing server.Clock, not by waiting.
 */
using System.Data.Common;
using System.Net;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Identity;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Diagnostics;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using RummyNine.Protocol.Account;
using RummyNine.Server.Accounts.Data;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Accounts;

/// <summary>The sign-in lock, saved-token sign-ins and the session's fixed end, tried as an attacker would.</summary>
public sealed class SignInHardeningTests : IAsyncLifetime
{
    private readonly CommandCounter commands = new();
    private readonly CountingHasher checks = new();
    /// <summary>
    /// Null only until InitializeAsync has run, which xUnit awaits before the test method.
    /// </summary>
    private AccountTestServer server = null!;

    public async Task InitializeAsync() => server = await AccountTestServer.StartAsync(
        services: s =>
        {
            // Adds to the options the server already sets for this context, so its provider and
            // connection stay in use.
            s.ConfigureDbContext<AccountDbContext>(o => o.AddInterceptors(commands));
            // The existing registration is removed first, leaving the counting hasher as the only
            // one the container can hand out.
            s.RemoveAll<IPasswordHasher<Account>>();
            s.AddSingleton<IPasswordHasher<Account>>(checks);
        });

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Sends either a password or a session token; whichever the caller leaves out goes as null.
    /// </summary>
    private Task<HttpResponseMessage> LoginAsync(string email, string? password = null, string? token = null) =>
        server.Http.PostAsJsonAsync(AccountRoutes.Login, new LoginRequest(email, password, token));

    [Fact]
    public async Task Made_up_session_tokens_neither_lock_the_account_nor_shut_out_its_saved_token()
    {
        var saved = await server.RegisterAsync("amy", "amy@example.com");
        // Eight is more than the five wrong passwords that lock an account below, so if bad tokens
        // counted towards the lock, the right password in the next step would be answered Locked.
        for (var i = 0; i < 8; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await LoginAsync("amy@example.com", token: $"made-up-{i}")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await LoginAsync("amy@example.com", "secret1")).StatusCode);

        // Locked for passwords, the device's own saved sign-in still works.
        for (var i = 0; i < 5; i++) await LoginAsync("amy@example.com", "bad-guess");
        // The password is the right one here, so the refusal can only come from the lock.
        Assert.Equal(HttpStatusCode.Locked, (await LoginAsync("amy@example.com", "secret1")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await LoginAsync("amy@example.com", token: saved.SessionToken)).StatusCode);
    }

    [Fact]
    public async Task Parallel_guesses_get_at_most_five_checks_per_lock_window_and_a_late_right_password_waits_it_out()
    {
        await server.RegisterAsync("ben", "ben@example.com");
        // Separate clients, so every guess travels on its own connection at the same time.
        var clients = Enumerable.Range(0, 31).Select(_ => new HttpClient { BaseAddress = server.BaseAddress }).ToList();
        try
        {
            // Client 0 is kept back for the right password, leaving 30 guesses. ToList starts them
            // all at once and keeps the tasks; a lazy query would post them again when WhenAll
            // enumerates it after WhenAny.
            var guesses = clients.Skip(1).Select((c, i) => c.PostAsJsonAsync(AccountRoutes.Login, new LoginRequest("ben@example.com", $"guess-{i}"))).ToList();
            // Once one guess has been answered every other one has arrived: the right password is then one guess too many.
            await Task.WhenAny(guesses);
            var right = await clients[0].PostAsJsonAsync(AccountRoutes.Login, new LoginRequest("ben@example.com", "secret1"));
            Assert.Equal(HttpStatusCode.Locked, right.StatusCode);
            var answers = (await Task.WhenAll(guesses)).Select(r => r.StatusCode).ToList();
            Assert.True(answers.Count(s => s == HttpStatusCode.Unauthorized) <= 5, string.Join(", ", answers));
            // Rules out a server error or any other status among the parallel answers, which the
            // count above would not notice.
            Assert.All(answers, s => Assert.Contains(s, new[] { HttpStatusCode.Unauthorized, HttpStatusCode.Locked }));

            // The next window allows five more, and no more.
            server.Clock.Advance(TimeSpan.FromMinutes(6));
            // Twenty wrong guesses at once, again on separate connections. ToList on the outcome
            // lets the statuses be both counted and printed.
            var second = (await Task.WhenAll(clients.Take(20).Select((c, i) => c.PostAsJsonAsync(AccountRoutes.Login,
                new LoginRequest("ben@example.com", $"again-{i}"))))).Select(r => r.StatusCode).ToList();
            Assert.True(second.Count(s => s == HttpStatusCode.Unauthorized) <= 5, string.Join(", ", second));
        }
        finally
        {
            clients.ForEach(c => c.Dispose());
        }
    }

    [Fact]
    public async Task Bursts_of_thirty_with_the_right_password_among_them_get_at_most_five_checks_each()
    {
        await server.RegisterAsync("cleo", "cleo@example.com");
        // The right password is now answered about 300 ms before wrong ones checked beside it. If
        // that success cleared the failure count in the middle of a burst, more guesses would get
        // through and raise checks.Count.
        checks.SlowOnWrong = true;
        var clients = Enumerable.Range(0, 30).Select(_ => new HttpClient { BaseAddress = server.BaseAddress }).ToList();
        try
        {
            for (var burst = 0; burst < 8; burst++)
            {
                // The count runs on across requests, so each burst has to start from zero.
                checks.Reset();
                // Moves the right password through the list: position 0 in burst 0, 3 in burst 1,
                // up to 21 in burst 7. The remainder keeps the index inside the 30 clients if more
                // bursts are added.
                var right = burst * 3 % 30;
                var answers = (await Task.WhenAll(clients.Select((c, i) => c.PostAsJsonAsync(AccountRoutes.Login,
                    new LoginRequest("cleo@example.com", i == right ? "secret1" : $"guess-{burst}-{i}"))))).Select(r => r.StatusCode).ToList();
                // Counted in the hasher itself, so a password that was checked but still answered
                // Locked is included; the next assertion sees only the answers.
                Assert.True(checks.Count <= 5, $"burst {burst}: {checks.Count} passwords checked ({string.Join(", ", answers)})");
                Assert.True(answers.Count(a => a is HttpStatusCode.OK or HttpStatusCode.Unauthorized) <= 5, string.Join(", ", answers));
                // Moves past the lock, so that the next burst is measured in a window of its own.
                server.Clock.Advance(TimeSpan.FromMinutes(6));
            }
        }
        finally
        {
            clients.ForEach(c => c.Dispose());
        }
    }

    [Fact]
    public async Task A_made_up_token_costs_the_same_work_for_a_known_and_an_unknown_email()
    {
        await server.RegisterAsync("cleo", "cleo@example.com");
        // Returns the number of SQL commands one refused token sign-in costs for the given
        // address.
        async Task<int> CommandsOf(string email)
        {
            // The first request may do one-time work, so it runs before the reset and stays out of
            // the count.
            await LoginAsync(email, token: "warm-up");
            commands.Reset();
            Assert.Equal(HttpStatusCode.Unauthorized, (await LoginAsync(email, token: "made-up-token")).StatusCode);
            return commands.Count;
        }
        var known = await CommandsOf("cleo@example.com");
        var unknown = await CommandsOf("nobody@example.com");
        // Unequal counts would let a caller tell from the work done whether an address is
        // registered.
        Assert.Equal(known, unknown);
    }

    [Fact]
    public async Task A_session_ends_at_its_fixed_age_however_often_it_is_renewed()
    {
        var saved = await server.RegisterAsync("dora", "dora@example.com");
        // Four rounds, at days 20, 40, 60 and 80. Each sign-in comes 20 days after the last use
        // and must still succeed.
        for (var day = 20; day < 90; day += 20)
        {
            server.Clock.Advance(TimeSpan.FromDays(20));
            Assert.Equal(HttpStatusCode.OK, (await LoginAsync("dora@example.com", token: saved.SessionToken)).StatusCode);
        }
        // Day 80 plus 11 is day 91. The last use is only 11 days back, less than the 20-day gaps
        // accepted above, so the refusal comes from the session's total age and not from idleness.
        server.Clock.Advance(TimeSpan.FromDays(11));
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, AccountRoutes.Data, saved.SessionToken)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await LoginAsync("dora@example.com", token: saved.SessionToken)).StatusCode);
    }

    [Fact]
    public async Task Signing_out_everywhere_ends_every_session_of_the_account_and_no_other()
    {
        var first = await server.RegisterAsync("ella", "ella@example.com");
        // Registering opened the first session; this password sign-in opens a second one for the
        // same account.
        var second = (await (await LoginAsync("ella@example.com", "secret1")).Content.ReadFromJsonAsync<AuthResponse>())!;
        var other = await server.RegisterAsync("finn", "finn@example.com");

        Assert.Equal(HttpStatusCode.NoContent, (await server.SendAsync(HttpMethod.Post, AccountRoutes.LogoutEverywhere, first.SessionToken)).StatusCode);
        foreach (var token in new[] { first.SessionToken, second.SessionToken })
            Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, AccountRoutes.Data, token)).StatusCode);
        // The control: an unrelated account's session has to survive.
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, AccountRoutes.Data, other.SessionToken)).StatusCode);
    }

    /// <summary>Counts the SQL commands the server runs.</summary>
    /// <summary>
    /// The real hasher, counting the passwords it checks against a stored hash. With <see cref="SlowOnWrong"/> a wrong
    /// password's check ends later, so the right one among parallel guesses is answered first (as it may be on any server).
    /// </summary>
    private sealed class CountingHasher : IPasswordHasher<Account>
    {
        private readonly PasswordHasher<Account> inner = new();
        private int count;

        public int Count => Volatile.Read(ref count);

        public void Reset() => Interlocked.Exchange(ref count, 0);

        /// <summary>
        /// Set by the test and read on the server's request threads, hence volatile.
        /// </summary>
        public volatile bool SlowOnWrong;

        public string HashPassword(Account user, string password) => inner.HashPassword(user, password);

        public PasswordVerificationResult VerifyHashedPassword(Account user, string hashedPassword, string providedPassword)
        {
            // Counts before the slow hashing, so a check still in progress is already included.
            Interlocked.Increment(ref count);
            var verdict = inner.VerifyHashedPassword(user, hashedPassword, providedPassword);
            // Delays only the answer; the verdict itself stays the real hasher's.
            if (SlowOnWrong && verdict == PasswordVerificationResult.Failed) Thread.Sleep(300);
            return verdict;
        }
    }

    /// <summary>
    /// Counts commands as EF Core is about to run them, through the asynchronous reader, non-query
    /// and scalar hooks. Commands run through synchronous calls are not counted. Each override
    /// hands the result on unchanged, so the command still executes.
    /// </summary>
    private sealed class CommandCounter : DbCommandInterceptor
    {
        private int count;

        public int Count => Volatile.Read(ref count);

        public void Reset() => Interlocked.Exchange(ref count, 0);

        public override ValueTask<InterceptionResult<DbDataReader>> ReaderExecutingAsync(DbCommand command, CommandEventData eventData,
            InterceptionResult<DbDataReader> result, CancellationToken cancellationToken = default)
        {
            Interlocked.Increment(ref count);
            return base.ReaderExecutingAsync(command, eventData, result, cancellationToken);
        }

        public override ValueTask<InterceptionResult<int>> NonQueryExecutingAsync(DbCommand command, CommandEventData eventData,
            InterceptionResult<int> result, CancellationToken cancellationToken = default)
        {
            Interlocked.Increment(ref count);
            return base.NonQueryExecutingAsync(command, eventData, result, cancellationToken);
        }

        public override ValueTask<InterceptionResult<object>> ScalarExecutingAsync(DbCommand command, CommandEventData eventData,
            InterceptionResult<object> result, CancellationToken cancellationToken = default)
        {
            Interlocked.Increment(ref count);
            return base.ScalarExecutingAsync(command, eventData, result, cancellationToken);
        }
    }
}
