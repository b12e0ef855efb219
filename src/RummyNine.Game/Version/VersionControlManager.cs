using System.Globalization;
using System.Text;
using RummyNine.Engine;
using RummyNine.Game.Account;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Screens.Popups;
using RummyNine.Protocol.Presence;

namespace RummyNine.Game.Version;

/// <summary>
/// Asks the version service for the latest version each time the main menu opens and offers the update once
/// per run when it is higher than this build's. One request at a time.
/// </summary>
public sealed class VersionControlManager : Manager<VersionControlManager>
{
    /// <summary>The platform name the service is asked about.</summary>
    public const string PlatformName = "Android";

    /// <summary>Where "update" leads unless the "STORE_LINK" setting says otherwise: the project's release page.</summary>
    public const string DefaultStoreLink = "https://github.com/rummynine/rummynine/releases";

    public const string StoreLinkSetting = "STORE_LINK";

    /// <summary>Whether the check runs at all; a switch of its own, apart from the component being enabled.</summary>
    public new bool Enabled = true;

    /// <summary>This build's version number when running on Android.</summary>
    public int androidVersion = 1;

    /// <summary>This build's version number on any other platform (the desktop).</summary>
    public int iOSVersion = 1;

    /// <summary>Whether this build runs on Android (never on the desktop).</summary>
    public bool runsOnAndroid;

    /// <summary>The version service's base address; empty means the game server's address.</summary>
    public string serviceAddress = "";

    public string storeLink = DefaultStoreLink;

    public float requestTimeoutSeconds = 10f;

    public bool updateNotified;
    public bool checkingForUpdate;
    public bool isLogsActive = true;

    /// <summary>Requests sent in this run (for tests and diagnostics).</summary>
    public int RequestsSent { get; private set; }

    public int CurrentVersion => runsOnAndroid ? androidVersion : iOSVersion;

    /// <summary>Called by the main menu each time it opens.</summary>
    public void CheckForUpdate()
    {
        if (!Enabled || updateNotified || checkingForUpdate) return;
        _ = Check(PlatformName);
    }

    private async Task Check(string platform)
    {
        checkingForUpdate = true;
        RequestsSent++;
        var scene = Scene;
        var address = new Uri(BaseAddress(), PresenceRoutes.VersionPathAndQuery.TrimStart('/') + Uri.EscapeDataString(platform));
        var outcome = await Fetch(address, TimeSpan.FromSeconds(requestTimeoutSeconds)).ConfigureAwait(false);
        scene.MainThread.Post(() => OnAnswer(address, outcome));
    }

    private static async Task<(string? Body, string? HttpError, string? Error)> Fetch(Uri address, TimeSpan timeout)
    {
        try
        {
            using var http = new HttpClient { Timeout = timeout };
            using var response = await http.GetAsync(address).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return (null, $"{(int)response.StatusCode} {response.ReasonPhrase}", null);
            return (Encoding.UTF8.GetString(bytes), null, null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            return (null, null, e.Message);
        }
    }

    private void OnAnswer(Uri address, (string? Body, string? HttpError, string? Error) outcome)
    {
        var segment = address.Segments.LastOrDefault() ?? "";
        // Released in every case, so a bad answer does not stop the checks of later main-menu openings.
        checkingForUpdate = false;
        if (outcome.HttpError is not null)
        {
            Log($"{segment}: HTTP Error: {outcome.HttpError}");
            return;
        }
        if (outcome.Error is not null)
        {
            Log($"{segment}: Error: {outcome.Error}");
            return;
        }
        if (!int.TryParse(outcome.Body?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var latest))
        {
            Log($"{segment}: Error: the answer is not a version number");
            return;
        }
        if (CurrentVersion >= latest) return;
        updateNotified = true;
        ShowUpdatePopup();
    }

    private void ShowUpdatePopup()
    {
        if (!PopupsManager.HasInstance) return;
        var popups = PopupsManager.Instance;
        popups.Popup.Settings(new Screens.Popups.PopupSettings
        {
            positive = LocalizationManager.Localize("Common.Key112"),
            negative = LocalizationManager.Localize("Common.Key108"),
        });
        popups.Popup.Show(true, LocalizationManager.Localize("Common.Key110"), LocalizationManager.Localize("Common.Key111"),
            PopupMenuEventListener.Type.Question, response =>
            {
                popups.Popup.Show(false, "", "", PopupMenuEventListener.Type.Question, null);
                if (response == PopupsManager.Responses.positive) Scene.Services.App.OpenUrl(StoreLink());
            });
    }

    /// <summary>The store link: the "STORE_LINK" setting when it is an http(s) address, else the scene's.</summary>
    public string StoreLink()
    {
        var stored = Scene.Services.Settings.GetString(StoreLinkSetting, "");
        return Uri.TryCreate(stored, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
            ? stored
            : storeLink;
    }

    private Uri BaseAddress()
    {
        var text = serviceAddress.Length > 0 ? serviceAddress
            : AccountServiceManager.HasInstance ? AccountServiceManager.Instance.ResolveServerAddress().ToString()
            : AccountServiceManager.DefaultServerAddress;
        if (!text.EndsWith('/')) text += "/";
        return new Uri(text);
    }

    private void Log(string message) => LogManager.Log($"[Version] {message}", !isLogsActive);
}
