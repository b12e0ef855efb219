using System.Collections.Concurrent;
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
        using var game = DesktopProcess.Start(folder, environment, args);
        return await game.EndAsync(limit, $"The run did not finish within {limit.TotalSeconds:F0} s.");
    }
}

/// <summary>
/// One run of the built game, its lines read as they come (a test may act on them while it runs). Disposed, a run that
/// is still going is killed.
/// </summary>
internal sealed class DesktopProcess : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<string> output = new();

    private DesktopProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            output.Enqueue(line);
            Lines.Add(line);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line) output.Enqueue(line);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The lines of its standard output, as they come.</summary>
    public BlockingCollection<string> Lines { get; } = new();

    public bool HasExited => process.HasExited;

    /// <summary>Everything it printed so far, standard output and errors, one line each.</summary>
    public string Output => string.Join("\n", output);

    /// <param name="environment">Variables set (a value) or removed (null) after the defaults.</param>
    public static DesktopProcess Start(string folder, IReadOnlyDictionary<string, string?> environment, IEnumerable<string> args)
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
        return new DesktopProcess(Process.Start(start)!);
    }

    /// <summary>Waits for the run to end by itself within the limit (killed and failed with <paramref name="late"/> if not); it must exit with 0.</summary>
    public async Task<string> EndAsync(TimeSpan limit, string late)
    {
        using var timeout = new CancellationTokenSource(limit);
        try { await process.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail(late + "\n" + Output);
        }
        // The last lines are read once the streams close.
        process.WaitForExit();
        var text = $"exit {process.ExitCode}\n{Output}";
        Assert.True(process.ExitCode == 0, text);
        return text;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
