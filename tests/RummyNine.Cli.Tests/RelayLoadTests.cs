using System.CommandLine;
using System.Text.RegularExpressions;

namespace RummyNine.Cli.Tests;

public class RelayLoadTests
{
    [Fact]
    public async Task The_paced_load_counts_every_message_after_the_warm_up_once_per_other_member_of_its_room()
    {
        var relayText = new StringWriter();
        // The relay writes from its own threads; a synchronized writer locks on itself, so reading under that lock is safe.
        var relayOutput = TextWriter.Synchronized(relayText);
        using var stopRelay = new CancellationTokenSource();
        var relay = Invoke(["relay-host", "--urls", "http://127.0.0.1:0"], relayOutput, stopRelay.Token);
        string? url = null;
        using (var wait = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
        {
            while (url is null && !relay.IsCompleted)
            {
                string text;
                lock (relayOutput) text = relayText.ToString();
                url = Regex.Match(text, @"http://127\.0\.0\.1:[1-9]\d*") is { Success: true } m ? m.Value : null;
                if (url is null) await Task.Delay(20, wait.Token);
            }
        }
        Assert.NotNull(url);

        var output = new StringWriter();
        var error = new StringWriter();
        var code = await Invoke(["online", "--load", "--server", url, "--connections", "8", "--seconds", "2", "--interval-ms", "200"], output, CancellationToken.None, error);
        await stopRelay.CancelAsync();
        Assert.Equal(0, await relay);

        Assert.True(code == 0, error.ToString());
        var line = Regex.Match(output.ToString(), @"Relayed (\d+) messages, (\d+) deliveries .*; (\d+) refused");
        Assert.True(line.Success, output.ToString());
        var (messages, deliveries, refused) = (long.Parse(line.Groups[1].Value), long.Parse(line.Groups[2].Value), long.Parse(line.Groups[3].Value));
        // Ten intervals of two seconds for each of eight connections on a fixed schedule; the warm-up's are not counted.
        Assert.InRange(messages, 8 * 10, 8 * 11);
        // Rooms of four: each counted message reaches the three others, and no message of the warm-up is counted on arrival.
        Assert.Equal(3 * messages, deliveries);
        Assert.Equal(0, refused);
        // The generator tells its own collections apart from the relay's.
        Assert.Contains("This process:", output.ToString());
    }

    [Fact]
    public async Task A_saturating_sender_gets_a_slot_back_only_once_a_message_has_reached_every_member_of_its_room()
    {
        using var none = new CancellationTokenSource();
        var window = new RummyNine.Cli.Commands.Online.DeliveryWindow(size: 2, receivers: 4);
        Assert.True(await window.EnterAsync(TimeSpan.Zero, none.Token));
        Assert.True(await window.EnterAsync(TimeSpan.Zero, none.Token));
        Assert.False(await window.EnterAsync(TimeSpan.Zero, none.Token));

        // The sender's own copy and two others back: a member still waits for the first message.
        for (var copy = 0; copy < 3; copy++) window.Delivered();
        Assert.False(await window.EnterAsync(TimeSpan.Zero, none.Token));
        window.Delivered();
        Assert.True(await window.EnterAsync(TimeSpan.Zero, none.Token));

        // A refused message frees its slot at once: none of its copies will come.
        window.Refused();
        Assert.True(await window.EnterAsync(TimeSpan.Zero, none.Token));
        Assert.False(await window.EnterAsync(TimeSpan.Zero, none.Token));
    }

    private static Task<int> Invoke(string[] args, TextWriter output, CancellationToken cancel, TextWriter? error = null) =>
        Task.Run(() => Program.BuildRootCommand().Parse(args).InvokeAsync(new InvocationConfiguration { Output = output, Error = error ?? TextWriter.Null }, cancel));
}
