/*
 * Starts the in-process server on a loopback port that another listener already holds, and checks
 * that the failure comes back as an error value while the console stays free of the host's failure
 * message and stack trace.
 */
using System.Net;
using System.Net.Sockets;
using RummyNine.Desktop.LocalServer;

namespace RummyNine.Desktop.Tests;

/// <summary>The server a game hosts inside its own process.</summary>
public class EmbeddedServerTests
{
    [Fact]
    public async Task A_port_already_taken_is_answered_as_an_error_without_a_stack_trace_on_the_players_console()
    {
        // Two windows started at once both find nobody at the address; the second one's start finds the port taken.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port; the listener stays open to the end of the
        // test, which keeps that port taken.
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;
        var folder = Directory.CreateTempSubdirectory("rn-embedded-");
        var console = new StringWriter();
        var (stdout, stderr) = (Console.Out, Console.Error);
        // The console writers belong to the whole process, so they are swapped before the server
        // exists and put back in the finally block.
        Console.SetOut(console);
        Console.SetError(console);
        try
        {
            using var server = new EmbeddedServer("127.0.0.1", folder.FullName, _ => { });
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            var start = await server.StartAsync(new Uri($"http://127.0.0.1:{port}"), limit.Token);
            Assert.Null(start.ReachableAt);
            Assert.Contains("address already in use", start.Error, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
            folder.Delete(recursive: true);
        }
        var printed = console.ToString();
        Assert.DoesNotContain("Hosting failed to start", printed);
        Assert.DoesNotContain("   at ", printed);
    }
}
