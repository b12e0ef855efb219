using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;

namespace RummyNine.Game.Screens.SetupPanels;

/// <summary>The match-type panel: a single game or a tournament. Choosing never refunds; closing it with the cross does.</summary>
public sealed class GameTypeMenuEventListener : SetupPanel
{
    public Action? callback;

    public void Open(Action callback)
    {
        this.callback = callback;
        OpenPanel();
    }

    /// <summary><paramref name="type"/>: 0 single game, 1 tournament.</summary>
    public void OnClickSelectGameTypeButton(int type)
    {
        var data = MatchManager.Instance.matchData;
        data.gameType = (MatchData.GameType)type;
        data.matchNumber = 0;
        OnClickCloseButton(false);
        callback?.Invoke();
    }
}
