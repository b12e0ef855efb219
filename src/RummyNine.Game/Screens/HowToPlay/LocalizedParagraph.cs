using System.Globalization;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Localization;

namespace RummyNine.Game.Screens.HowToPlay;

/// <summary>
/// A text made of several localized lines, filled each time it is enabled and again whenever the language changes
/// while it is: <see cref="Method.M1"/> takes keys made of <see cref="commonPrefix"/> and a number (the listed
/// <see cref="keys"/>, or the numbers from <see cref="range"/> first up to but not including its end),
/// <see cref="Method.M2"/> takes the full keys of <see cref="miscellaneousKeys"/>.
/// </summary>
public sealed class LocalizedParagraph : Behaviour
{
    public enum Method { M1 = 0, M2 = 1 }

    public Method method = Method.M1;
    public string commonPrefix = "TutorialMenu.Key";
    public int[] keys = Array.Empty<int>();

    /// <summary>First and end (not included) of the numbers used when <see cref="keys"/> is empty.</summary>
    public (int first, int end) range;

    public string[] miscellaneousKeys = Array.Empty<string>();

    /// <summary>Put before and after every line.</summary>
    public string preFix = "", postFix = "";

    private LocalizationManager? subscribed;

    protected override void OnEnable()
    {
        Localize();
        if (subscribed is null && LocalizationManager.HasInstance)
        {
            subscribed = LocalizationManager.Instance;
            subscribed.LanguageChanged += OnLanguageChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.LanguageChanged -= OnLanguageChanged;
        subscribed = null;
    }

    private void OnLanguageChanged()
    {
        if (IsActiveAndEnabled) Localize();
    }

    public int Length => method == Method.M1 ? (keys.Length > 0 ? keys.Length : Math.Max(0, range.end - range.first)) : miscellaneousKeys.Length;

    public string GetKey(int i) => method == Method.M1
        ? commonPrefix + (keys.Length > 0 ? keys[i] : range.first + i).ToString(CultureInfo.InvariantCulture)
        : miscellaneousKeys[i];

    public string GetLineEnding(int i) => i < Length - 1 ? "\n" : "";

    /// <summary>The lines joined, as <see cref="Localize"/> writes them.</summary>
    public string Compose()
    {
        var b = new System.Text.StringBuilder();
        for (var i = 0; i < Length; i++)
            b.Append(preFix).Append(LocalizationManager.Localize(GetKey(i))).Append(GetLineEnding(i)).Append(postFix);
        return b.ToString();
    }

    public void Localize()
    {
        if (GetComponent<Text>() is not { } text) return;
        text.Content = "";
        text.Content = Compose();
    }
}
