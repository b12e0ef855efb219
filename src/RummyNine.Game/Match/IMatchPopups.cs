namespace RummyNine.Game.Match;

/// <summary>
/// The shared popup and loading overlay as the table uses them. The screens subsystem supplies the real
/// one; <see cref="MatchPopupLog"/> stands in until then and in headless runs.
/// </summary>
public interface IMatchPopups
{
    /// <summary>An information popup with one button; the response (0) goes to <paramref name="onResponse"/>.</summary>
    void ShowInformation(string title, string message, string? buttonText = null, Action<int>? onResponse = null);

    /// <summary>A notice that needs no answer: it shows for a moment, blocks no input and holds up nothing.</summary>
    void ShowNotice(string title, string message);

    /// <summary>Closes the popup that is open, if any.</summary>
    void Hide();

    /// <summary>
    /// Whether the open popup is the one shown with <paramref name="onResponse"/> (a later one may have replaced
    /// it). Popups that cannot tell answer false, so nothing closes a popup it did not open.
    /// </summary>
    bool IsOpenWith(Action<int> onResponse) => false;

    void ShowLoading(string text);

    void HideLoading();
}
