/*
 * Checks when the game's LocalServerManager asks its host to start a server, using a fake host
 * that only counts the requests. Game builds a headless scene around that host, and Unserved
 * supplies a loopback address where nothing listens. The tests call EnsureServerAsync and then
 * look at the count and at the hosting line shown to the player.
 */
using System.Net;
using System.Net.Sockets;
using RummyNine.Engine;
using RummyNine.Game.LocalServer;
using RummyNine.Game.SceneSetup;
using RummyNine.Server.Tests.Rooms;

namespace RummyNine.Server.Tests.Lobby;

/// <summary>When the game starts a server of its own: only for a local address that nobody serves, once, when first needed.</summary>
public sealed class LocalServerTests
{
    /// <summary>
    /// Without an error each start succeeds and reports a network address with the requested port;
    /// with one it reports that error and no address.
    /// </summary>
    private sealed class CountingHost(string? error = null) : ILocalServerHost
    {
        /// <summary>
        /// A field rather than a property, because Interlocked needs a reference to it.
        /// </summary>
        public int Starts;

        public async Task<LocalServerStart> StartAsync(Uri address, CancellationToken cancel)
        {
            Interlocked.Increment(ref Starts);
            // The pause keeps the first start unfinished while the other callers arrive, so the
            // test covers requests that overlap.
            await Task.Delay(50, cancel);
            return error is null ? new LocalServerStart(new Uri("http://192.168.1.20:" + address.Port), null) : new LocalServerStart(null, error);
        }
    }

    private static (Scene Scene, LocalServerManager Manager) Game(ILocalServerHost host)
    {
        var scene = GameSceneBuilder.Build(SceneServices.Recording(), new GameSceneOptions { Headless = true, LocalServer = host });
        using var _ = scene.Enter();
        return (scene, scene.GetInstance<LocalServerManager>()!);
    }

    private static Uri Unserved()
    {
        // Port 0 lets the system pick a free port. The listener closes on return, leaving an
        // address that nobody answers.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return new Uri("http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port);
    }

    [Fact]
    public async Task Nothing_answering_at_a_local_address_starts_the_server_once_however_many_ask_and_the_line_says_where()
    {
        var host = new CountingHost();
        var (scene, manager) = Game(host);
        Assert.Equal(0, host.Starts);
        var address = Unserved();
        // Three overlapping requests and a later one must share a single start.
        await Task.WhenAll(manager.EnsureServerAsync(address), manager.EnsureServerAsync(address), manager.EnsureServerAsync(address));
        await manager.EnsureServerAsync(address);
        Assert.Equal(1, host.Starts);
        scene.Tick(1f / 60f);
        Assert.Contains("http://192.168.1.20:" + address.Port, manager.HostingLine);
        var line = scene.Root.Find("Canvas/Hosting/HostingLine")!;
        Assert.True(line.ActiveSelf);
        // A small line under the screens' buttons and frames (the main menu's Quit ends at 702), as wide as its text.
        Assert.True(line.Rect.WorldRect.Y >= 702 && line.Rect.WorldRect.Width < 1280, line.Rect.WorldRect.ToString());
    }

    [Fact]
    public async Task A_running_server_or_an_address_elsewhere_starts_nothing()
    {
        await using var server = RoomTestServer.Start();
        var host = new CountingHost();
        var (_, manager) = Game(host);
        // Three cases that start nothing: a loopback address already served, an https one, and one
        // on another machine's address.
        await manager.EnsureServerAsync(server.BaseAddress);
        await manager.EnsureServerAsync(new Uri("https://127.0.0.1:5081"));
        await manager.EnsureServerAsync(new Uri("http://192.168.1.20:5080"));
        Assert.Equal(0, host.Starts);
        Assert.Equal("", manager.HostingLine);
    }

    [Fact]
    public async Task A_start_that_failed_is_tried_again_the_next_time_the_server_is_needed()
    {
        var host = new CountingHost("address in use");
        var (scene, manager) = Game(host);
        var address = Unserved();
        await manager.EnsureServerAsync(address);
        await manager.EnsureServerAsync(address);
        // A failed start is not remembered as a success is, so each of the two calls reaches the
        // host.
        Assert.Equal(2, host.Starts);
        scene.Tick(1f / 60f);
        Assert.Equal("", manager.HostingLine);
    }
}
