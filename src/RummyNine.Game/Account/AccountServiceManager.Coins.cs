using RummyNine.Game.Economy;
using RummyNine.Protocol.Account.Coins;

namespace RummyNine.Game.Account;

// The signed-in account's coins are the server's: each operation here asks the server and shows the balance it answers,
// so a change the server refused never shows. Every callback has the server's message or null.
public sealed partial class AccountServiceManager
{
    /// <summary>Rewarded adverts that still pay today, as the server last said (null until it said).</summary>
    public int? AdvertsLeftToday { get; private set; }

    /// <summary>Rewarded adverts that pay per day.</summary>
    public int AdvertsPerDay { get; private set; } = CoinEconomy.RewardedAdsPerDay;

    /// <summary>Reads the server's balance again.</summary>
    public void RefreshCoins(Action<string?>? callback) =>
        Send<CoinBalanceResponse>(HttpMethod.Get, CoinRoutes.Balance, null, withSession: true, result => TakeBalance(result, callback));

    /// <summary>A rewarded advert watched to the end: the server pays its coins while today's limit allows.</summary>
    public void ClaimAdvertReward(Action<string?>? callback) =>
        Send<CoinBalanceResponse>(HttpMethod.Post, CoinRoutes.Advert, null, withSession: true, result => TakeBalance(result, callback));

    /// <summary>
    /// The test store completed a purchase of <paramref name="productId"/>: the server issues its receipt and grants the
    /// package from it, once.
    /// </summary>
    public void RedeemTestPurchase(string productId, Action<string?>? callback) =>
        Send<StoreReceipt>(HttpMethod.Post, CoinRoutes.TestStoreReceipt, new TestStorePurchaseRequest(productId), withSession: true, receipt =>
        {
            if (!receipt.Succeeded || receipt.Value is null)
            {
                callback?.Invoke(receipt.Message ?? receipt.Report);
                return;
            }
            Send<CoinBalanceResponse>(HttpMethod.Post, CoinRoutes.Purchase, receipt.Value, withSession: true, result => TakeBalance(result, callback));
        });

    /// <summary>Buys an avatar: the server checks its level and price and answers the balance.</summary>
    public void BuyAvatar(int avatarIndex, Action<string?>? callback) =>
        Send<CoinBalanceResponse>(HttpMethod.Post, CoinRoutes.Avatar, new AvatarPurchaseRequest(avatarIndex), withSession: true, result => TakeBalance(result, callback));

    /// <summary>The ticket of the practice match whose fee the server took, or null.</summary>
    public string? PracticeTicket { get; private set; }

    /// <summary>The seed the server gave the practice match's random decisions (see <see cref="IPracticeMatchRecord"/>).</summary>
    public int? PracticeSeed { get; private set; }

    /// <summary>
    /// The record of the practice match being played, set by whatever records it once the match has started; its hands go
    /// to the server at the end. A new start and the end forget it, so one match's hands never go with another's ticket.
    /// </summary>
    public IPracticeMatchRecord? PracticeRecord { get; set; }

    /// <summary>Pays a practice match's entry fee on the server for the table the player chose.</summary>
    public void StartPractice(PracticeStartRequest table, Action<string?>? callback)
    {
        PracticeTicket = null;
        PracticeSeed = null;
        PracticeRecord = null;
        Send<PracticeTicketResponse>(HttpMethod.Post, CoinRoutes.PracticeStart, table, withSession: true, result =>
        {
            if (result.Succeeded && result.Value is { } ticket)
            {
                PracticeTicket = ticket.Ticket;
                PracticeSeed = ticket.Seed;
                Balance?.TakeServerBalance(ticket.Balance);
            }
            callback?.Invoke(result.Succeeded ? null : result.Message);
        });
    }

    /// <summary>Pays the next rejoin fee of the practice match on the server.</summary>
    public void PayPracticeRejoin(Action<string?>? callback)
    {
        if (PracticeTicket is not { } ticket)
        {
            callback?.Invoke(CoinMessages.UnknownTicket);
            return;
        }
        Send<CoinBalanceResponse>(HttpMethod.Post, CoinRoutes.PracticeRejoin, new PracticeTicketRequest(ticket), withSession: true, result => TakeBalance(result, callback));
    }

    /// <summary>
    /// The end of the practice match: the server plays its recorded hands and pays the prize of a win it could check.
    /// The callback has the server's message (null when it answered) and the coins it paid, which is all the game shows.
    /// </summary>
    public void EndPractice(bool won, Action<string?, int>? callback)
    {
        if (PracticeTicket is not { } ticket)
        {
            callback?.Invoke(null, 0);
            return;
        }
        PracticeTicket = null;
        PracticeSeed = null;
        var replays = PracticeRecord?.HandReplays is { Count: > 0 } hands ? hands.ToArray() : null;
        PracticeRecord = null;
        Send<CoinBalanceResponse>(HttpMethod.Post, CoinRoutes.PracticeEnd, new PracticeEndRequest(ticket, won, replays), withSession: true, result =>
        {
            if (!result.Succeeded) RefreshCoins(null);
            TakeBalance(result, message => callback?.Invoke(message, result.Succeeded ? result.Value?.Change ?? 0 : 0));
        });
    }

    private Coins? Balance => Scene.GetInstance<EconomyManager>()?.coins;

    private void TakeBalance(ApiResult<CoinBalanceResponse> result, Action<string?>? callback)
    {
        if (result.Succeeded && result.Value is { } answer)
        {
            AdvertsLeftToday = answer.AdvertsLeftToday;
            AdvertsPerDay = answer.AdvertsPerDay;
            Balance?.TakeServerBalance(answer.Balance);
        }
        callback?.Invoke(result.Succeeded ? null : result.Message);
    }
}
