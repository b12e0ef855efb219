using System.Diagnostics;
using System.Globalization;

namespace RummyNine.Desktop.Tests;

/// <summary>
/// The window's own input path: the game runs in a real window under a virtual X screen, and X pointer events
/// (a press, relative motion as a mouse makes, a release) drag a hand card onto the discard pile, and a click whose
/// press and release come at once is not lost.
/// </summary>
public class RealPointerTests
{
    [RequiresVirtualScreenFact]
    public Task A_card_dragged_by_real_pointer_motion_onto_the_discard_pile_is_discarded() =>
        PlayWithPointer("real-pointer-discard.txt", ["point card 0 ", "point Canvas/Table/DiscardPile "], async (display, points) =>
        {
            var (card, pile) = (points[0], points[1]);
            // Place the pointer before the press (a warp), then move only by relative motion while the button is held.
            await Xdotool(display, "mousemove", "--window", await Window(display), Text(card.X), Text(card.Y));
            await Task.Delay(200);
            await Xdotool(display, "mousedown", "1");
            await Task.Delay(200);
            const int steps = 15;
            var (dx, dy) = ((pile.X - card.X) / steps, (pile.Y - card.Y) / steps);
            for (var i = 0; i < steps; i++)
            {
                await Xdotool(display, "mousemove_relative", "--", Text(dx), Text(dy));
                await Task.Delay(40);
            }
            await Task.Delay(200);
            await Xdotool(display, "mouseup", "1");
        });

    [RequiresVirtualScreenFact]
    public Task A_click_whose_press_and_release_arrive_together_takes_the_stock_card() =>
        PlayWithPointer("real-pointer-quick-click.txt", ["point Canvas/Table/StockPile "], async (display, points) =>
        {
            await Xdotool(display, "mousemove", "--window", await Window(display), Text(points[0].X), Text(points[0].Y));
            await Task.Delay(300);
            // xdotool's click sends the press and the release with no time between: both reach the game in one frame.
            await Xdotool(display, "click", "1");
        });

    /// <summary>
    /// Runs a script in a real window under a virtual screen; once it has printed every line starting with one of
    /// <paramref name="waitFor"/> (followed by X and Y), <paramref name="drive"/> moves the X pointer, and the script
    /// must then end by itself with success.
    /// </summary>
    private static async Task PlayWithPointer(string script, string[] waitFor, Func<string, (int X, int Y)[], Task> drive)
    {
        var dir = Directory.CreateTempSubdirectory("rn-pointer-");
        using var xvfb = StartXvfb(out var display);
        try
        {
            // A real window on the virtual screen, not the offscreen driver of the other runs.
            using var game = DesktopProcess.Start(dir.FullName, new Dictionary<string, string?> { ["DISPLAY"] = display, ["SDL_VIDEODRIVER"] = null },
                ["--seats", "2", "--single", "--seed", "7", "--windowed", "--script", Path.Combine(AppContext.BaseDirectory, "Scripts", script)]);

            // The script names where things are (design units, which are window pixels in a window of the design size).
            var points = new (int X, int Y)?[waitFor.Length];
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(120));
            while (points.Any(p => p is null))
            {
                if (!game.Lines.TryTake(out var line, 500, wait.Token))
                {
                    Assert.False(game.HasExited, "The game ended before the pointer moved:\n" + game.Output);
                    continue;
                }
                for (var i = 0; i < waitFor.Length; i++)
                    if (line.StartsWith(waitFor[i], StringComparison.Ordinal))
                    {
                        var xy = line[waitFor[i].Length..].Split(' ');
                        points[i] = (Int(xy[0]), Int(xy[1]));
                    }
            }

            await drive(display, points.Select(p => p!.Value).ToArray());

            await game.EndAsync(TimeSpan.FromSeconds(60), "The pointer was not seen:");
        }
        finally
        {
            if (!xvfb.HasExited) xvfb.Kill();
            dir.Delete(recursive: true);
        }
    }

    private static async Task<string> Window(string display) =>
        (await Xdotool(display, "search", "--sync", "--name", "RummyNine")).Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>A virtual screen of the design size on a free display; its number comes back on standard output.</summary>
    private static Process StartXvfb(out string display)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // "-displayfd 1" lets Xvfb choose a free display and write its number to descriptor 1,
        // which is the redirected standard output.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var xvfb = Process.Start(start)!;
        // The empty handler only drains standard error, so that a full pipe can't block Xvfb.
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        // Throws after 20 seconds without a line; if Xvfb exits first, the result is null and the
        // next assertion fails.
        var number = xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not start");
        display = ":" + number!.Trim();
        return xvfb;
    }

    private static async Task<string> Xdotool(string display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        // Both reads begin before the wait for exit, since a tool blocked on a full pipe would
        // never end.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await p.WaitForExitAsync(limit.Token);
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {await stderr}");
        return await stdout;
    }
}
