using RummyNine.Game.Localization;

namespace RummyNine.Game.Screens.Popups;

/// <summary>Button captions and background of the shared popup.</summary>
public sealed class PopupSettings
{
    public string neutral = "Ok";
    public string positive = "Yes";
    public string negative = "No";
    public bool activateBG = true;
    public bool animate = true;
    public float bGAlpha = 0.6f;

    /// <summary>The one shared record with the default values.</summary>
    public static readonly PopupSettings defaultValues = new();

    /// <summary>The localized "Ok" while the stored text is exactly "Ok", otherwise the stored text.</summary>
    public string Neutral => neutral == "Ok" ? LocalizationManager.Localize("Conclusion.Key1") : neutral;

    /// <summary>The localized "Yes" while the stored text is exactly "Yes", otherwise the stored text.</summary>
    public string Positive => positive == "Yes" ? LocalizationManager.Localize("Common.Key56") : positive;

    public string Negative => negative == "No" ? LocalizationManager.Localize("Common.Key57") : negative;
}
