using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Game.Tests.Support;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Game.Tests.Online;

/// <summary>An end of turn from the hand before that reaches the master after it started the next hand.</summary>
public sealed class LateTurnEndTests
{
    [Fact]
    public void A_late_end_of_turn_during_the_next_cut_neither_ends_the_hand_nor_counts_one()
    {
        using var t = new MatchTestTable(2, seed: 3);
        var m = t.Match;
        t.Data.gameMode = MatchData.GameMode.Online;
        t.Data.gameType = MatchData.GameType.Tournament;
        var me = m.GetPlayer(0);
        var other = m.GetPlayer(1);
        me.ID = 1;
        other.ID = 2;
        foreach (var s in new[] { me, other }) s.isBot = false;
        me.isMaster = true;
        me.isMine = true;
        other.isMaster = false;
        other.isMine = false;
        m.InGamePlayers = [me, other];
        m.myPlayer = me;
        // The first hand is over: the master starts the next one, whose cut no hand holds a card in.
        t.Data.matchNumber = 1;
        m.StartGame(true);
        Assert.Equal(GameConstants.GameStatus.CuttingCards, m.GameStatus);

        // Every client whose meld flight landed sent the winning end of turn; the slowest one arrives now.
        NetworkViewRegistry.Instance.DispatchCall(NetworkViewIds.MatchManager, "LoadNextTurn", NetworkPayload.WireArguments([true]));

        Assert.Equal(GameConstants.GameStatus.CuttingCards, m.GameStatus);
        Assert.Equal(1, t.Data.matchNumber);
    }
}
