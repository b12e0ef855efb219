/*
 * Starts two copies of the game at once, each in its own folder, and checks that their scripts end
 * up at the same table. The settings written for both name one loopback port, chosen just before
 * the launch, and that address is how the two find each other. ScreenshotTests supplies the
 * process launch and the picture check; the test itself compares what the processes print and
 * which PNG files they leave.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace RummyNine.Desktop.Tests;

/// <summary>Two game processes without a display play from the menus to the same online table; one of them hosts the server.</summary>
public class OnlineWindowsTests
{
    [RequiresGlFact]
    public async Task Two_windows_meet_in_a_room_of_the_server_one_of_them_hosts_and_show_the_same_table()
    {
        var dir = Directory.CreateTempSubdirectory("rn-online-");
        try
        {
            // Both point at the same free loopback port: nobody answers there, so the first to need it hosts it.
            var port = FreePort();
            var host = Folder(dir.FullName, "host", port);
            var guest = Folder(dir.FullName, "guest", port);
            var scripts = Path.Combine(AppContext.BaseDirectory, "Scripts");
            var limit = TimeSpan.FromSeconds(240);
            var first = ScreenshotTests.RunGame(host, limit, "--menus", "--seed", "5", "--script", Path.Combine(scripts, "online-host.txt"));
            var second = ScreenshotTests.RunGame(guest, limit, "--menus", "--seed", "9", "--script", Path.Combine(scripts, "online-guest.txt"));
            // Neither run is awaited before both have started, because each script needs the other
            // player present.
            var outputs = await Task.WhenAll(first, second);

            // Match returns an empty string when no line starts with "table ", so the length check
            // below stops two runs without such a line from passing as equal.
            var tables = outputs.Select(o => Regex.Match(o, "^table .*$", RegexOptions.Multiline).Value).ToArray();
            Assert.True(tables[0].Length > 0 && tables[0] == tables[1], string.Join("\n----\n", outputs));
            // Either output may hold this line, since which process needs the server first depends
            // on timing.
            Assert.Contains(outputs, o => o.Contains("Hosting the game server on this computer", StringComparison.Ordinal));
            var shots = Directory.GetFiles(dir.FullName, "*.png", SearchOption.AllDirectories).Select(Path.GetFileName).Order().ToArray();
            Assert.Equal(new[] { "guest-1-room-list.png", "guest-2-room-details.png", "guest-3-table.png", "host-1-waiting-room.png", "host-2-table.png" }, shots);
            foreach (var png in Directory.GetFiles(dir.FullName, "*.png", SearchOption.AllDirectories)) ScreenshotTests.AssertPicture(png);
            if (Environment.GetEnvironmentVariable("RN_ONLINE_SHOTS") is { Length: > 0 } keep)
            {
                // Reached only after the checks above have passed, so a failed run copies no
                // pictures.
                Directory.CreateDirectory(keep);
                foreach (var png in Directory.GetFiles(dir.FullName, "*.png", SearchOption.AllDirectories)) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), true);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>A game's own folder whose settings point at the shared server address.</summary>
    private static string Folder(string root, string name, int port)
    {
        var folder = Path.Combine(root, name);
        Directory.CreateDirectory(Path.Combine(folder, "RummyNine"));
        // RunGame sets XDG_CONFIG_HOME to this folder, so the settings have to lie in its
        // RummyNine subfolder.
        File.WriteAllText(Path.Combine(folder, "RummyNine", "settings.json"), $"{{\"SERVER_ADDRESS\": \"http://127.0.0.1:{port}\"}}");
        return folder;
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port; disposing the listener on return releases it
        // for the game.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
