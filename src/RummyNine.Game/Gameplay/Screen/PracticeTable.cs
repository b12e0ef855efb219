using RummyNine.Engine;
using RummyNine.Game.Economy;
using RummyNine.Game.Localization;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Persistence;
using RummyNine.Game.Screens.Popups;

namespace RummyNine.Game.Gameplay.Screen;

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

    protected override void Start()
    {
        // As a guest sign-in does: the balance is the guest's stored coins, the default coins the first time.
        if (EconomyManager.HasInstance)
        {
            var economy = EconomyManager.Instance;
            economy.coins.UpdateCoins(PlayerPrefsManager.GetCoins(PlayerPrefsManager.GUEST_PREFIX, economy.defaultCoins), true);
        }
        StartPractice();
    }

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
        PayEntryFee(data.EntryFee);
        MatchesStarted++;
        gameplay.OnScreenOpened();
    }

    /// <summary>
    /// Pays the practice entry fee as the practice button does. With no shop yet, a guest who cannot pay is given
    /// the default coins again (logged) instead of being locked out of the only table there is.
    /// </summary>
    private void PayEntryFee(int fee)
    {
        if (!EconomyManager.HasInstance) return;
        var economy = EconomyManager.Instance;
        if (economy.ConsumeCoins(fee)) return;
        Scene.Services.Log.Info($"PracticeTable: {economy.coins.Count} coins do not cover the fee of {fee}; the balance starts again at {economy.defaultCoins}");
        economy.coins.UpdateCoins(Math.Max(economy.defaultCoins, fee), true);
        economy.ConsumeCoins(fee);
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
