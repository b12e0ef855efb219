using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Account;
using RummyNine.Game.Localization;
using RummyNine.Game.Persistence;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Sound;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.Screens.Settings;

/// <summary>
/// The settings: the interface language and the sound take effect at once and are kept on the device; the region
/// button opens the connection settings; logout forgets the stored sign-in and goes back to the start screen.
/// </summary>
public sealed class SettingsMenuEventListener : Behaviour
{
    public Dropdown language = null!;

    /// <summary>0 sound on, 1 muted.</summary>
    public Dropdown soundStatus = null!;

    /// <summary>The localization table's language names and their places in <see cref="language"/>.</summary>
    public Dictionary<string, int> languageValues = new(StringComparer.Ordinal) { ["English"] = 0, ["Spanish"] = 1, ["German"] = 2 };

    /// <summary>Seconds the logout waits for the presence hub to confirm that it closed.</summary>
    public float hubDisconnectTimeout = 3f;

    private static MenuManager Menu => MenuManager.Instance;
    private static PopupMenuEventListener Popup => PopupsManager.Instance.Popup;
    private static LoadingMenuEventListener Loading => PopupsManager.Instance.Loading;
    private static PlayerData Data => AccountServiceManager.Instance.playerData;

    protected override void Awake()
    {
        language.OnValueChanged.AddListener(OnLanguageChanged);
        soundStatus.OnValueChanged.AddListener(OnSoundSatausChanged);
    }

    protected override void OnEnable()
    {
        var current = LocalizationManager.HasInstance ? LocalizationManager.Instance.CurrentLanguage : "English";
        language.SetValueWithoutNotify(languageValues.GetValueOrDefault(current, 0));
        soundStatus.SetValueWithoutNotify(PlayerPrefsManager.GetGameSound(0) == 1 ? 1 : 0);
    }

    /// <summary>The option's place names the language: the options themselves are shown in the current language.</summary>
    public void OnLanguageChanged(int langIndex)
    {
        var name = languageValues.FirstOrDefault(kv => kv.Value == langIndex).Key;
        if (name is null || !LocalizationManager.HasInstance) return;
        LocalizationManager.Instance.SetLanguage(name);
        PlayerPrefsManager.SetGameLanguage(name);
    }

    public void OnSoundSatausChanged(int status)
    {
        if (SoundManager.HasInstance) SoundManager.Instance.SetSoundStatus(status);
        else PlayerPrefsManager.SetGameSound(status);
    }

    public void OnClickConfigureRegionButton() => Menu.ChangeState(States.ConnectionSettings);

    public void OnClickLogoutButton()
    {
        if (!Data.KeepMeLoggedin)
        {
            OnLogoutClickResponse(PopupsManager.Responses.positive);
            return;
        }
        Popup.Settings();
        Popup.Show(true, L("Wording.Key3"), L("Common.Key51") + "?", PopupMenuEventListener.Type.Question, OnLogoutClickResponse);
    }

    public void OnLogoutClickResponse(int response)
    {
        if (Popup.IsOpen) Popup.Show(false, "", "", PopupMenuEventListener.Type.Information, null);
        if (response != PopupsManager.Responses.positive) return;
        // The session ends on the service too, so the token the device kept stops working.
        AccountServiceManager.Instance.Logout();
        Data.Email = CustomVar.NotAvailable;
        Data.Password = CustomVar.NotAvailable;
        // The hub would otherwise keep showing the old account as online, and the next player would
        // inherit its connection.
        var hooks = Menu.Hooks;
        if (hooks.DisconnectHub is { } disconnect && (hooks.HubConnected?.Invoke() ?? false))
        {
            Loading.Show(true, L("Profile.Key30") + "...");
            var done = false;
            void Finish(string? _)
            {
                if (done) return;
                done = true;
                Loading.Show(false, "");
                Menu.ChangeState(States.Start);
            }
            StartRoutine(FinishAfter(hubDisconnectTimeout, () => Finish(null)));
            disconnect(Finish);
            return;
        }
        Menu.ChangeState(States.Start);
    }

    public void OnClickBackButton() => Menu.ChangeState(States.Main);

    private static System.Collections.IEnumerator FinishAfter(float seconds, Action finish)
    {
        yield return new WaitForSecondsRealtime(seconds);
        finish();
    }

    private static string L(string key) => LocalizationManager.Localize(key);
}
