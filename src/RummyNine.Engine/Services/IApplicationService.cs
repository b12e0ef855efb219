namespace RummyNine.Engine;

/// <summary>The application around the scene: quitting, web pages, frame rate, language, screen sleep.</summary>
public interface IApplicationService
{
    void Quit();

    /// <summary>Opens a web page in the user's browser (only http and https addresses).</summary>
    void OpenUrl(string url);

    int TargetFrameRate { get; set; }

    /// <summary>The device language as an English name ("English", "Spanish", "German", ...).</summary>
    string SystemLanguage { get; }

    /// <summary>When false the screen is kept awake.</summary>
    bool ScreenMaySleep { get; set; }

    /// <summary>The platform name sent to the version service ("Linux", "Windows", "OSX").</summary>
    string Platform { get; }
}

/// <summary>Records application requests for tests.</summary>
public sealed class RecordingApplication : IApplicationService
{
    public bool QuitRequested { get; private set; }
    public List<string> OpenedUrls { get; } = new();
    public int TargetFrameRate { get; set; } = -1;
    public string SystemLanguage { get; set; } = "English";
    public bool ScreenMaySleep { get; set; } = true;
    public string Platform { get; set; } = "Linux";

    public void Quit() => QuitRequested = true;
    public void OpenUrl(string url) => OpenedUrls.Add(url);
}
