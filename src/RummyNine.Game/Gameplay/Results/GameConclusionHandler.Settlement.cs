using RummyNine.Game.Localization;
using System.Collections;
using System.Globalization;
using RummyNine.Engine;
using RummyNine.Game.Economy;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;

namespace RummyNine.Game.Gameplay.Results;

// Finishing the match: statistics, the prize or the loss, and the prize popup.
public sealed partial class GameConclusionHandler
{
    /// <summary>The pot: per human seat (those that left too) the entry fee and the fee of each of its rejoins.</summary>
    public float GetWinnersPrize()
    {
        var seats = Match.InGamePlayers;
        if (isLogsActive) Log(string.Format(CultureInfo.InvariantCulture, "Players for calculating Prize: {0}", seats.Count));
        long sum = 0;
        foreach (var p in seats)
            if (!p.isBot) sum += PaidBy(p);
        if (isLogsActive) Log(string.Format(CultureInfo.InvariantCulture, "Prize: {0}", sum));
        return sum;
    }

    /// <summary>What the local player paid into the pot: the entry fee and its own rejoin fees.</summary>
    public float GetLooserPenalty() => PaidBy(Match.MyPlayer);

    private long PaidBy(PlayerController player)
    {
        long paid = Data.EntryFee;
        for (var k = 1; k <= player.rejoinInfos.Count; k++) paid += Data.GetRejoinFee(k);
        return paid;
    }

    /// <summary>Ends the match for the local player: statistics, the incomplete-game mark, the prize or the loss.</summary>
    public void OnGameFinished(bool myPlayerWon, float prize)
    {
        var m = Match;
        this.prize = prize;
        Log(string.Format(CultureInfo.InvariantCulture, "OnGameFinished: {0}, {1}", myPlayerWon, prize));
        continueBtn.isShown = false;
        StopPanelRoutines();
        Hooks.StopDepartureWatch?.Invoke();
        if (myPlayerWon)
        {
            // Started after the panel's routines were stopped, so the confetti still ends on time.
            m.Sounds.Play(Fireworks);
            Hooks.Confetti?.Invoke(true);
            StartRoutine(StopConfetti());
        }

        var won = myPlayerWon || m.InsuffuciantPlayers;
        var serverSettles = false;
        if (Data.IsOnline)
        {
            ReportWinner(won);
            // The room pays the pot to the winner of its own table, which may not be this table's: only what it paid is shown.
            if (won && prize != 0 && Hooks.TakePaidPrize is { } takePaid)
            {
                awaitingPaidPrize = true;
                StartRoutine(AwaitPaidPrize(takePaid));
                serverSettles = true;
            }
        }
        else if (EconomyOf(Data) is { ServerOwnsBalance: true } && Account is { PracticeTicket: not null } account)
        {
            SettlePracticeOnServer(account, won);
            serverSettles = true;
        }
        Account?.playerData.PlayerWon(won);
        m.Hooks.SetGameIncomplete?.Invoke(false);
        if (prize != 0 && !serverSettles) PrizeDistribution(won);
        else if (StaysSignedIn && !awaitingPaidPrize) SavePlayerData();
        MatchFinished?.Invoke(myPlayerWon, this.prize);
    }

    /// <summary>
    /// The room pays the prize and keeps the statistics from what its members' tables show: this one names the match's
    /// winner (itself when the others all left), or 0 when a computer player won.
    /// </summary>
    /// <summary>
    /// A signed-in player's practice match: the server checks its record and pays the prize, and the popup shows only
    /// what the server paid, once it answered (a win it could not check says so and shows no prize).
    /// </summary>
    private void SettlePracticeOnServer(Account.AccountServiceManager account, bool won)
    {
        var shown = prize;
        account.EndPractice(won, (_, paid) =>
        {
            coinsTxt.text = LocalizationManager.Number(CoinsCount());
            if (shown == 0) return;
            if (won && paid <= 0)
            {
                prize = 0;
                Match.Popups.ShowInformation(Localize("GameplayMenu.Key28") + "!", Localize("ServerCoins.Key2") + ".", Localize("Conclusion.Key1"), OnPrizeResponse);
                return;
            }
            if (won) prize = paid;
            PrizeDistribution(won);
        });
    }

    /// <summary>
    /// Online, a match this table shows won: waits (with a bound, the progress shown) for the prize the room pays, then shows
    /// that prize, or no prize when none came (the room's table had another winner, or could not settle the match).
    /// </summary>
    private IEnumerator AwaitPaidPrize(Func<int?> takePaid)
    {
        var m = Match;
        m.Popups.ShowLoading(Localize("ServerCoins.Key3") + "...");
        var paid = takePaid();
        for (var waited = 0f; paid is null && waited < paidPrizeWaitSeconds; waited += PaidPrizePollSeconds)
        {
            yield return new WaitForSeconds(PaidPrizePollSeconds);
            paid = takePaid();
        }
        awaitingPaidPrize = false;
        m.Popups.HideLoading();
        coinsTxt.text = LocalizationManager.Number(CoinsCount());
        if (paid is not { } coins || coins <= 0)
        {
            prize = 0;
            m.Popups.ShowInformation(Localize("GameplayMenu.Key28") + "!", Localize("ServerCoins.Key2") + ".", Localize("Conclusion.Key1"), OnPrizeResponse);
            if (StaysSignedIn) SavePlayerData();
            yield break;
        }
        prize = coins;
        PrizeDistribution(true);
    }

    private void ReportWinner(bool won)
    {
        if (Hooks.ReportMatchWinner is not { } report) return;
        var winner = won ? Match.MyPlayer : MatchWinner ?? sortedPlayers.FirstOrDefault();
        report(winner is null || winner.isBot ? 0 : winner.ID);
    }

    private IEnumerator StopConfetti()
    {
        yield return new WaitForSeconds(winFireworkTime);
        Hooks.Confetti?.Invoke(false);
    }

    /// <summary>The prize popup; a won prize is credited at once, a loss moves no coins (the fees were paid already).</summary>
    public void PrizeDistribution(bool myPlayerWon)
    {
        var m = Match;
        Log(string.Format(CultureInfo.InvariantCulture, "PrizeDistribution: {0} | {1}", myPlayerWon, prize));
        string title, message, button;
        if (m.InsuffuciantPlayers)
        {
            button = Localize("Conclusion.Key1");
            title = Localize("FOM.Key7") + "!";
            message = string.Format(CultureInfo.InvariantCulture, "{0}. {1} <b><color=#11FF00>{2}</color></b> {3}",
                Localize("GameplayMenu.Key52"), Localize("GameplayMenu.Key70"), prize, Localize("Common.Key95"));
        }
        else if (myPlayerWon)
        {
            button = Localize("GameplayMenu.Key76");
            title = Localize("GameplayMenu.Key28") + "!";
            message = string.Format(CultureInfo.InvariantCulture, "{0} <b><color=#11FF00>{1}</color></b> {2}",
                Localize("GameplayMenu.Key70"), prize, Localize("Common.Key95"));
        }
        else
        {
            button = Localize("Conclusion.Key1");
            prize = -GetLooserPenalty();
            title = Localize("GameplayMenu.Key72") + "!";
            message = string.Format(CultureInfo.InvariantCulture, "{0} <b><color=red>{1}</color></b> {2}",
                Localize("GameplayMenu.Key71"), -prize, Localize("Common.Key95"));
        }
        m.Popups.ShowInformation(title, message, button, OnPrizeResponse);
        if (prize > 0) EconomyOf(Data)?.coins.UpdateCoins((int)prize, false);
        if (StaysSignedIn) SavePlayerData();
    }

    /// <summary>The prize popup closed (1 would ask for the rewarded video that doubles the prize).</summary>
    public void OnPrizeResponse(int response)
    {
        var m = Match;
        if (response == 1)
        {
            if (Hooks.ShowRewardedVideo is { } video) video(DoublePrizeResult);
            return;
        }
        m.Popups.Hide();
        coinsTxt.text = LocalizationManager.Number(CoinsCount());
        if (!IsShown) Hooks.GoToMainMenu?.Invoke();
        if (StaysSignedIn) SavePlayerData();
    }

    /// <summary>The rewarded video's answer: a watched video doubles the stored prize (offered nowhere yet).</summary>
    public void DoublePrizeResult(bool result)
    {
        var m = Match;
        if (result)
        {
            prize *= 2;
            m.Popups.ShowInformation(Localize("GameplayMenu.Key28") + "!", Localize("GameplayMenu.Key74") + ".", Localize("GameplayMenu.Key76"), OnPrizeResponse);
        }
        else
        {
            m.Popups.ShowInformation(Localize("Wording.Key8"), Localize("GameplayMenu.Key75") + ".", Localize("GameplayMenu.Key76"), OnPrizeResponse);
        }
    }
}
