/*
 * Passes match popups, notices and the loading overlay on to the one PopupsManager given at
 * construction, keeping no state of its own.
 */
using RummyNine.Game.Match;

namespace RummyNine.Game.Screens.Popups;

/// <summary>The match engine's popups shown through the shared popup and loading overlay.</summary>
public sealed class SharedPopups : IMatchPopups
{
    private readonly PopupsManager manager;

    public SharedPopups(PopupsManager manager) => this.manager = manager;

    public void ShowInformation(string title, string message, string? buttonText = null, Action<int>? onResponse = null)
    {
        var popup = manager.Popup;
        // The popup is shared, so Settings runs before Show; otherwise captions from an earlier
        // caller could remain.
        if (buttonText is null) popup.Settings();
        else popup.Settings(new PopupSettings { neutral = buttonText });
        popup.Show(true, title, message, PopupMenuEventListener.Type.Information, onResponse ?? (_ => Hide()));
    }

    public void ShowNotice(string title, string message) => manager.Notice.Show(title, message);

    public void Hide() => manager.Popup.Show(false, "Title", "This is a message.", PopupMenuEventListener.Type.Information, null);

    /// <summary>
    /// Compares references: the caller must keep the very delegate it passed to ShowInformation, as
    /// a new lambda with the same body does not match.
    /// </summary>
    public bool IsOpenWith(Action<int> onResponse) => manager.Popup.IsOpen && ReferenceEquals(manager.Popup.callback, onResponse);

    public void ShowLoading(string text) => manager.Loading.Show(true, text);

    public void HideLoading() => manager.Loading.Show(false, "");
}
