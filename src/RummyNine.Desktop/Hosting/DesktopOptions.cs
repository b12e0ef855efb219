using System.Globalization;

namespace RummyNine.Desktop.Hosting;

/// <summary>
/// Command-line flags of the desktop host. Every "--name value" or bare "--name" is kept, so a new flag needs only
/// a property here (or a call to <see cref="Value"/> where it is used).
/// </summary>
public sealed class DesktopOptions
{
    private readonly Dictionary<string, string?> flags = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Save a PNG of the design space after <see cref="Frames"/> frames and exit.</summary>
    public string? Screenshot => Value("--screenshot");

    /// <summary>Frames to render before the screenshot (default 30).</summary>
    public int Frames => Int("--frames") ?? 30;

    /// <summary>Print frame time, frames per second, CPU and resident memory once a second.</summary>
    public bool Profile => Has("--profile");

    /// <summary>A scripted run draws into the window as an ordinary run does (profiling), not offscreen.</summary>
    public bool Windowed => Has("--windowed");

    /// <summary>Exit after this many seconds (profiling runs).</summary>
    public double? QuitAfter => Double("--quit-after");

    /// <summary>Widgets of the sample's stress screen (0: the ordinary sample).</summary>
    public int StressWidgets => Int("--stress") ?? 0;

    public IReadOnlyDictionary<string, string?> All => flags;

    public static DesktopOptions Parse(string[] args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"Unexpected argument '{a}'.");
            var eq = a.IndexOf('=');
            if (eq > 0) { o.flags[a[..eq]] = a[(eq + 1)..]; continue; }
            if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.flags[a] = args[++i];
            else o.flags[a] = null;
        }
        if (o.Has("--frames") && (o.Int("--frames") is not { } f || f < 1)) throw new ArgumentException("--frames needs a positive number.");
        return o;
    }

    public bool Has(string flag) => flags.ContainsKey(flag);

    public string? Value(string flag) => flags.GetValueOrDefault(flag);

    public int? Int(string flag) => Value(flag) is { } v && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;

    public double? Double(string flag) => Value(flag) is { } v && double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n : null;
}
