namespace RummyNine.Server.Hosting;

/// <summary>
/// How long a stop (SIGTERM, Ctrl-C) may take. The host gives its services <see cref="SecondsKey"/> to stop; a process
/// of a cluster whose Redis or database is gone would otherwise wait on them (leaving the membership, closing
/// connections) for good, so the server's own program also ends the process a little after that, however far the stop got.
/// </summary>
public static class ServerShutdown
{
    public const string SecondsKey = "Server:ShutdownSeconds";

    public const double DefaultSeconds = 15;

    /// <summary>What a stop may take beyond the services' time: disposing what they leave behind.</summary>
    public static readonly TimeSpan DisposeGrace = TimeSpan.FromSeconds(3);

    public static TimeSpan TimeOf(IConfiguration configuration) =>
        TimeSpan.FromSeconds(double.TryParse(configuration[SecondsKey], System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0 ? s : DefaultSeconds);

    /// <summary>The services' stop is bounded (in any host, the game's own included).</summary>
    public static WebApplicationBuilder AddBoundedShutdown(this WebApplicationBuilder builder)
    {
        var time = TimeOf(builder.Configuration);
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = time);
        return builder;
    }

    /// <summary>
    /// For the server's own process only (a game hosting the server keeps its process): once stopping has taken the
    /// shutdown time and the grace after it, the process exits. Disposing the answer (when the host's run returned)
    /// calls that off.
    /// </summary>
    public static IDisposable ExitWhenStopIsLate(this WebApplication app)
    {
        var time = TimeOf(app.Configuration) + DisposeGrace;
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(ServerShutdown));
        var finished = new CancellationTokenSource();
        app.Lifetime.ApplicationStopping.Register(() => _ = Task.Run(async () =>
        {
            try
            {
                await Task.Delay(time, finished.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            log.LogWarning("The stop did not finish within {Seconds} s (Redis or the database unreachable?): the process exits now", time.TotalSeconds);
            Environment.Exit(0);
        }));
        return new Finished(finished);
    }

    private sealed class Finished(CancellationTokenSource finished) : IDisposable
    {
        public void Dispose() => finished.Cancel();
    }
}
