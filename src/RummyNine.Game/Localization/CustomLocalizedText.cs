using RummyNine.Engine;
using RummyNine.Engine.UI;

namespace RummyNine.Game.Localization;

/// <summary>
/// Shows the text of <see cref="LocalizationKey"/> on its object's text when it first runs and again at every change
/// of language, until it is destroyed.
/// </summary>
public sealed class CustomLocalizedText : Behaviour
{
    public string LocalizationKey = "";

    /// <summary>Put around the localized text ("{0}!"); just the text when empty.</summary>
    public string format = "";

    private LocalizationManager? subscribed;

    protected override void Start()
    {
        Refresh();
        if (LocalizationManager.HasInstance)
        {
            subscribed = LocalizationManager.Instance;
            subscribed.LanguageChanged += Refresh;
        }
    }

    public void Refresh()
    {
        if (GetComponent<Text>() is not { } text || LocalizationKey.Length == 0) return;
        var localized = LocalizationManager.Localize(LocalizationKey);
        text.Content = format.Length == 0 ? localized : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, localized);
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.LanguageChanged -= Refresh;
        subscribed = null;
    }

    /// <summary>Adds the component to a text's object and shows the key's text at once.</summary>
    public static CustomLocalizedText On(Text text, string key, string format = "")
    {
        var c = text.GameObject.AddComponent<CustomLocalizedText>();
        c.LocalizationKey = key;
        c.format = format;
        c.Refresh();
        return c;
    }
}
