using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using RummyNine.Game.LocalServer;
using RummyNine.Server.Hosting;

namespace RummyNine.Desktop.LocalServer;

/// <summary>
/// The game server inside the desktop game's process: accounts in the player's data folder, rooms in memory. It
/// listens on <c>--host-address</c> (loopback unless told otherwise) at the port of the game's server address, and
/// says in one line that it is hosting and where others reach it.
/// </summary>
public sealed class EmbeddedServer(string listenHost, string dataFolder, Action<string> say) : ILocalServerHost, IDisposable
{
    private WebApplication? app;

    /// <summary>How long the last start took, and how much the process grew by it (bytes of working set).</summary>
    public TimeSpan StartTime { get; private set; }
    public long MemoryCost { get; private set; }

    public async Task<LocalServerStart> StartAsync(Uri address, CancellationToken cancel)
    {
        if (app is not null) return new LocalServerStart(Reachable(address.Port), null);
        var listen = new UriBuilder(Uri.UriSchemeHttp, listenHost.Contains(':') ? "[" + listenHost + "]" : listenHost, address.Port).Uri;
        var watch = Stopwatch.StartNew();
        var before = Environment.WorkingSet;
        WebApplication? started = null;
        try
        {
            started = ServerApp.Build(
                ["--urls", Urls(listen), "--data-dir", dataFolder],
                new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory, ApplicationName = typeof(ServerApp).Assembly.GetName().Name },
                // The game owns its process: Ctrl+C and SIGTERM end the game, not just the server inside it.
                b =>
                {
                    b.Services.AddSingleton<IHostLifetime, GameOwnedLifetime>();
                    // The game's console is the player's: only the server's errors reach it (a first start's missing tables are expected).
                    b.Logging.SetMinimumLevel(LogLevel.Error);
                    b.Logging.AddFilter("Orleans", LogLevel.Error);
                    b.Logging.AddFilter("Microsoft.EntityFrameworkCore", LogLevel.None);
                    // A start that fails (the port taken by another window that started first) is answered below and
                    // said in one line by the caller; the host's own report of it is a stack trace. A service that stops
                    // the host while it runs is still reported (critical).
                    b.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.Critical);
                });
            await started.StartAsync(cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or InvalidOperationException or OperationCanceledException or UnauthorizedAccessException)
        {
            if (started is not null) await started.DisposeAsync().ConfigureAwait(false);
            return new LocalServerStart(null, e.Message);
        }
        app = started;
        StartTime = watch.Elapsed;
        MemoryCost = Environment.WorkingSet - before;
        var reachable = Reachable(address.Port);
        say(FormattableString.Invariant(
            $"Hosting the game server on this computer at {Text(listen)}; others can join at {Text(reachable)} (started in {StartTime.TotalMilliseconds:F0} ms, {MemoryCost / (1024 * 1024)} MiB)"));
        return new LocalServerStart(reachable, null);
    }

    /// <summary>The listening address, and loopback beside a single network address so this game reaches its own server.</summary>
    private static string Urls(Uri listen)
    {
        var own = Text(listen);
        var ip = IPAddress.TryParse(listen.Host.Trim('[', ']'), out var parsed) ? parsed : null;
        var reachesLoopback = ip is null ? listen.Host == "localhost" : IPAddress.IsLoopback(ip) || ip.Equals(IPAddress.Any) || ip.Equals(IPAddress.IPv6Any);
        return reachesLoopback ? own : own + ";http://127.0.0.1:" + listen.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string Text(Uri address) => address.GetLeftPart(UriPartial.Authority);

    private sealed class GameOwnedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    /// <summary>Where other computers reach the server: the listening address, or this computer's network address when it listens on all.</summary>
    private Uri Reachable(int port)
    {
        var host = listenHost;
        if (IPAddress.TryParse(listenHost, out var ip) && (ip.Equals(IPAddress.Any) || ip.Equals(IPAddress.IPv6Any)))
            host = NetworkAddress()?.ToString() ?? "127.0.0.1";
        return new UriBuilder(Uri.UriSchemeHttp, host.Contains(':') ? "[" + host + "]" : host, port).Uri;
    }

    private static IPAddress? NetworkAddress() =>
        NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses)
            .Select(a => a.Address)
            .FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));

    /// <summary>
    /// Stops the server as the game ends: connections are dropped rather than waited for, and the silo gets a short while.
    /// Runs on the thread pool, since the window's thread keeps the scene's synchronization context, which nobody runs any more.
    /// </summary>
    public void Dispose()
    {
        if (app is not { } a) return;
        app = null;
        Task.Run(async () =>
        {
            try { await a.StopAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false); } catch (OperationCanceledException) { }
            await a.DisposeAsync().ConfigureAwait(false);
        }).GetAwaiter().GetResult();
    }
}
