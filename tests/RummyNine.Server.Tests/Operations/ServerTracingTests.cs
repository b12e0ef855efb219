/*
 * Checks that a server with an OTLP endpoint in its settings exports traces of a guest sign-in and
 * a hub call. `FakeCollector` listens on loopback and queues what is posted; the test points a
 * server at it, makes the calls, stops the server and then searches the queued bodies for expected
 * names. Stopping comes before reading, because spans may still be waiting in the exporter until
 * then.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using RummyNine.Protocol.Account;
using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Records;
using RummyNine.Server.Tests.Rooms;

namespace RummyNine.Server.Tests.Operations;

/// <summary>Traces go to the OTLP collector the settings name: account requests and hub calls.</summary>
public sealed class ServerTracingTests
{
    [Fact]
    public async Task Account_requests_and_hub_calls_reach_the_collector()
    {
        // Declared outside the server's block so that it outlives the server and can still take
        // the export sent during shutdown.
        await using var collector = await FakeCollector.StartAsync();
        await using (var server = RoomTestServer.Start(new Dictionary<string, string?>
        {
            ["Telemetry:OtlpEndpoint"] = collector.Address.ToString(),
            ["Telemetry:OtlpProtocol"] = "http",
        }))
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            var token = (await (await http.PostAsync(GuestSessionRoutes.Guest, null)).Content.ReadFromJsonAsync<AuthResponse>())!.SessionToken;
            await using var hub = new HubConnectionBuilder()
                .WithUrl(new Uri(server.BaseAddress, RoomHubRoutes.Path), o => o.AccessTokenProvider = () => Task.FromResult<string?>(token))
                .AddMessagePackProtocol().Build();
            await hub.StartAsync();
            // A successful creation is checked first, so that a missing span below cannot be
            // blamed on a failed call.
            var created = await hub.InvokeAsync<RoomOperationResult>(nameof(IRoomHubServer.CreateRoom), new CreateRoomRequest("traced", null, 4, true, true, null, 0, null));
            Assert.Null(created.Error);
        }
        // Stopping the server sends what it still held.
        var traces = collector.Bodies("/v1/traces");
        // The bodies are binary protobuf decoded as UTF-8. Bytes that are not text come out
        // garbled, but ASCII names survive whole, so a substring search is enough and no OTLP
        // parser is needed.
        Assert.Contains(GuestSessionRoutes.Guest, traces);
        Assert.Contains(nameof(IRoomHubServer.CreateRoom), traces);
        Assert.Contains("rummynine-server", traces);
    }

    /// <summary>An HTTP endpoint on loopback that keeps what is posted to it, by path.</summary>
    private sealed class FakeCollector : IAsyncDisposable
    {
        private readonly WebApplication app;
        /// <summary>
        /// Kestrel may handle several exports at once while the test reads, hence a concurrent
        /// queue.
        /// </summary>
        private readonly ConcurrentQueue<(string Path, byte[] Body)> received = new();

        private FakeCollector(WebApplication app) => this.app = app;

        /// <summary>
        /// Null until `StartAsync` has started the listener; the private constructor keeps callers
        /// from getting a collector before that.
        /// </summary>
        public Uri Address { get; private set; } = null!;

        public static async Task<FakeCollector> StartAsync()
        {
            var builder = WebApplication.CreateSlimBuilder();
            // Port 0 lets the system pick a free port, so runs side by side do not collide.
            builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
            var app = builder.Build();
            var collector = new FakeCollector(app);
            // The catch-all route accepts any path, so an export to an unexpected one is stored
            // under its own path rather than answered with 404.
            app.MapPost("/{**path}", async (HttpContext http) =>
            {
                using var body = new MemoryStream();
                await http.Request.Body.CopyToAsync(body);
                collector.received.Enqueue((http.Request.Path.Value ?? "", body.ToArray()));
                http.Response.ContentType = "application/x-protobuf";
                return Results.Ok();
            });
            await app.StartAsync();
            // The real port is known only after the start; read earlier, the address would not
            // hold it.
            collector.Address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
            return collector;
        }

        /// <summary>What was posted to the path, as text: the names in an OTLP message are plain UTF-8 inside it.</summary>
        public string Bodies(string path) =>
            string.Join("\n", received.Where(r => r.Path == path).Select(r => Encoding.UTF8.GetString(r.Body)));

        public async ValueTask DisposeAsync() => await app.DisposeAsync();
    }
}
