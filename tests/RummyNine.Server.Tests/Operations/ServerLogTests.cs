/*
 * Checks the server's log from two sides: which lines ordinary guest traffic produces, and whether
 * the JSON console format holds for the whole output. The first test runs the server in the test
 * process and collects its log through RecordingLogs, a provider added to its services. The second
 * starts the server as a child process, because it needs the real console output, and finds the
 * address in it with the Listening pattern. GuestToken obtains the session with which the first
 * test signs in to the hubs.
 */
using System.Collections.Concurrent;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using RummyNine.Protocol.Account;
using RummyNine.Protocol.Presence;
using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Records;
using RummyNine.Server.Tests.Cluster;
using RummyNine.Server.Tests.Rooms;

namespace RummyNine.Server.Tests.Operations;

/// <summary>What the server writes to its log about ordinary traffic, and in which shape.</summary>
public sealed partial class ServerLogTests
{
    [Fact]
    public async Task A_guest_at_the_rooms_leaves_no_information_line_about_the_presence_sign_in()
    {
        var logs = new RecordingLogs();
        await using var server = RoomTestServer.Start(services: s => s.AddSingleton<ILoggerProvider>(logs));
        var token = await GuestToken(server);
        await using (var hub = new HubConnectionBuilder()
            .WithUrl(new Uri(server.BaseAddress, RoomHubRoutes.Path), o => o.AccessTokenProvider = () => Task.FromResult<string?>(token))
            .AddMessagePackProtocol().Build())
        {
            // Creating a room with the token shows that it is valid, so the refusal at the
            // presence hub below comes from that hub's own rule.
            await hub.StartAsync();
            var created = await hub.InvokeAsync<RoomOperationResult>(nameof(IRoomHubServer.CreateRoom), new CreateRoomRequest("log-room", null, 4, true, true, null, 0, null));
            Assert.Null(created.Error);
        }

        // The same guest token cannot open the presence hub: it is not an account's session.
        await using var presence = new HubConnectionBuilder()
            .WithUrl(new Uri(server.BaseAddress, PresenceRoutes.HubPath), o => o.AccessTokenProvider = () => Task.FromResult<string?>(token))
            .Build();
        // The client's first HTTP request is turned down, so starting the connection throws with
        // status 401 and no connection is made.
        var refused = await Assert.ThrowsAsync<HttpRequestException>(() => presence.StartAsync());
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, refused.StatusCode);

        // Only lines at Information or above count; the same text at Debug or Trace would pass.
        Assert.DoesNotContain(logs.Lines, l => l.Level >= LogLevel.Information && l.Text.Contains("was not authenticated", StringComparison.Ordinal));
    }

    [Fact]
    public async Task With_the_json_console_format_every_line_of_the_log_is_a_json_object()
    {
        var dataDir = Directory.CreateTempSubdirectory("rn-json-log-").FullName;
        try
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "RummyNine.Server.dll");
            // Port 0 has the system choose a free port, so the test cannot collide with another
            // server. The data goes into a temporary directory of its own.
            using var process = new ChildProcess("dotnet", [dll, "--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--Logging:Console:FormatterName=json"],
                new Dictionary<string, string> { ["DOTNET_gcServer"] = "0" }, dataDir);
            // The wait ends when the listening line appears and yields the captured address. By
            // then the startup lines are in the output, which gives the loop below something to
            // check.
            var address = await process.WaitForAsync(Listening(), "the server's address", LocalPorts.OpenBound.TotalSeconds);
            Assert.StartsWith("http://127.0.0.1:", address);
            var lines = process.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.NotEmpty(lines);
            foreach (var line in lines)
            {
                // A line that is not JSON makes Parse throw, which fails the test just as a
                // missing LogLevel does.
                using var json = JsonDocument.Parse(line);
                Assert.True(json.RootElement.TryGetProperty("LogLevel", out _), line);
            }
        }
        finally
        {
            // The process is disposed at the end of the try block, before this runs. A directory
            // that still cannot be deleted is left behind, so that cleaning up does not hide the
            // test's own result.
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static async Task<string> GuestToken(RoomTestServer server)
    {
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var response = await http.PostAsync(GuestSessionRoutes.Guest, null);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<AuthResponse>())!.SessionToken;
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();

    private sealed class RecordingLogs : ILoggerProvider
    {
        /// <summary>
        /// The server logs from several threads at once, so the lines go into a concurrent queue.
        /// </summary>
        public ConcurrentQueue<(LogLevel Level, string Category, string Text)> Lines { get; } = new();

        public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

        public void Dispose() { }

        private sealed class Logger(RecordingLogs owner, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            /// <summary>
            /// Nothing is filtered here, so the test can judge by level itself; the logging
            /// framework's own level rules still apply before a line arrives.
            /// </summary>
            public bool IsEnabled(LogLevel logLevel) => true;
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                owner.Lines.Enqueue((logLevel, category, formatter(state, exception)));
        }
    }
}
