namespace RummyNine.Server.Tests.Cluster;

/// <summary>A Redis of the test's own on a free loopback port, keeping nothing on disk.</summary>
internal sealed class ThrowAwayRedis : IDisposable
{
    private readonly ChildProcess process;
    /// <summary>
    /// Field initializers run before the constructor body, so the folder exists when the command
    /// line names it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("rn-redis-").FullName;

    private ThrowAwayRedis(int port)
    {
        Port = port;
        process = new ChildProcess(Binary!, ["--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1",
            "--save", "", "--appendonly", "no", "--dir", folder]);
    }

    public static string? Binary { get; } = new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.FirstOrDefault(File.Exists);

    public int Port { get; }

    public string ConnectionString => $"127.0.0.1:{Port}";

    /// <summary>Starts one; a port taken between choosing and binding it is tried again with another, and a Redis that
    /// does not open its port within <see cref="LocalPorts.OpenBound"/> fails with what it printed.</summary>
    public static async Task<ThrowAwayRedis> StartAsync()
    {
        for (var attempt = 1; ; attempt++)
        {
            var redis = new ThrowAwayRedis(LocalPorts.Free());
            try
            {
                await LocalPorts.WaitOpenAsync(redis.Port, "redis-server", () => redis.process.HasExited);
                return redis;
            }
            catch (InvalidOperationException) when (attempt < 4 && redis.process.Output.Contains("Address already in use", StringComparison.Ordinal))
            {
                redis.Dispose();
            }
            catch (InvalidOperationException e)
            {
                var output = redis.process.Tail();
                redis.Dispose();
                throw new InvalidOperationException($"{e.Message}\n--- redis-server's output:\n{output}", e);
            }
            catch
            {
                redis.Dispose();
                throw;
            }
        }
    }

    public void Dispose()
    {
        // The process ends first, as the folder is its working directory.
        process.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
