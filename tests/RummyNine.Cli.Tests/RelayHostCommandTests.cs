using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.SignalR.Client;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Cli.Tests;

/// <summary><c>relay-host</c> runs as its own process, as an operator starts it, and stops when told to by a signal.</summary>
public sealed partial class RelayHostCommandTests
{
    private const int SigInt = 2, SigTerm = 15;

    /// <summary>
    /// Process.Kill would end the child without letting it handle a signal, so the test calls the C
    /// library, which returns 0 once the signal is sent.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [Theory]
    [InlineData(SigTerm)]
    [InlineData(SigInt)]
    public async Task A_stop_signal_ends_it_even_with_a_client_connected(int signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        // A signal this process ignores is ignored by the relay it starts too, and the runtime leaves it so (a suite
        // started in the background of a script without job control ignores SIGINT): nothing to try then.
        if (IgnoredHere(signal)) return;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "rummynine.dll"), "relay-host", "--urls", "http://127.0.0.1:0" })
            start.ArgumentList.Add(a);
        using var process = new Process { StartInfo = start };
        var output = new StringBuilder();
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var address = await ListeningAddressAsync(process, output);
            await using var client = new HubConnectionBuilder().WithUrl(new Uri(new Uri(address), RoomHubRoutes.Path)).Build();
            await client.StartAsync();

            Assert.Equal(0, kill(process.Id, signal));
            using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            try
            {
                await process.WaitForExitAsync(bound.Token);
            }
            catch (OperationCanceledException)
            {
                Assert.Fail($"still running after the signal {signal}\n{Text(output)}");
            }
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }

    private static async Task<string> ListeningAddressAsync(Process process, StringBuilder output)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            // Handlers append whole lines, so a port number cannot be matched half-written.
            if (Listening().Match(Text(output)) is { Success: true } m) return m.Groups[1].Value;
            Assert.True(!process.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60), "the relay never said where it listens\n" + Text(output));
            await Task.Delay(50);
        }
    }

    /// <summary>Whether this process ignores the signal (and so passes that on to the processes it starts).</summary>
    private static bool IgnoredHere(int signal)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    private static string Text(StringBuilder output)
    {
        lock (output) return output.ToString();
    }

    [GeneratedRegex(@"(http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();
}
