using System.Buffers.Binary;

namespace RummyNine.Desktop.Tests;

/// <summary>The game run as a program without a display: a screenshot, and a scripted hand played with the mouse.</summary>
public class ScreenshotTests
{
    [RequiresGlFact]
    public async Task The_game_renders_a_1280_by_720_png_without_a_display()
    {
        var dir = Directory.CreateTempSubdirectory("rn-shot-");
        try
        {
            var png = Path.Combine(dir.FullName, "out.png");
            await RunGame(dir.FullName, TimeSpan.FromSeconds(120), "--screenshot", png, "--frames", "30");
            AssertPicture(png);
            // The start screen: its panel on the felt, with the green button to sign in.
            var start = Picture.Load(png);
            start.AssertRegion("the felt", 100, 600, 100, 50, Looks.Green);
            start.AssertRegion("the sign-in panel", 360, 480, 100, 40, Looks.DarkGrey);
            start.AssertRegion("the sign-in button", 500, 545, 60, 15, Looks.Green);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [RequiresGlFact]
    public async Task The_start_screen_main_menu_and_table_are_drawn_in_each_language_the_system_asks_for()
    {
        var dir = Directory.CreateTempSubdirectory("rn-languages-");
        try
        {
            var script = Path.Combine(AppContext.BaseDirectory, "Scripts", "languages.txt");
            var languages = new[] { "en_GB.UTF-8", "es_ES.UTF-8", "de_DE.UTF-8" };
            // One after another: software rendering takes every core it gets, and other tests run beside this one.
            foreach (var lang in languages)
            {
                var folder = Directory.CreateDirectory(Path.Combine(dir.FullName, lang)).FullName;
                await RunGameWith(folder, TimeSpan.FromSeconds(240), new() { ["LANG"] = lang, ["LC_ALL"] = null, ["LC_MESSAGES"] = null },
                    "--menus", "--seed", "7", "--script", script);
            }
            foreach (var shot in new[] { "1-start.png", "2-main-menu.png", "3-gameplay.png" })
            {
                var pictures = languages.Select(l => Path.Combine(dir.FullName, l, "SHOTS", shot)).ToArray();
                foreach (var png in pictures) AssertPicture(png);
                // The felt: below the menus, or beside the table's seats.
                var (x, y) = shot == "3-gameplay.png" ? (250, 530) : (100, 600);
                foreach (var picture in pictures.Select(Picture.Load)) picture.AssertRegion("the felt", x, y, 60, 20, Looks.Green);
                // The same screen in another language is another picture.
                for (var a = 0; a < pictures.Length; a++)
                    for (var b = a + 1; b < pictures.Length; b++)
                        Assert.False(File.ReadAllBytes(pictures[a]).AsSpan().SequenceEqual(File.ReadAllBytes(pictures[b])), $"{shot}: {languages[a]} and {languages[b]} look the same");
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Runs the built game in <paramref name="folder"/> with its own settings and no display; the exit code must be 0.</summary>
    internal static Task<string> RunGame(string folder, TimeSpan limit, params string[] args) => RunGameWith(folder, limit, new(), args);

    /// <summary>As <see cref="RunGame"/>, with environment variables set (a value) or removed (null).</summary>
    internal static Task<string> RunGameWith(string folder, TimeSpan limit, Dictionary<string, string?> environment, params string[] args) =>
        DesktopRun.GameAsync(folder, limit, environment, args);

    /// <summary>
    /// Checks the file's header and size without decoding the image, so it proves the format and
    /// dimensions but not what the picture shows.
    /// </summary>
    internal static void AssertPicture(string png)
    {
        var bytes = File.ReadAllBytes(png);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, bytes[..8]);
        // The 8-byte signature is followed by a 4-byte chunk length, which puts the chunk type at
        // 12, the width at 16 and the height at 20, both big-endian.
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
        Assert.Equal(1280, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(720, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
        // A blank frame compresses to almost nothing; the table does not.
        Assert.True(bytes.Length > 20_000, $"{Path.GetFileName(png)}: PNG of {bytes.Length} bytes looks empty");
    }
}
