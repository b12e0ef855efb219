using System.Globalization;
using RummyNine.Game.Localization;
using RummyNine.Game.Match;

namespace RummyNine.Game.Replays;

/// <summary>The results panel's save button: keeps the last hand's replay for good and says where, or why not.</summary>
public static class ReplaySaving
{
    public static void SaveLastHand()
    {
        if (!HandReplays.HasInstance) return;
        var path = HandReplays.Instance.SaveLast(out var problem);
        var text = path is not null
            ? string.Format(CultureInfo.CurrentCulture, LocalizationManager.Localize("Replay.Saved"), path)
            : string.Format(CultureInfo.CurrentCulture, LocalizationManager.Localize("Replay.NotSaved"), problem);
        if (MatchManager.HasInstance) MatchManager.Instance.Popups.ShowInformation(LocalizationManager.Localize("Replay.Save"), text);
    }
}
