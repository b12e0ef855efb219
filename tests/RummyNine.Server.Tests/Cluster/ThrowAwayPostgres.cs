/*
 * Runs a private PostgreSQL server for tests by calling its command line tools. StartAsync makes a
 * temporary folder, creates the database files with initdb and starts the server with pg_ctl;
 * Dispose stops it and deletes the folder. Each tool goes through RunAsync, which switches to the
 * postgres user when the tests run as root and turns a non-zero exit code into an exception.
 * BinFolder is null where no installation is found, so callers check it before StartAsync.
 */
using System.Diagnostics;

namespace RummyNine.Server.Tests.Cluster;

/// <summary>
/// A PostgreSQL cluster of the test's own in a temporary folder on a free loopback port (trust login for user
/// "rn"), removed when disposed. As root it runs as the postgres user, which the server refuses to run as root.
/// </summary>
internal sealed class ThrowAwayPostgres : IDisposable
{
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

    public int Port { get; }

    public string ConnectionString(string database) => $"Host=127.0.0.1;Port={Port};Username=rn;Database={database}";

    public static async Task<ThrowAwayPostgres> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("rn-pg-").FullName;
        // Mode 755: the owner may do everything, others may read and enter.
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
        var data = Path.Combine(folder, "data");
        // Made before the tools run, so that a failure in either can be cleaned up through
        // Dispose.
        var pg = new ThrowAwayPostgres(folder, LocalPorts.Free());
        try
        {
            await RunAsync("initdb", "-D", data, "-A", "trust", "-U", "rn");
            // With -w, pg_ctl returns only once the server is ready, so no separate wait is
            // needed. The socket goes into the test's own folder, and fsync is off because the
            // data need not survive a crash.
            await RunAsync("pg_ctl", "-D", data, "-l", Path.Combine(folder, "server.log"), "-w", "-o",
                $"-p {pg.Port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=200", "start");
            return pg;
        }
        catch
        {
            pg.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        try
        {
            RunAsync("pg_ctl", "-D", Path.Combine(folder, "data"), "-m", "immediate", "stop").GetAwaiter().GetResult();
        }
        catch (InvalidOperationException)
        {
            // never started, or already stopped
        }
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static bool IsRoot => Environment.UserName == "root";

    private static async Task RunAsync(string tool, params string[] args)
    {
        var path = Path.Combine(BinFolder!, tool);
        var start = IsRoot ? new ProcessStartInfo("runuser") : new ProcessStartInfo(path);
        // The "--" ends runuser's own options, so that those added next reach the tool.
        if (IsRoot) foreach (var a in new[] { "-u", "postgres", "--", path }) start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        // For initdb, args[1] is the data folder; its parent must belong to postgres before initdb
        // can create anything in it.
        if (IsRoot && args.Length > 1 && tool == "initdb") ChownToPostgres(Path.GetDirectoryName(args[1])!);
        using var p = Process.Start(start)!;
        // Both streams are read while the tool runs, since a full pipe would block it and the wait
        // would not end.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} failed ({p.ExitCode}): {await stdout}{await stderr}");
    }

    private static void ChownToPostgres(string folder)
    {
        using var p = Process.Start("chown", ["-R", "postgres", folder])!;
        p.WaitForExit();
    }
}
