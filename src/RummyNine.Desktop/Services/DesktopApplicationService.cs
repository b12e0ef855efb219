/*
 * Connects the engine's application requests to the desktop: quitting and frame rate go to
 * delegates given by the host, the screen saver to SDL, and web addresses to the system's opener.
 * The two settings are kept in fields, so reading them returns the last value set and does not ask
 * the host or SDL. The language is worked out anew on each read, from the locale variables first
 * and the UI culture after them.
 */
using System.Diagnostics;
using System.Globalization;
using RummyNine.Engine;

namespace RummyNine.Desktop.Services;

/// <summary>The application as the desktop sees it: quitting the window, the browser, frame rate, language.</summary>
public sealed class DesktopApplicationService(Action quit, Action<int> setFrameRate, ILogSink log) : IApplicationService
{
    /// <summary>
    /// Only a starting value for the getter: setFrameRate is not called until someone sets the
    /// property.
    /// </summary>
    private int targetFrameRate = 60;
    private bool screenMaySleep = true;

    public void Quit() => quit();

    /// <summary>Only absolute http and https addresses are opened, and the address goes to xdg-open as a single
    /// argument (no shell), so a crafted address cannot run anything.</summary>
    public void OpenUrl(string url)
    {
        // A rooted path or a file: address can also parse as absolute, so the scheme is checked as
        // well.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return;
        }
        try
        {
            // Outside Linux the shell must do the launch, because an address is not an executable
            // that could be started directly.
            var start = OperatingSystem.IsLinux()
                ? new ProcessStartInfo("xdg-open") { UseShellExecute = false, ArgumentList = { uri.AbsoluteUri } }
                : new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            // Disposing releases only our handle to the process; the opened program keeps running.
            using var _ = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or FileNotFoundException)
        {
            log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
        }
    }

    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            targetFrameRate = value;
            setFrameRate(value);
        }
    }

    /// <summary>
    /// LC_ALL comes before LC_MESSAGES and LANG, the usual POSIX precedence.
    /// </summary>
    public string SystemLanguage => LanguageFromEnvironment(
        Environment.GetEnvironmentVariable("LC_ALL"), Environment.GetEnvironmentVariable("LC_MESSAGES"),
        Environment.GetEnvironmentVariable("LANG"), CultureInfo.CurrentUICulture);

    public bool ScreenMaySleep
    {
        get => screenMaySleep;
        set
        {
            // The value is stored even when SDL lacks the function and the call does nothing.
            screenMaySleep = value;
            SdlNative.SetScreenSaver(value);
        }
    }

    /// <summary>
    /// Any system other than Windows and macOS reports "Linux".
    /// </summary>
    public string Platform => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";

    /// <summary>The English name of the language of the first locale variable set ("es_ES.UTF-8" is Spanish),
    /// else of the culture; "English" when nothing is known.</summary>
    public static string LanguageFromEnvironment(string? lcAll, string? lcMessages, string? lang, CultureInfo culture)
    {
        foreach (var v in new[] { lcAll, lcMessages, lang })
        {
            // "C", "POSIX" and forms such as "C.UTF-8" name no language, so the next variable gets
            // its turn.
            if (string.IsNullOrWhiteSpace(v) || v is "C" or "POSIX" || v.StartsWith("C.", StringComparison.Ordinal)) continue;
            // Cuts the encoding or modifier, then the region: "pt_BR.UTF-8" becomes "pt" and
            // "de_DE@euro" becomes "de". A code without a known name does not end the search.
            var code = v.Split('.', '@')[0].Split('_', '-')[0].ToLowerInvariant();
            if (NameOf(code) is { } name) return name;
        }
        return NameOf(culture.TwoLetterISOLanguageName) ?? "English";
    }

    private static string? NameOf(string code)
    {
        // These names are fixed here and need no culture lookup; "iv" is the code of the invariant
        // culture and counts as no language.
        switch (code)
        {
            case "en": return "English";
            case "es": return "Spanish";
            case "de": return "German";
            case "fr": return "French";
            case "it": return "Italian";
            case "pt": return "Portuguese";
            case "iv": case "": return null;
        }
        try
        {
            var c = CultureInfo.GetCultureInfo(code);
            // Only the first word is kept, so "Norwegian Bokmål" gives "Norwegian".
            return c.EnglishName.StartsWith("Unknown", StringComparison.Ordinal) || c.EnglishName.Contains("Invariant") ? null : c.EnglishName.Split(' ')[0];
        }
        catch (CultureNotFoundException)
        {
            // A code the runtime rejects counts as unknown, which lets the caller try its next
            // source.
            return null;
        }
    }
}
