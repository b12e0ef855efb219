using RummyNine.Engine;
using RummyNine.Game.Match;

namespace RummyNine.Game.Localization;

/// <summary>
/// Seats named from the table's texts ("You", "Player 2") take the new language's name when the language changes;
/// names of real players are not table texts and stay as they are.
/// </summary>
public sealed class SeatNamesFollowLanguage : Behaviour
{
    private LocalizationManager? localization;

    protected override void Start()
    {
        if (!LocalizationManager.HasInstance) return;
        localization = LocalizationManager.Instance;
        localization.LanguageChanged += Rename;
    }

    private void Rename()
    {
        if (localization?.LastChange is not { } change || !MatchManager.HasInstance) return;
        foreach (var seat in MatchManager.Instance.players)
        {
            if (seat is null) continue;
            var name = change.TranslateWhole(seat.playerName);
            if (name != seat.playerName) seat.SetName(name);
        }
    }

    protected override void OnDestroy()
    {
        if (localization is not null) localization.LanguageChanged -= Rename;
    }
}
