using System.Diagnostics;

namespace RummyNine.Server.Tests.Cluster;

/// <summary>
/// A PostgreSQL cluster of the test's own in a temporary folder on a free loopback port (trust login for user
/// "rn"), removed when disposed. As root it runs as the postgres user, which the server refuses to run as root;
/// its tools then run from inside that folder, since the checkout may sit where only its owner can enter.
/// </summary>
internal sealed class ThrowAwayPostgres : IDisposable
{
    /// <summary>How long the server may take to accept connections. pg_ctl's own minute is not enough on a machine
    /// busy with several builds and test runs; a server that does not come up at all says why in its log.</summary>
    public static readonly TimeSpan StartBound = TimeSpan.FromMinutes(3);

    private readonly string folder;

    private ThrowAwayPostgres(string folder, int port)
    {
        this.folder = folder;
        Port = port;
    }

    /// <summary>
    /// Takes the highest version by number, not by text: a folder named 16 sorts after one named 9.
    /// Names that are not whole numbers count as 0.
    /// </summary>
    public static string? BinFolder { get; } = Directory.Exists("/usr/lib/postgresql")
        ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "initdb")))
            .OrderBy(d => int.TryParse(Path.GetFileName(Path.GetDirectoryName(d)), out var v) ? v : 0).LastOrDefault()
        : null;

    public int Port { get; private set; }

    private string Data => Path.Combine(folder, "data");
    private string LogFile => Path.Combine(folder, "server.log");

    public string ConnectionString(string database) => $"Host=127.0.0.1;Port={Port};Username=rn;Database={database}";

    /// <param name="serverOptions">More of the server's own options (a test of a start that fails).</param>
    public static async Task<ThrowAwayPostgres> StartAsync(string serverOptions = "")
    {
        var folder = Directory.CreateTempSubdirectory("rn-pg-").FullName;
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
        var pg = new ThrowAwayPostgres(folder, 0);
        try
        {
            if (IsRoot) Chown(folder);
            await pg.RunAsync(TimeSpan.FromMinutes(2), "initdb", "-D", pg.Data, "-A", "trust", "-U", "rn");
            // A free port can be taken by another process before the server binds it: try another then.
            for (var attempt = 1; ; attempt++)
            {
                pg.Port = LocalPorts.Free();
                try
                {
                    await pg.RunAsync(StartBound + TimeSpan.FromSeconds(10), "pg_ctl", "-D", pg.Data, "-l", pg.LogFile, "-w",
                        "-t", ((int)StartBound.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture), "-o",
                        $"-p {pg.Port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=200 {serverOptions}", "start");
                    return pg;
                }
                catch (InvalidOperationException) when (attempt < 4 && pg.ReadLog().Contains("could not bind", StringComparison.Ordinal))
                {
                    await pg.StopAsync();
                }
            }
        }
        catch (InvalidOperationException e)
        {
            var log = pg.ReadLog();
            pg.Dispose();
            throw new InvalidOperationException($"{e.Message}\n--- PostgreSQL's log ({pg.LogFile}):\n{log}", e);
        }
        catch
        {
            pg.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private async Task StopAsync()
    {
        if (!File.Exists(Path.Combine(Data, "postmaster.pid"))) return;
        try
        {
            await RunAsync(TimeSpan.FromMinutes(1), "pg_ctl", "-D", Data, "-m", "immediate", "-w", "stop");
        }
        catch (InvalidOperationException)
        {
            // already stopped
        }
    }

    private string ReadLog()
    {
        try { return File.Exists(LogFile) ? string.Join("\n", File.ReadAllLines(LogFile).TakeLast(40)) : "(no log written)"; }
        catch (IOException e) { return "(log unreadable: " + e.Message + ")"; }
    }

    private static bool IsRoot => Environment.UserName == "root";

    private async Task RunAsync(TimeSpan bound, string tool, params string[] args)
    {
        var path = Path.Combine(BinFolder!, tool);
        var start = IsRoot ? new ProcessStartInfo("runuser") : new ProcessStartInfo(path);
        if (IsRoot) foreach (var a in new[] { "-u", "postgres", "--", path }) start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        // The test's own folder: the postgres user may not enter the checkout the tests run from.
        start.WorkingDirectory = folder;
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(bound);
        try
        {
            await p.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{tool} did not finish within {bound.TotalSeconds:F0} s");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} failed ({p.ExitCode}): {await stdout}{await stderr}");
    }

    private static void Chown(string folder)
    {
        using var p = Process.Start("chown", ["-R", "postgres", folder])!;
        p.WaitForExit();
    }
}
