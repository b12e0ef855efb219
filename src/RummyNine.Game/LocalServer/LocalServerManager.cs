using System.Net;
using System.Net.Sockets;
using RummyNine.Engine;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;

namespace RummyNine.Game.LocalServer;

/// <summary>
/// A server for everyone: before the first request to a loopback server address (the default one among them), checks
/// that something answers there and, when nothing does, has the host start the same server in this process. Never at
/// start-up, only when online play or an account first needs the server. Once hosting, <see cref="HostingLine"/> says
/// so and where others can reach it.
/// </summary>
public sealed class LocalServerManager : Manager<LocalServerManager>
{
    public bool isLogsActive = true;

    /// <summary>The host that can start the server; none means nothing is ever started here.</summary>
    public ILocalServerHost? host;

    /// <summary>How long the check for a running server waits for an answer.</summary>
    public int probeMilliseconds = 400;

    /// <summary>The one line that says this computer hosts the server and where others reach it; empty while it does not.</summary>
    public string HostingLine { get; private set; } = "";

    /// <summary>Raised on the scene's thread once this process hosts the server.</summary>
    public event Action<string>? Hosting;

    private readonly object gate = new();
    private Task? ensuring;
    private Uri? ensuredFor;

    /// <summary>Whether this address may be served by this computer: plain http on a loopback address.</summary>
    public static bool IsLocal(Uri address) =>
        address.Scheme == Uri.UriSchemeHttp && (address.IsLoopback || address.Host == "localhost");

    /// <summary>
    /// Completes once a server answers at <paramref name="address"/>, starting one here when it is local and nothing
    /// answers. Safe from any thread; a start in progress is shared. A start that fails is tried again next time.
    /// </summary>
    public Task EnsureServerAsync(Uri address, CancellationToken cancel = default)
    {
        if (host is null || !IsLocal(address)) return Task.CompletedTask;
        lock (gate)
        {
            if (ensuring is not null && ensuredFor == address) return ensuring;
            ensuredFor = address;
            ensuring = EnsureAsync(address, Scene, cancel);
            return ensuring;
        }
    }

    private async Task EnsureAsync(Uri address, Engine.Scene scene, CancellationToken cancel)
    {
        // Never throws: whatever goes wrong, the request that waits goes on and reports its own failure.
        try
        {
            await StartIfNobodyAnswersAsync(address, scene, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Post(scene, () => LogManager.LogWarning($"[LocalServer] The server could not start: {e.Message}", !isLogsActive));
            lock (gate) ensuring = null;
        }
    }

    private async Task StartIfNobodyAnswersAsync(Uri address, Engine.Scene scene, CancellationToken cancel)
    {
        if (await AnswersAsync(address, probeMilliseconds, cancel).ConfigureAwait(false)) return;
        Post(scene, () => Log($"Nothing answers at {address}; starting the server on this computer"));
        var started = await host!.StartAsync(address, cancel).ConfigureAwait(false);
        if (started.Error is { } error)
        {
            // Another window may have started it meanwhile: then that one serves us.
            if (await AnswersAsync(address, probeMilliseconds, cancel).ConfigureAwait(false)) return;
            Post(scene, () => LogManager.LogWarning($"[LocalServer] The server could not start: {error}", !isLogsActive));
            lock (gate) ensuring = null;
            return;
        }
        var reachable = started.ReachableAt ?? address;
        Post(scene, () =>
        {
            HostingLine = string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizationManager.Localize("Lobby.Key18"), reachable.GetLeftPart(UriPartial.Authority));
            Log(HostingLine);
            Hosting?.Invoke(HostingLine);
        });
    }

    /// <summary>True when something accepts a connection at the address's host and port within the time given.</summary>
    public static async Task<bool> AnswersAsync(Uri address, int milliseconds, CancellationToken cancel)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(milliseconds);
        try
        {
            using var client = new TcpClient(address.HostNameType == UriHostNameType.IPv6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork);
            var ip = IPAddress.TryParse(address.Host.Trim('[', ']'), out var parsed) ? parsed : IPAddress.Loopback;
            await client.ConnectAsync(ip, address.Port, timeout.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            return false;
        }
    }

    private static void Post(Engine.Scene scene, Action work) => scene.MainThread.Post(work);

    private void Log(string message) => LogManager.Log($"[LocalServer] {message}", !isLogsActive);
}
