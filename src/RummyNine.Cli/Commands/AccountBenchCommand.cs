/*
 * Measures, in order, the cost of one local password hash, the rate of concurrent sign-ins and the
 * rate of concurrent data writes against a running server. The phases share one HttpClient and one
 * list of sessions: registration fills it one account at a time, the sign-in phase reads only the
 * emails, a second pass replaces the tokens, and the write phase sends them. MeasureAsync drives
 * both timed phases by handing operation numbers to a fixed number of workers. The exit code is 1
 * when a registration is refused or a timed operation reports failure, otherwise 0.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Security.Cryptography;
using RummyNine.Game.Localization;
using RummyNine.Protocol.Account;

namespace RummyNine.Cli.Commands;

/// <summary>
/// <c>account-bench [--server URL] [--accounts N] [--logins N] [--writes N] [--concurrency C]</c>: measures sign-ins
/// and data writes per second against a running server (start it with the per-address limit off:
/// <c>dotnet run --project src/RummyNine.Server -- --Accounts:AuthRequestsPerMinutePerAddress=0</c>), and the cost
/// of one password hash with the server's hasher settings (PBKDF2-HMAC-SHA512, 100,000 iterations).
/// </summary>
public sealed class AccountBenchCommand : ICliCommand
{
    public Command Create()
    {
        var server = new Option<string>("--server") { Description = T("CliAccountBench.Key2"), DefaultValueFactory = _ => "http://127.0.0.1:5080" };
        var accounts = new Option<int>("--accounts") { Description = T("CliAccountBench.Key3"), DefaultValueFactory = _ => 8 };
        var logins = new Option<int>("--logins") { Description = T("CliAccountBench.Key4"), DefaultValueFactory = _ => 200 };
        var writes = new Option<int>("--writes") { Description = T("CliAccountBench.Key5"), DefaultValueFactory = _ => 2000 };
        var concurrency = new Option<int>("--concurrency") { Description = T("CliAccountBench.Key6"), DefaultValueFactory = _ => Environment.ProcessorCount };
        var command = new Command("account-bench", T("CliAccountBench.Key1")) { server, accounts, logins, writes, concurrency };
        command.SetAction(async (parse, cancellationToken) =>
        {
            var output = parse.InvocationConfiguration.Output;
            var error = parse.InvocationConfiguration.Error;
            // With no workers MeasureAsync would run nothing and still report a rate, and with no
            // accounts the modulo by sessions.Count below would divide by zero, so both are at
            // least 1.
            var workers = Math.Max(1, parse.GetValue(concurrency));
            var accountCount = Math.Max(1, parse.GetValue(accounts));

            // The hashes run one after another on this thread, each with a new salt, so the
            // printed figure is the mean milliseconds of one hash without any parallel work.
            var hashes = 20;
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < hashes; i++) Rfc2898DeriveBytes.Pbkdf2("benchmark-password", RandomNumberGenerator.GetBytes(16), 100_000, HashAlgorithmName.SHA512, 32);
            output.WriteLine(Format("CliAccountBench.Key7", watch.Elapsed.TotalMilliseconds / hashes));

            using var http = new HttpClient { BaseAddress = new Uri(parse.GetValue(server)!), Timeout = TimeSpan.FromSeconds(60) };
            // Eight random hex digits go into each name and email, so a new run does not collide
            // with accounts that earlier runs left on the server.
            var run = Convert.ToHexString(RandomNumberGenerator.GetBytes(4));
            var sessions = new List<(string Email, string Token)>();
            for (var i = 0; i < accountCount; i++)
            {
                var email = $"bench-{run}-{i}@example.com";
                // Registration is not timed. The first refusal ends the run, because the later
                // phases need a session for every account.
                var response = await http.PostAsJsonAsync(AccountRoutes.Register, new RegisterRequest($"bench{run}{i}", $"bench{run}{i}", email, "benchmark-password"), cancellationToken);
                if (!response.IsSuccessStatusCode)
                {
                    error.WriteLine(Format("CliAccountBench.Key8", (int)response.StatusCode, await response.Content.ReadAsStringAsync(cancellationToken)));
                    return 1;
                }
                sessions.Add((email, (await response.Content.ReadFromJsonAsync<AuthResponse>(cancellationToken))!.SessionToken));
            }

            // Operation i signs in to account i modulo the account count: with 8 accounts,
            // operations 0, 8 and 16 all use account 0. The workers only read the list, so they
            // can share it without a lock.
            var loginRate = await MeasureAsync(parse.GetValue(logins), workers, async i =>
            {
                var (email, _) = sessions[i % sessions.Count];
                var response = await http.PostAsJsonAsync(AccountRoutes.Login, new LoginRequest(email, "benchmark-password"), cancellationToken);
                // A refused sign-in counts as a failure and the run goes on; an exception, such as
                // a timeout, passes through MeasureAsync and ends the command.
                return response.IsSuccessStatusCode;
            });
            output.WriteLine(Format("CliAccountBench.Key9", loginRate.PerSecond, loginRate.Failures, workers));

            // Many sign-ins retire each account's oldest sessions: take a fresh one per account for the writes.
            for (var i = 0; i < sessions.Count; i++)
            {
                // This pass is sequential and untimed, and it finishes before the write workers
                // start, so they see only the new tokens.
                var response = await http.PostAsJsonAsync(AccountRoutes.Login, new LoginRequest(sessions[i].Email, "benchmark-password"), cancellationToken);
                sessions[i] = (sessions[i].Email, (await response.Content.ReadFromJsonAsync<AuthResponse>(cancellationToken))!.SessionToken);
            }

            var writeRate = await MeasureAsync(parse.GetValue(writes), workers, async i =>
            {
                var (_, token) = sessions[i % sessions.Count];
                // An HttpRequestMessage can be sent only once, so each write builds its own. The
                // values follow the operation number: i = 5 writes Coins 5 and MatchesPlayed 2.
                using var request = new HttpRequestMessage(HttpMethod.Patch, AccountRoutes.Data)
                {
                    Content = JsonContent.Create(new UpdateDataRequest(new Dictionary<string, string?>
                    {
                        ["Coins"] = i.ToString(CultureInfo.InvariantCulture),
                        ["MatchesPlayed"] = (i / 2).ToString(CultureInfo.InvariantCulture),
                    })),
                };
                // The token differs per account, so it goes on the request and not on the default
                // headers of the client that all workers share.
                request.Headers.Authorization = new("Bearer", token);
                using var response = await http.SendAsync(request, cancellationToken);
                return response.IsSuccessStatusCode;
            });
            output.WriteLine(Format("CliAccountBench.Key10", writeRate.PerSecond, writeRate.Failures, workers));
            return loginRate.Failures + writeRate.Failures == 0 ? 0 : 1;
        });
        return command;
    }

    /// <summary>
    /// Calls the operation once for each number from 0 to count - 1, spread over the workers. The
    /// rate covers failed operations too: 200 calls in 4 seconds give 50 per second however many of
    /// them failed.
    /// </summary>
    private static async Task<(double PerSecond, int Failures)> MeasureAsync(int count, int workers, Func<int, Task<bool>> operation)
    {
        // Increment returns the new value, so starting at -1 makes 0 the first number handed out.
        // Each worker stops on its first number past the end: with count 3 and two workers, 0, 1
        // and 2 are run, and 3 and 4 end the loops.
        var next = -1;
        var failures = 0;
        var watch = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, workers).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < count)
            {
                // Workers may resume on different threads after the await, so the shared count
                // needs an atomic increment.
                if (!await operation(i)) Interlocked.Increment(ref failures);
            }
        }));
        return (count / watch.Elapsed.TotalSeconds, failures);
    }

    private static string T(string key) => LocalizationManager.Localize(key);

    private static string Format(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, T(key), args);
}
