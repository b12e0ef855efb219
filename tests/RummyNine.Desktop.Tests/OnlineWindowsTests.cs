/*
 * Starts two game processes, each with its own folder, script and seed, whose settings name the
 * same loopback address, and lets them run to their end together. The printed table lines must
 * then agree, one process must have reported hosting the server, and the screenshots must show the
 * expected screens. The scripts' screenshot names and the regions checked here belong together: a
 * changed script or layout needs both updated.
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
            // Neither run is awaited before the other has started, since the two scripts have to
            // meet while both processes are alive.
            var first = ScreenshotTests.RunGame(host, limit, "--menus", "--seed", "5", "--script", Path.Combine(scripts, "online-host.txt"));
            var second = ScreenshotTests.RunGame(guest, limit, "--menus", "--seed", "9", "--script", Path.Combine(scripts, "online-guest.txt"));
            var outputs = await Task.WhenAll(first, second);

            // Multiline lets the pattern match a single line within the output. Without a match
            // the value is empty, which is why the length is checked too: two missing lines would
            // otherwise count as the same table.
            var tables = outputs.Select(o => Regex.Match(o, "^table .*$", RegexOptions.Multiline).Value).ToArray();
            Assert.True(tables[0].Length > 0 && tables[0] == tables[1], string.Join("\n----\n", outputs));
            // Either process may be the one that hosts, so the message is looked for in both
            // outputs.
            Assert.Contains(outputs, o => o.Contains("Hosting the game server on this computer", StringComparison.Ordinal));
            var shots = Directory.GetFiles(dir.FullName, "*.png", SearchOption.AllDirectories).Select(Path.GetFileName).Order().ToArray();
            // The whole sorted list is compared, so an extra screenshot fails the test as much as
            // a missing one.
            Assert.Equal(new[] { "guest-1-room-list.png", "guest-2-room-details.png", "guest-3-table.png", "host-1-waiting-room.png", "host-2-table.png" }, shots);
            foreach (var png in Directory.GetFiles(dir.FullName, "*.png", SearchOption.AllDirectories)) ScreenshotTests.AssertPicture(png);
            // Searches both games' folders; Single fails if a name is found twice.
            Picture Shot(string name) => Picture.Load(Directory.GetFiles(dir.FullName, name, SearchOption.AllDirectories).Single());
            var list = Shot("guest-1-room-list.png");
            list.AssertRegion("the listed room's join button", 700, 230, 40, 8, Looks.Blue);
            list.AssertRegion("the side panel", 940, 330, 60, 20, Looks.DarkGrey);
            list.AssertRegion("the new room button", 950, 625, 60, 10, Looks.Green);
            // The same rectangle is green here and dark grey in the next screenshot, which shows
            // that the popup opened in between.
            list.AssertRegion("the list where the details will open", 400, 440, 60, 10, Looks.Green);
            var details = Shot("guest-2-room-details.png");
            details.AssertRegion("the room details popup", 400, 440, 60, 10, Looks.DarkGrey);
            details.AssertRegion("its join button", 700, 560, 60, 10, Looks.Green);
            var waiting = Shot("host-1-waiting-room.png");
            waiting.AssertRegion("a seat's panel", 300, 300, 60, 20, Looks.DarkGrey);
            waiting.AssertRegion("the stop waiting button", 360, 655, 60, 10, Looks.Blue);
            waiting.AssertRegion("the felt", 640, 600, 20, 20, Looks.Green);
            foreach (var table in new[] { Shot("guest-3-table.png"), Shot("host-2-table.png") })
            {
                table.AssertRegion("the felt", 300, 110, 60, 20, Looks.Green);
                table.AssertRegion("the stock's back", 615, 280, 20, 20, Looks.Blue);
                table.AssertRegion("the discard button", 1060, 685, 60, 15, Looks.Blue);
            }
            // The copies are made before the finally block deletes the folder, and only when all
            // the checks above have passed.
            if (Environment.GetEnvironmentVariable("RN_ONLINE_SHOTS") is { Length: > 0 } keep)
            {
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
        // DesktopProcess sets XDG_CONFIG_HOME to the run's folder, hence the RummyNine subfolder
        // for the settings.
        var folder = Path.Combine(root, name);
        Directory.CreateDirectory(Path.Combine(folder, "RummyNine"));
        File.WriteAllText(Path.Combine(folder, "RummyNine", "settings.json"), $"{{\"SERVER_ADDRESS\": \"http://127.0.0.1:{port}\"}}");
        return folder;
    }

    /// <summary>
    /// The system picks the port for a listener on port 0; disposing the listener on return frees
    /// it for the game that will host.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
