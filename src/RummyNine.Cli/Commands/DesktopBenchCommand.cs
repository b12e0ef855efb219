using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using RummyNine.Game.Localization;

namespace RummyNine.Cli.Commands;

/// <summary>
/// <c>desktop-bench [--runs 5] [--core 0] [--seconds 40] [--seed 1] [--cold] [--start-screen] [--desktop PATH]</c>: starts the built
/// desktop game with <c>--profile</c> and reports, as the median of the runs, the time from process start to the
/// first frame (pinned to one core with taskset) and, over a practice table that plays itself for the given seconds
/// (not pinned), the CPU share of all the process's threads overall, while the screen is still, and the frames per
/// second while something moves. One run before the measured ones fills the picture cache unless <c>--cold</c> gives
/// every run an empty one; the start-up runs open the practice table unless <c>--start-screen</c> launches the game as a
/// player does. Run it where the game can open a window (under xvfb-run) or offscreen.
/// </summary>
public sealed partial class DesktopBenchCommand : ICliCommand
{
    public Command Create()
    {
        var runs = new Option<int>("--runs") { Description = T("CliDesktopBench.Key2"), DefaultValueFactory = _ => 5 };
        var core = new Option<int>("--core") { Description = T("CliDesktopBench.Key3"), DefaultValueFactory = _ => 0 };
        var seconds = new Option<int>("--seconds") { Description = T("CliDesktopBench.Key4"), DefaultValueFactory = _ => 40 };
        var seed = new Option<int>("--seed") { Description = T("CliDesktopBench.Key5"), DefaultValueFactory = _ => 1 };
        var desktop = new Option<string?>("--desktop") { Description = T("CliDesktopBench.Key6") };
        var cold = new Option<bool>("--cold") { Description = T("CliDesktopBench.Key7") };
        var startScreen = new Option<bool>("--start-screen") { Description = T("CliDesktopBench.Key15") };
        var command = new Command("desktop-bench", T("CliDesktopBench.Key1")) { runs, core, seconds, seed, desktop, cold, startScreen };
        command.SetAction(parse =>
        {
            var output = parse.InvocationConfiguration.Output;
            var error = parse.InvocationConfiguration.Error;
            var dll = parse.GetValue(desktop) ?? DefaultDesktop();
            if (!File.Exists(dll))
            {
                error.WriteLine(string.Format(CultureInfo.InvariantCulture, T("CliDesktopBench.Key8"), dll));
                return 2;
            }
            var bench = new Bench(dll, parse.GetValue(seed), parse.GetValue(cold), parse.GetValue(startScreen), output, error);
            return bench.Run(Math.Max(1, parse.GetValue(runs)), parse.GetValue(core), parse.GetValue(seconds));
        });
        return command;
    }

    /// <summary>The desktop game built beside this tool (same configuration).</summary>
    private static string DefaultDesktop()
    {
        var bin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = bin.Name;
        var configuration = bin.Parent?.Name ?? "Release";
        var src = bin.Parent?.Parent?.Parent?.Parent?.FullName ?? ".";
        return Path.Combine(src, "RummyNine.Desktop", "bin", configuration, framework, "RummyNine.Desktop.dll");
    }

    private sealed class Bench(string dll, int seed, bool cold, bool startScreen, TextWriter output, TextWriter error)
    {
        public int Run(int runs, int core, int seconds)
        {
            var cache = Directory.CreateTempSubdirectory("rn-bench-cache-");
            try
            {
                // Fills the picture cache (and the disk cache) so the measured runs start as a player's second start does.
                if (!cold && Start(core, 0.3, cache.FullName, startScreen) is null) return 1;
                var firstFrames = new List<double>();
                for (var i = 0; i < runs; i++)
                {
                    var folder = cold ? Directory.CreateTempSubdirectory("rn-bench-cold-").FullName : cache.FullName;
                    var lines = Start(core, 0.3, folder, startScreen);
                    if (cold) Directory.Delete(folder, recursive: true);
                    if (lines is null || Number(lines, FirstFrame()) is not { } ms) return 1;
                    firstFrames.Add(ms);
                    output.WriteLine(string.Format(CultureInfo.InvariantCulture, T("CliDesktopBench.Key10"), i + 1, ms));
                }
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, T("CliDesktopBench.Key11"),
                    core >= 0 ? string.Format(CultureInfo.InvariantCulture, T("CliDesktopBench.Key12"), core) : "", Median(firstFrames), runs));
                if (seconds <= 0) return 0;

                var overall = new List<double>();
                var still = new List<double>();
                var movingFps = new List<double>();
                var late = new List<double>();
                for (var i = 0; i < runs; i++)
                {
                    var lines = Start(-1, seconds, cache.FullName, startScreen: false);
                    var summary = lines?.LastOrDefault(l => l.StartsWith("profile: summary", StringComparison.Ordinal));
                    if (summary is null) return 1;
                    var m = SummaryLine().Match(summary);
                    if (!m.Success) { error.WriteLine(summary); return 1; }
                    overall.Add(Parse(m.Groups["all"].Value));
                    still.Add(m.Groups["still"].Success ? Parse(m.Groups["still"].Value) : double.NaN);
                    movingFps.Add(m.Groups["fps"].Success ? Parse(m.Groups["fps"].Value) : double.NaN);
                    late.Add(Parse(m.Groups["late"].Value));
                    output.WriteLine(string.Format(CultureInfo.InvariantCulture, T("CliDesktopBench.Key13"), i + 1, summary["profile: summary ".Length..]));
                }
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, T("CliDesktopBench.Key14"), seconds, Median(overall), Median(still), Median(movingFps), Median(late)));
                return 0;
            }
            finally
            {
                cache.Delete(recursive: true);
            }
        }

        /// <summary>Runs the game once with its profile; the output lines, or null (reported) when it failed.</summary>
        /// <param name="startScreen">Launched as a player does (the start screen) instead of straight onto the table.</param>
        private List<string>? Start(int core, double quitAfter, string cacheFolder, bool startScreen)
        {
            var pin = core >= 0 && OperatingSystem.IsLinux() && File.Exists("/usr/bin/taskset");
            var start = new ProcessStartInfo(pin ? "/usr/bin/taskset" : "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            if (pin)
            {
                start.ArgumentList.Add("-c");
                start.ArgumentList.Add(core.ToString(CultureInfo.InvariantCulture));
                start.ArgumentList.Add("dotnet");
            }
            start.ArgumentList.Add(dll);
            foreach (var a in new[] { "--profile", "--quit-after", quitAfter.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
            if (!startScreen)
            {
                start.ArgumentList.Add("--seed");
                start.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
            }
            // Its own settings too: a stored sign-in or setting of the player's does not change what is measured.
            start.Environment["XDG_CONFIG_HOME"] = cacheFolder;
            start.Environment["XDG_CACHE_HOME"] = cacheFolder;
            start.Environment.TryAdd("ALSOFT_DRIVERS", "null");
            using var process = Process.Start(start)!;
            var stderr = process.StandardError.ReadToEndAsync();
            var lines = new List<string>();
            while (process.StandardOutput.ReadLine() is { } line) lines.Add(line);
            process.WaitForExit();
            if (process.ExitCode == 0) return lines;
            error.WriteLine(string.Format(CultureInfo.InvariantCulture, T("CliDesktopBench.Key9"), process.ExitCode));
            foreach (var l in lines.TakeLast(20)) error.WriteLine(l);
            error.WriteLine(stderr.GetAwaiter().GetResult());
            return null;
        }

        private static double? Number(List<string> lines, Regex pattern)
        {
            foreach (var l in lines)
                if (pattern.Match(l) is { Success: true } m) return Parse(m.Groups[1].Value);
            return null;
        }

        private static double Parse(string s) => double.Parse(s, CultureInfo.InvariantCulture);

        private static double Median(List<double> values)
        {
            var v = values.Where(x => !double.IsNaN(x)).Order().ToArray();
            if (v.Length == 0) return double.NaN;
            return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
        }
    }

    [GeneratedRegex(@"^profile: first frame (\d+) ms")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"^profile: summary [\d.]+ s cpu (?<all>[\d.]+)%; still [\d.]+ s(?: cpu (?<still>[\d.]+)%[^;]*)?; slow [^;]*; moving [\d.]+ s(?: cpu [\d.]+% fps (?<fps>[\d.]+))? late (?<late>\d+)")]
    private static partial Regex SummaryLine();

    private static string T(string key) => LocalizationManager.Localize(key);
}
