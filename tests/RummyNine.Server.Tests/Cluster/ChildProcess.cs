using System.Diagnostics;
using System.Text;

namespace RummyNine.Server.Tests.Cluster;

/// <summary>A process a test started: its output kept for failure messages, killed (with its children) when disposed, whatever happened.</summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    public ChildProcess(string file, IEnumerable<string> args, IDictionary<string, string>? environment = null, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) start.Environment[k] = v;
        if (workingDirectory is not null) start.WorkingDirectory = workingDirectory;
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public bool HasExited => process.HasExited;

    /// <summary>Everything the process wrote so far.</summary>
    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    /// <summary>Waits for a line of output that the pattern matches; answers the match's first group.</summary>
    public async Task<string> WaitForAsync(System.Text.RegularExpressions.Regex pattern, string what, double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (pattern.Match(Output) is { Success: true } m) return m.Groups[1].Value;
            if (HasExited || clock.Elapsed.TotalSeconds > seconds)
                throw new InvalidOperationException($"{what}: not seen{(HasExited ? " (the process ended)" : "")}\n{Tail()}");
            await Task.Delay(50);
        }
    }

    public string Tail(int lines = 40) => string.Join("\n", Output.Split('\n').TakeLast(lines));

    /// <summary>Sends the process a signal by name (TERM, INT...).</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-" + name, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        kill.WaitForExit(10_000);
    }

    /// <summary>Resident memory of the process (VmRSS), or 0 once it is gone.</summary>
    public long ResidentBytes
    {
        get
        {
            try
            {
                var line = File.ReadLines($"/proc/{process.Id}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
                return line is null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) * 1024;
            }
            catch (Exception e) when (e is IOException or InvalidOperationException)
            {
                return 0;
            }
        }
    }

    /// <summary>Ends it at once, as a crash or a power cut would.</summary>
    public void Kill()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }

    private void Append(string? line)
    {
        if (line is null) return;
        lock (output) output.AppendLine(line);
    }
}
