using System.Buffers.Binary;
using System.Diagnostics;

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
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [RequiresGlFact]
    public async Task The_first_turns_script_plays_two_turns_and_saves_its_six_screenshots()
    {
        var dir = Directory.CreateTempSubdirectory("rn-script-");
        try
        {
            var script = Path.Combine(AppContext.BaseDirectory, "Scripts", "first-turns.txt");
            var output = await RunGame(dir.FullName, TimeSpan.FromSeconds(240), "--seed", "7", "--script", script);
            var shots = Directory.GetFiles(Path.Combine(dir.FullName, "SHOTS"), "*.png").Order().ToArray();
            Assert.True(shots.Length == 6, $"{shots.Length} screenshots\n{output}");
            foreach (var png in shots) AssertPicture(png);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [RequiresGlFact]
    public async Task The_keyboard_script_cuts_and_plays_two_turns_without_the_mouse()
    {
        var dir = Directory.CreateTempSubdirectory("rn-keys-");
        try
        {
            // The script checks each state itself; it fails when a key does not do what it should.
            var script = Path.Combine(AppContext.BaseDirectory, "Scripts", "keyboard-turns.txt");
            var output = await RunGame(dir.FullName, TimeSpan.FromSeconds(240), "--seats", "2", "--seed", "3", "--script", script);
            var shots = Directory.GetFiles(Path.Combine(dir.FullName, "SHOTS"), "*.png").Order().ToArray();
            Assert.True(shots.Length == 3, $"{shots.Length} screenshots\n{output}");
            foreach (var png in shots) AssertPicture(png);
            // Kept for a person to look at: RN_KEYS_SHOTS=folder copies them there.
            if (Environment.GetEnvironmentVariable("RN_KEYS_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                foreach (var png in shots) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), true);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [RequiresGlFact]
    public async Task The_menus_script_walks_from_the_start_screen_into_a_practice_hand_and_saves_its_ten_screenshots()
    {
        var dir = Directory.CreateTempSubdirectory("rn-menus-");
        try
        {
            var script = Path.Combine(AppContext.BaseDirectory, "Scripts", "menus-to-practice.txt");
            var output = await RunGame(dir.FullName, TimeSpan.FromSeconds(240), "--menus", "--seed", "7", "--script", script);
            var shots = Directory.GetFiles(Path.Combine(dir.FullName, "SHOTS"), "*.png").Order().ToArray();
            Assert.True(shots.Length == 9, $"{shots.Length} screenshots\n{output}");
            foreach (var png in shots) AssertPicture(png);
            // Each screen looks different from the one before it.
            for (var i = 1; i < shots.Length; i++)
                Assert.False(File.ReadAllBytes(shots[i]).AsSpan().SequenceEqual(File.ReadAllBytes(shots[i - 1])), $"{Path.GetFileName(shots[i])} equals the screenshot before it");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [RequiresGlFact]
    public async Task The_table_tour_shows_the_cut_result_the_turn_line_a_time_out_and_labelled_results()
    {
        var dir = Directory.CreateTempSubdirectory("rn-tour-");
        try
        {
            // Two seats, seed 3: the player cuts. The script itself checks each state before its screenshot.
            var tour = Path.Combine(AppContext.BaseDirectory, "Scripts", "table-tour.txt");
            var output = await RunGame(dir.FullName, TimeSpan.FromSeconds(240), "--seats", "2", "--seed", "3", "--script", tour);
            var six = Path.Combine(AppContext.BaseDirectory, "Scripts", "six-seat-deal.txt");
            output += await RunGame(dir.FullName, TimeSpan.FromSeconds(240), "--seats", "6", "--seed", "3", "--script", six);
            var shots = Directory.GetFiles(Path.Combine(dir.FullName, "SHOTS"), "*.png").Select(Path.GetFileName).Order().ToArray();
            Assert.True(shots.SequenceEqual(new[] { "01-cut-result.png", "02-your-turn.png", "03-timed-out.png", "04-results.png", "05-six-seat-deal.png" }),
                string.Join(", ", shots) + "\n" + output);
            foreach (var png in Directory.GetFiles(Path.Combine(dir.FullName, "SHOTS"))) AssertPicture(png);
            // Kept for a person to look at: RN_TOUR_SHOTS=folder copies them there.
            if (Environment.GetEnvironmentVariable("RN_TOUR_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                foreach (var png in Directory.GetFiles(Path.Combine(dir.FullName, "SHOTS"))) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), true);
            }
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
    internal static async Task<string> RunGameWith(string folder, TimeSpan limit, Dictionary<string, string?> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "RummyNine.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["SDL_VIDEODRIVER"] = "offscreen";
        start.Environment["XDG_CONFIG_HOME"] = folder;
        start.Environment["XDG_CACHE_HOME"] = folder; // pictures painted and kept in the run's own cache
        // No sound device here: OpenAL's null driver keeps the run quiet either way.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var (k, v) in environment)
            if (v is null) start.Environment.Remove(k);
            else start.Environment[k] = v;

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(limit);
        try { await process.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The run did not finish within {limit.TotalSeconds:F0} s.");
        }
        var output = $"exit {process.ExitCode}\n{await stdout}\n{await stderr}";
        Assert.True(process.ExitCode == 0, output);
        return output;
    }

    internal static void AssertPicture(string png)
    {
        var bytes = File.ReadAllBytes(png);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, bytes[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
        Assert.Equal(1280, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(720, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
        // A blank frame compresses to almost nothing; the table does not.
        Assert.True(bytes.Length > 20_000, $"{Path.GetFileName(png)}: PNG of {bytes.Length} bytes looks empty");
    }
}
