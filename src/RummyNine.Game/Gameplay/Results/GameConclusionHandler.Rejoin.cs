using RummyNine.Game.Localization;
using System.Globalization;
using RummyNine.Engine;
using RummyNine.Game.Economy;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;

namespace RummyNine.Game.Gameplay.Results;

// Rejoining after elimination, and removing eliminated computer players before the next hand.
public sealed partial class GameConclusionHandler
{
    /// <summary>The continue button of an eliminated local player during the countdown: pay and rejoin.</summary>
    public void OnClickRejoinButton()
    {
        var m = Match;
        var me = m.MyPlayer;
        if (!continueBtn.interactable || !Data.IsEliminating(me.accumulatedScore)) return;
        var fee = Data.GetRejoinFee(me.rejoinInfos.Count + 1);
        var economy = EconomyOf(Data);
        if (economy is not null && !economy.ConsumeCoins(fee))
        {
            NotEnoughToRejoin();
            return;
        }
        continueBtn.interactable = false;
        // Online the room takes the fee (a guest's too, through its guest session); a signed-in account's practice fee is
        // the server's too. The rejoin follows only a payment the server made.
        Action<Action<string?>>? pay = Data.IsOnline ? Hooks.PayRejoinFee
            : economy is { ServerOwnsBalance: true } && Account is { PracticeTicket: not null } account ? account.PayPracticeRejoin : null;
        if (pay is not null)
        {
            pay(error =>
            {
                if (error is not null)
                {
                    continueBtn.interactable = Data.IsEliminating(me.accumulatedScore);
                    if (economy is not null && !economy.ServerOwnsBalance) economy.coins.UpdateCoins(fee, false);
                    coinsTxt.text = LocalizationManager.Number(CoinsCount());
                    // The server's own reason when it is not the coins (the match ended meanwhile, the connection is gone).
                    if (error is RummyNine.Protocol.Rooms.RoomMessages.NotEnoughCoinsToRejoin or RummyNine.Protocol.Account.Coins.CoinMessages.NotEnoughCoins) NotEnoughToRejoin();
                    else m.Popups.ShowInformation(Localize("StartMenu.Key22") + "!", error, null, _ => m.Popups.Hide());
                    return;
                }
                Rejoined();
            });
            return;
        }
        Rejoined();

        void Rejoined()
        {
            coinsTxt.text = LocalizationManager.Number(CoinsCount());
            RejoinPlayer(me, GetLargestNotEleminatingScore());
            if (StaysSignedIn) SavePlayerData();
        }

        void NotEnoughToRejoin() =>
            m.Popups.ShowInformation(Localize("Common.Key88") + "!", Localize("Common.Key89") + ".", null, _ => m.Popups.Hide());
    }

    /// <summary>
    /// Brings an eliminated player back with <paramref name="changedScore"/>; a computer player is removed
    /// instead. True when nothing was refused.
    /// </summary>
    public bool RejoinPlayer(PlayerController player, int changedScore)
    {
        if (!Data.IsEliminating(player.accumulatedScore)) return true;
        if (player.isBot)
        {
            player.SetPlayerLeft(true);
            return false;
        }
        var info = new RejoinInfo(player.accumulatedScore - player.LastMatchScore, player.LastMatchScore, changedScore, Data.matchNumber);
        info.Print(line => Log(line));
        // Nobody still in has points to take over: the rejoin is not applied (the fee stays paid).
        if (changedScore == 0) return false;
        player.AdjustAccumulatedScore(changedScore, GameConstants.AdjustScoreReason.Rejoined);
        player.AddInRejoinInfo(info, false, player.ID);
        Match.RejoinPlayer(player.ID, info, false);
        return true;
    }

    /// <summary>The highest accumulated score of the players still in (not over the losing score, not gone); 0 when none is above 0.</summary>
    public int GetLargestNotEleminatingScore()
    {
        var largest = 0;
        foreach (var p in sortedPlayers)
            if (!p.isPlayerLeft && !Data.IsEliminating(p.accumulatedScore) && p.accumulatedScore > largest) largest = p.accumulatedScore;
        return largest;
    }

    /// <summary>Master, before the next hand: every computer seat controlled here goes through the rejoin, which removes the eliminated ones.</summary>
    public void RejoinBots()
    {
        var score = GetLargestNotEleminatingScore();
        foreach (var p in sortedPlayers)
        {
            if (isLogsActive) Log($"{p.playerName} isBot: {p.isBot} isMaster: {p.isMaster} isPlayerLeft: {p.isPlayerLeft}");
            if (p.isBot && p.isMaster && !p.isPlayerLeft) RejoinPlayer(p, score);
        }
    }

    /// <summary>Every client: the rejoined player's row blinks and shows the new score.</summary>
    public void Rejoin_Changes_Tiles(int player_Id, int score)
    {
        var m = Match;
        m.Sounds.Play(PlayerJoined);
        var player = m.GetPlayerByID(player_Id);
        if (player is null) return;
        foreach (var tile in rankingTiles)
        {
            if (!tile.IsShown || tile.playerName.text != player.playerName) continue;
            tile.isBlinking = true;
            tile.rejoinNote.isShown = true;
            tile.rejoinNote.text = Localize("GameplayMenu.Key83") + " " + score.ToString(CultureInfo.InvariantCulture) + " " + Localize("GameplayMenu.Key84");
            tile.label.text = EliminatedLabel(player);
            break;
        }
    }
}
