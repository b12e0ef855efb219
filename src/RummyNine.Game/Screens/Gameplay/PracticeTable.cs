using RummyNine.Engine;
using RummyNine.Game.Localization;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Screens.Popups;

namespace RummyNine.Game.Screens.Gameplay;

/// <summary>
/// Until the menus exist the game opens straight onto a practice match: the player and computer
/// players, jokers in sequences and sets. When the match is over (or left) the window offers to play
/// another one or to quit.
/// </summary>
public sealed class PracticeTable : Behaviour
{
    public int seats = 4;
    public bool singleGame;
    public int turnTime = 50;
    public GameplayMenuEventListener gameplay = null!;

    /// <summary>Matches started by this table (the first and every "play again").</summary>
    public int MatchesStarted { get; private set; }

    protected override void Start() => StartPractice();

    /// <summary>Writes the practice settings into the match record and opens the table.</summary>
    public void StartPractice()
    {
        var m = MatchManager.Instance;
        var data = m.matchData;
        data.gameMode = MatchData.GameMode.PracticeOffile;
        data.gameType = singleGame ? MatchData.GameType.Single : MatchData.GameType.Tournament;
        data.numberOfPlayer = Math.Clamp(seats, 2, 6);
        data.useJokerInSequence = true;
        data.useJokerInSet = true;
        data.turnTime = turnTime;
        data.matchNumber = 0;
        MatchesStarted++;
        gameplay.OnScreenOpened();
    }

    /// <summary>The match is over or was left: play again or quit.</summary>
    public void OfferNextMatch()
    {
        var popup = PopupsManager.Instance.Popup;
        popup.Settings(new PopupSettings { positive = L("GameplayMenu.Key224"), negative = L("GameplayMenu.Key225") });
        popup.Show(true, L("GameplayMenu.Key222") + "!", L("GameplayMenu.Key223") + "?", PopupMenuEventListener.Type.Question, response =>
        {
            popup.Show(false, "Title", "This is a message.", PopupMenuEventListener.Type.Information, null);
            if (response == PopupsManager.Responses.positive) StartPractice();
            else Scene.Services.App.Quit();
        });
    }

    private static string L(string key) => LocalizationManager.Localize(key);
}
