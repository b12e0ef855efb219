/*
 * Checks that connecting to the presence hub with a remembered session asks the local server host
 * to start, with no sign-in request before it. The test plants a token and an account id, connects
 * to a closed loopback port, and ticks the scene until the counting host has been called.
 */
using System.Net;
using System.Net.Sockets;
using RummyNine.Engine;
using RummyNine.Game.Account;
using RummyNine.Game.LocalServer;
using RummyNine.Game.Presence;
using RummyNine.Game.SceneSetup;

namespace RummyNine.Game.Tests.LocalServer;

public sealed class HubStartsServerTests
{
    private sealed class CountingHost : ILocalServerHost
    {
        public int Starts;

        public Task<LocalServerStart> StartAsync(Uri address, CancellationToken cancel)
        {
            // The start may be asked for on another thread, hence the atomic increment here and
            // the volatile reads in the test.
            Interlocked.Increment(ref Starts);
            return Task.FromResult(new LocalServerStart(null, "no server in this test"));
        }
    }

    [Fact]
    public void A_remembered_player_s_hub_connection_starts_the_server_here_as_a_sign_in_would()
    {
        var host = new CountingHost();
        var scene = GameSceneBuilder.Build(SceneServices.Recording(), new GameSceneOptions { Headless = true, LocalServer = host });
        // Port 0 lets the system pick a free port. Stopping the listener leaves that address with
        // nobody listening.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var address = new Uri("http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port);
        listener.Stop();
        using (scene.Enter())
        {
            // Signed in from the device's memory: no request to the account service has started a server yet.
            var account = scene.GetInstance<AccountServiceManager>()!;
            account.playerData.sessionToken = "remembered";
            account.playerData.accountId = "a1";
            var hub = scene.GetInstance<PresenceHubManager>()!;
            hub.hubAddress = address.ToString();
            hub.Connect("Ann", 0, "1", null);
        }
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Waits in real time, up to 20 seconds: ticks move the scene on, and the short sleep gives
        // background tasks room to run.
        while (Volatile.Read(ref host.Starts) == 0 && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            scene.Tick(1f / 60f);
            Thread.Sleep(5);
        }
        Assert.Equal(1, Volatile.Read(ref host.Starts));
    }
}
