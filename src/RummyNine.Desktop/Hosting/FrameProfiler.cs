using System.Diagnostics;

namespace RummyNine.Desktop.Hosting;

/// <summary>What a tick's frame held, for the profile: nothing changed, only slow changes, or motion.</summary>
public enum FrameKind { Still, Slow, Moving }

/// <summary>
/// Prints frame time, frames per second, CPU use and resident memory once a second (--profile), and at the end a
/// summary by kind of frame: CPU share (all threads of the process, GL's included) while the screen is still, while
/// only slow changes are shown, and while something moves, with the frames presented per second in each and the
/// moving frames that came more than half a frame late.
/// </summary>
public sealed class FrameProfiler
{
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private readonly Process process = Process.GetCurrentProcess();
    private double windowStart, updateMs, drawMs;
    private TimeSpan cpuStart;
    private int frames;
    private bool firstFrameReported;

    private readonly double[] kindSeconds = new double[3], kindCpu = new double[3];
    private readonly int[] kindFrames = new int[3];
    private FrameKind lastKind;
    private double lastTickWall = -1, lastTickCpu;
    private bool lastDrawn;
    private double countFrom = -1;
    private int lateFrames;
    private double tickUpdateMs, tickDrawMs, tickPresentMs;

    public FrameProfiler() => cpuStart = process.TotalProcessorTime;

    public void FirstFrame(int surfaceWidth, int surfaceHeight)
    {
        if (firstFrameReported) return;
        firstFrameReported = true;
        process.Refresh();
        var sinceStart = DateTime.Now - process.StartTime;
        Console.WriteLine($"profile: first frame {sinceStart.TotalMilliseconds:F0} ms after process start, surface {surfaceWidth}x{surfaceHeight}, rss {process.WorkingSet64 / 1048576.0:F0} MiB");
    }

    /// <summary>Called once a tick, after deciding whether its frame is drawn.</summary>
    public void Tick(float elapsed, FrameKind kind, bool drawn)
    {
        var now = wall.Elapsed.TotalSeconds;
        var cpu = Environment.CpuUsage.TotalTime.TotalSeconds;
        // The time and CPU from the last tick to this one belong to the last tick's kind, counted from two seconds
        // after the first frame: start-up and its tail (pictures made in the background) are not play.
        if (firstFrameReported && countFrom < 0) countFrom = now + 2;
        if (lastTickWall >= 0 && countFrom >= 0 && now >= countFrom)
        {
            kindSeconds[(int)lastKind] += now - lastTickWall;
            kindCpu[(int)lastKind] += cpu - lastTickCpu;
            if (lastDrawn) kindFrames[(int)lastKind]++;
            if (lastKind == FrameKind.Moving && now - lastTickWall > 1.5 / 60)
            {
                lateFrames++;
                // Where the late tick's time went: its update, its draw, its present, or none of them (the thread
                // waited for a core).
                Console.WriteLine($"profile: late frame {(now - lastTickWall) * 1000:F1} ms (update {tickUpdateMs:F1}, draw {tickDrawMs:F1}, present {tickPresentMs:F1})");
            }
        }
        lastTickWall = now;
        lastTickCpu = cpu;
        lastKind = kind;
        lastDrawn = drawn;
        tickUpdateMs = tickDrawMs = tickPresentMs = 0;
    }

    /// <summary>The time the tick's frame took to present (swap buffers).</summary>
    public void Presented(double milliseconds) => tickPresentMs = milliseconds;

    public void Frame(double updateMilliseconds, double drawMilliseconds)
    {
        frames++;
        tickUpdateMs = updateMilliseconds;
        tickDrawMs = drawMilliseconds;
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

    /// <summary>The summary line by kind of frame (also read by the CLI's desktop benchmark).</summary>
    public string Summary()
    {
        var total = kindSeconds.Sum();
        var cpu = kindCpu.Sum();
        string Part(FrameKind k)
        {
            var i = (int)k;
            var s = kindSeconds[i];
            return s <= 0 ? $"{k.ToString().ToLowerInvariant()} 0.0 s"
                : $"{k.ToString().ToLowerInvariant()} {s:F1} s cpu {kindCpu[i] / s * 100:F1}% fps {kindFrames[i] / s:F1}";
        }
        return $"profile: summary {total:F1} s cpu {(total > 0 ? cpu / total * 100 : 0):F1}%; {Part(FrameKind.Still)}; {Part(FrameKind.Slow)}; {Part(FrameKind.Moving)} late {lateFrames}";
    }
}
