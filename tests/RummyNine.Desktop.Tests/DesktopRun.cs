using System.Diagnostics;

namespace RummyNine.Desktop.Tests;

/// <summary>
/// The built game run as a program for a test: in the test's own folder (its settings and picture cache there), with
/// no display (SDL draws offscreen) and OpenAL's silent driver unless the test's environment says otherwise; killed
/// when it outlives its limit. The exit code must be 0; the answer is everything it printed.
/// </summary>
internal static class DesktopRun
{
    /// <param name="environment">Variables set (a value) or removed (null) after the defaults.</param>
    public static async Task<string> GameAsync(string folder, TimeSpan limit, Dictionary<string, string?> environment, params string[] args)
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
}
