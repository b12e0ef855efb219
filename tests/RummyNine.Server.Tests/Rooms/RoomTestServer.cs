/*
 * Runs the whole server inside the test process on a real loopback socket, so clients connect to
 * it as they would over a network. Start gathers the settings, starts the host through Factory and
 * only then builds the object, whose constructor reads the address in use. Factory puts the
 * shiftable clock in place of the server's own, and DisposeAsync stops the host and then removes
 * its data folder.
 */
using System.Net;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>The real server (accounts, rooms and the silo) on Kestrel at 127.0.0.1 with a free port and a private data folder.</summary>
public sealed class RoomTestServer : IAsyncDisposable
{
    private readonly Factory factory;

    private RoomTestServer(Factory factory, string dataDir)
    {
        this.factory = factory;
        DataDir = dataDir;
        // Port 0 lets the system choose, so the real port is known only once the host has started.
        BaseAddress = new Uri(factory.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
    }

    public Uri BaseAddress { get; }
    public string DataDir { get; }
    public IServiceProvider Services => factory.Services;

    /// <summary>The server's clock: real time, which a test may skip ahead.</summary>
    public ShiftableTimeProvider Clock => factory.Clock;

    /// <param name="services">Changes to the server's services, after its own (a test's stand-in for one of them).</param>
    public static RoomTestServer Start(IDictionary<string, string?>? settings = null, Action<IServiceCollection>? services = null)
    {
        // A new folder for each server, so servers running side by side share no files.
        var dataDir = Path.Combine(Path.GetTempPath(), "rn-room-tests", Guid.NewGuid().ToString("N"));
        var all = new Dictionary<string, string?>
        {
            ["DataDir"] = dataDir,
            ["Accounts:AuthRequestsPerMinutePerAddress"] = "0",
            ["Rooms:LobbyPushMilliseconds"] = "50",
        };
        // Copied last, so a caller's setting replaces a default of the same key.
        foreach (var (k, v) in settings ?? new Dictionary<string, string?>()) all[k] = v;
        var factory = new Factory(all, services);
        factory.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        factory.StartServer();
        return new RoomTestServer(factory, dataDir);
    }

    public async ValueTask DisposeAsync()
    {
        await factory.DisposeAsync();
        // Attempted after the host has stopped using the files; a folder that still cannot be
        // deleted is left behind and does not fail the test.
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private sealed class Factory(Dictionary<string, string?> settings, Action<IServiceCollection>? services) : WebApplicationFactory<Program>
    {
        public ShiftableTimeProvider Clock { get; } = new();

        protected override void ConfigureWebHost(IWebHostBuilder builder)
        {
            foreach (var (key, value) in settings) builder.UseSetting(key, value);
            builder.ConfigureTestServices(s =>
            {
                s.RemoveAll<TimeProvider>();
                s.AddSingleton<TimeProvider>(Clock);
            });
            // Registered after the clock, so a test's services can replace even that.
            if (services is not null) builder.ConfigureTestServices(services);
        }
    }
}
