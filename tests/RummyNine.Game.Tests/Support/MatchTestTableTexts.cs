using RummyNine.Game.Localization;

namespace RummyNine.Game.Tests.Support;

/// <summary>Localized texts as the table shows them.</summary>
public static class MatchTestTableTexts
{
    public static string L(string key) => LocalizationManager.Localize(key);
}
