using System.Text.RegularExpressions;

namespace RummyNine.Server.Tests.Cluster;

/// <summary>
/// One server process of a cluster, run from the build output as an operator would run it: port 0 on loopback
/// (the address read back from its log), its own data folder, the secrets in its environment.
/// </summary>
internal sealed partial class ServerProcess : IDisposable
{
    private readonly ChildProcess process;
    private readonly string dataDir;

    private ServerProcess(ChildProcess process, string dataDir)
    {
        this.process = process;
        this.dataDir = dataDir;
    }

    public Uri BaseAddress { get; private set; } = null!;

    public string Log => process.Tail(150);

    /// <summary>The error and critical lines the process logged so far, each with the lines after it.</summary>
    public IEnumerable<string> ErrorsWithDetail
    {
        get
        {
            var lines = process.Output.Split('\n');
            for (var i = 0; i < lines.Length; i++)
                if (lines[i].StartsWith("fail:", StringComparison.Ordinal) || lines[i].StartsWith("crit:", StringComparison.Ordinal))
                    yield return string.Join("\n", lines.Skip(i).Take(6));
        }
    }

    /// <summary>The error and critical lines the process logged so far.</summary>
    public IReadOnlyList<string> Errors =>
        process.Output.Split('\n').Where(l => l.StartsWith("fail:", StringComparison.Ordinal) || l.StartsWith("crit:", StringComparison.Ordinal)).ToList();

    public static async Task<ServerProcess> StartAsync(string redis, string accounts, string clusterId, IEnumerable<string>? settings = null)
    {
        var dataDir = Directory.CreateTempSubdirectory("rn-cluster-server-").FullName;
        var dll = Path.Combine(AppContext.BaseDirectory, "RummyNine.Server.dll");
        var child = new ChildProcess("dotnet", [dll, "--urls", "http://127.0.0.1:0", "--data-dir", dataDir,
                "--Orleans:AdvertisedAddress=127.0.0.1", "--Orleans:ClusterId=" + clusterId,
                // A stopped process is declared dead within a few seconds, not the production half-minute.
                "--Orleans:Membership:ProbeTimeout=00:00:01", "--Orleans:Membership:NumMissedProbesLimit=2",
                "--Orleans:Membership:IAmAliveTablePublishTimeout=00:00:02", "--Orleans:Membership:NumVotesForDeathDeclaration=1",
                "--Accounts:AuthRequestsPerMinutePerAddress=0", "--Rooms:LobbyPushMilliseconds=50",
                // What the cluster decides about its members, for a failure's message.
                "--Logging:LogLevel:Orleans.Runtime.MembershipService=Information", "--Logging:LogLevel:Orleans.Runtime.GrainDirectory=Information",
                .. settings ?? []],
            new Dictionary<string, string> { ["Cluster__Redis"] = redis, ["ConnectionStrings__Accounts"] = accounts, ["DOTNET_gcServer"] = "0" },
            dataDir);
        var server = new ServerProcess(child, dataDir);
        try
        {
            var address = await child.WaitForAsync(Listening(), "the server's address", LocalPorts.OpenBound.TotalSeconds);
            server.BaseAddress = new Uri(address);
            using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!(await TryHealthAsync(http)))
            {
                if (child.HasExited || clock.Elapsed > LocalPorts.OpenBound) throw new InvalidOperationException("The server did not become healthy:\n" + server.Log);
                await Task.Delay(100);
            }
            return server;
        }
        catch
        {
            server.Dispose();
            throw;
        }
    }

    /// <summary>Ends the process at once: no goodbye to its clients or to the cluster.</summary>
    public void Kill() => process.Kill();

    /// <summary>Asks the process to stop, as a service manager does (SIGTERM).</summary>
    public void Terminate() => process.Signal("TERM");

    public bool HasExited => process.HasExited;

    /// <summary>The process's resident memory now, from the system.</summary>
    public long ResidentBytes => process.ResidentBytes;

    public void Dispose()
    {
        process.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static async Task<bool> TryHealthAsync(HttpClient http)
    {
        try
        {
            return (await http.GetAsync("/health")).IsSuccessStatusCode;
        }
        catch (HttpRequestException)
        {
            return false;
        }
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();
}

/// <summary>Redis, PostgreSQL and two server processes forming one cluster, all on loopback; stopped and removed when disposed.</summary>
internal sealed class TwoProcessCluster : IAsyncDisposable
{
    private readonly List<IDisposable> owned = new();

    public ServerProcess A { get; private set; } = null!;
    public ServerProcess B { get; private set; } = null!;

    public ThrowAwayRedis Redis { get; private set; } = null!;
    public ThrowAwayPostgres Postgres { get; private set; } = null!;

    /// <param name="settings">Further settings for both servers (<c>--Key=value</c>).</param>
    public static async Task<TwoProcessCluster> StartAsync(IReadOnlyList<string>? settings = null)
    {
        var cluster = new TwoProcessCluster();
        try
        {
            var redis = cluster.Redis = await ThrowAwayRedis.StartAsync();
            cluster.owned.Add(redis);
            var pg = cluster.Postgres = await ThrowAwayPostgres.StartAsync();
            cluster.owned.Add(pg);
            var id = "test" + Guid.NewGuid().ToString("N")[..8];
            var accounts = pg.ConnectionString("rn_" + id);
            // The first creates the accounts database; the second starts once it is there.
            cluster.A = await ServerProcess.StartAsync(redis.ConnectionString, accounts, id, settings);
            cluster.owned.Add(cluster.A);
            cluster.B = await ServerProcess.StartAsync(redis.ConnectionString, accounts, id, settings);
            cluster.owned.Add(cluster.B);
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    public string Logs => $"--- server A\n{A?.Log}\n--- server B\n{B?.Log}";

    public ValueTask DisposeAsync()
    {
        // Servers first, then Redis and PostgreSQL under them.
        foreach (var o in Enumerable.Reverse(owned)) o.Dispose();
        owned.Clear();
        return ValueTask.CompletedTask;
    }
}
