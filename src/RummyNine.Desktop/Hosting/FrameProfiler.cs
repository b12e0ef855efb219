using System.Diagnostics;

namespace RummyNine.Desktop.Hosting;

/// <summary>Prints frame time, frames per second, CPU use and resident memory once a second (--profile).</summary>
public sealed class FrameProfiler
{
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private readonly Process process = Process.GetCurrentProcess();
    private double windowStart, updateMs, drawMs;
    private TimeSpan cpuStart;
    private int frames;
    private bool firstFrameReported;

    public FrameProfiler() => cpuStart = process.TotalProcessorTime;

    public void FirstFrame(int surfaceWidth, int surfaceHeight)
    {
        if (firstFrameReported) return;
        firstFrameReported = true;
        process.Refresh();
        var sinceStart = DateTime.Now - process.StartTime;
        Console.WriteLine($"profile: first frame {sinceStart.TotalMilliseconds:F0} ms after process start, surface {surfaceWidth}x{surfaceHeight}, rss {process.WorkingSet64 / 1048576.0:F0} MiB");
    }

    public void Frame(double updateMilliseconds, double drawMilliseconds)
    {
        frames++;
        updateMs += updateMilliseconds;
        drawMs += drawMilliseconds;
        var now = wall.Elapsed.TotalSeconds;
        if (now - windowStart < 1.0) return;
        process.Refresh();
        var cpu = process.TotalProcessorTime;
        var seconds = now - windowStart;
        var cpuShare = (cpu - cpuStart).TotalSeconds / seconds * 100;
        Console.WriteLine(
            $"profile: fps {frames / seconds:F1}, frame {(updateMs + drawMs) / frames:F2} ms (update {updateMs / frames:F2}, draw {drawMs / frames:F2}), " +
            $"cpu {cpuShare:F0}% of one core, rss {process.WorkingSet64 / 1048576.0:F0} MiB");
        windowStart = now;
        cpuStart = cpu;
        frames = 0;
        updateMs = drawMs = 0;
    }
}
