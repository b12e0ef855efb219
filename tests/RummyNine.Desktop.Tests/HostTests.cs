/*
 * Checks the parts of the desktop host that can run without opening a window: fitting the design
 * space, reading flags, choosing a language, refusing addresses and remembering the window size.
 * Each test calls the host code directly with plain values. Where a log or a settings store is
 * needed, it creates an in-memory one, so nothing carries over between cases.
 */
using System.Globalization;
using System.Numerics;
using RummyNine.Desktop.Hosting;
using RummyNine.Desktop.Services;

namespace RummyNine.Desktop.Tests;

public class HostTests
{
    /// <summary>
    /// The smaller of the two ratios is the scale, and the space left over is halved into bars. For
    /// 1000 x 1000 the ratios are 0.78125 and about 1.39; the picture is then 562.5 high, which
    /// leaves 218.75 above and below.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(1000, 1000, 0.78125f, 0f, 218.75f)]
    [InlineData(2560, 720, 1f, 640f, 0f)]
    public void The_design_space_is_scaled_and_centred_with_bars(int w, int h, float scale, float ox, float oy)
    {
        var box = LetterBox.Fit(w, h, 1280, 720);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.OffsetX, 2);
        Assert.Equal(oy, box.OffsetY, 2);
        // The window's centre is the design space's centre.
        Assert.Equal(new Vector2(640, 360), box.ToDesign(w / 2f, h / 2f));
    }

    [Theory]
    [InlineData("--screenshot a.png --frames 5", "a.png", 5, false)]
    [InlineData("--profile --frames=12", null, 12, true)]
    [InlineData("", null, 30, false)]
    public void Flags_are_read_with_or_without_values(string line, string? shot, int frames, bool profile)
    {
        // Removing empty entries turns the empty line into no arguments at all; a plain split
        // would pass one empty string. That row shows the default of 30 frames.
        var o = DesktopOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(shot, o.Screenshot);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(profile, o.Profile);
    }

    [Theory]
    [InlineData("stray")]
    [InlineData("--frames 0")]
    [InlineData("--frames many")]
    public void Bad_flags_are_refused(string line) => Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(line.Split(' ')));

    /// <summary>
    /// The first usable variable wins, in parameter order. "C" and "C.UTF-8" name no language and
    /// are passed over, so the third row falls through to the German culture. An empty culture name
    /// stands for the invariant culture, which gives English.
    /// </summary>
    [Theory]
    [InlineData(null, null, "es_ES.UTF-8", "en-US", "Spanish")]
    [InlineData("de_DE.UTF-8", null, "es_ES.UTF-8", "en-US", "German")]
    [InlineData("C", null, "C.UTF-8", "de-DE", "German")]
    [InlineData(null, null, null, "", "English")]
    public void The_device_language_comes_from_the_locale_variables_then_the_culture(string? lcAll, string? lcMessages, string? lang, string culture, string expected) =>
        Assert.Equal(expected, DesktopApplicationService.LanguageFromEnvironment(lcAll, lcMessages, lang, culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture)));

    /// <summary>
    /// The first, second and last rows have a scheme, but not an allowed one; the third has none.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a url")]
    [InlineData("ftp://example.com/file")]
    public void Addresses_other_than_http_and_https_are_refused(string url)
    {
        var log = new RummyNine.Engine.RecordingLogSink();
        var app = new DesktopApplicationService(() => { }, _ => { }, log);
        app.OpenUrl(url);
        // OpenUrl reports a refusal in the log and does not throw, so the log is what the test
        // reads.
        Assert.True(log.Contains("Refused"));
    }
}

public class WindowSizeMemoryTests
{
    /// <summary>
    /// A stored 1600 x 900 is too large for a 1366 x 768 screen and gives way to the default, as
    /// does 300 x 200 for being too small. A screen of 0 x 0 sets no limit, so the stored size is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1920, 1080, 1280, 720)]
    [InlineData(1600, 900, 1920, 1080, 1600, 900)]
    [InlineData(1600, 900, 1366, 768, 1280, 720)]
    [InlineData(300, 200, 1920, 1080, 1280, 720)]
    [InlineData(1600, 900, 0, 0, 1600, 900)]
    public void The_window_opens_at_its_last_size_when_that_size_is_usable_on_this_screen(int storedW, int storedH, int screenW, int screenH, int w, int h)
    {
        var settings = new RummyNine.Engine.MemorySettingsStore();
        // The zero row stores nothing, as on a first start.
        if (storedW > 0) RummyNine.Desktop.Hosting.WindowSizeMemory.Remember(settings, storedW, storedH);
        Assert.Equal((w, h), RummyNine.Desktop.Hosting.WindowSizeMemory.Restore(settings, screenW, screenH, 1280, 720));
    }

    [Fact]
    public void A_window_shrunk_below_the_smallest_usable_size_is_not_kept()
    {
        var settings = new RummyNine.Engine.MemorySettingsStore();
        RummyNine.Desktop.Hosting.WindowSizeMemory.Remember(settings, 1400, 800);
        // The small size must not overwrite the earlier one: the result is 1400 x 800, not the
        // default.
        RummyNine.Desktop.Hosting.WindowSizeMemory.Remember(settings, 200, 100);
        Assert.Equal((1400, 800), RummyNine.Desktop.Hosting.WindowSizeMemory.Restore(settings, 1920, 1080, 1280, 720));
    }
}
