using RummyNine.Engine;
using RummyNine.Game.Economy;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Game.Online;

// The room service's coins: its answers carry the server's balance, which a signed-in account's game shows.
public sealed partial class RoomSessionManager
{
    /// <summary>The server's balance after a room's fee, refund or prize (null: no coins moved).</summary>
    internal void TakeServerBalance(int? balance)
    {
        if (balance is { } b && Scene.GetInstance<EconomyManager>() is { } economy) economy.coins.TakeServerBalance(b);
    }

    // The prize the room paid this client for its match, until the results panel takes it (it may come before the panel opens).
    private int? paidPrize;

    /// <summary>The room's balance message: the balance is shown, and a credit during the match is the match's prize.</summary>
    internal void OnCoinBalanceChanged(int balance, int change)
    {
        TakeServerBalance(balance);
        // The only other credit, the refund of a waiting room's fee, goes to a member leaving the room, which joins anew.
        if (change > 0) paidPrize = change;
    }

    /// <summary>The prize the room paid for this client's match, once (null while the room paid none).</summary>
    public int? TakePaidPrize()
    {
        var prize = paidPrize;
        paidPrize = null;
        return prize;
    }

    /// <summary>Pays the next rejoin fee of the running match on the server; the callback has the refusal or null.</summary>
    public void PayRejoinFee(Action<string?> callback)
    {
        if (service is not { IsConnected: true } s)
        {
            callback(RoomMessages.NotInRoom);
            return;
        }
        Run(s.PayRejoinFeeAsync(), result =>
        {
            TakeServerBalance(result.CoinBalance);
            callback(result.Error);
        });
    }

    /// <summary>Tells the room which actor won this client's table (0 for a computer player); the room pays the prize.</summary>
    public void ReportMatchWinner(int winnerActorNumber)
    {
        if (service is { IsConnected: true } s) Run(s.ReportMatchWinnerAsync(winnerActorNumber), () => { });
    }
}
