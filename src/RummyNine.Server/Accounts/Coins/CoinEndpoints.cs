/*
 * Maps the coin routes to CoinService. A request passes the storage failure filter, then the
 * session filter, and a POST also the write rate limit, before its handler runs. Handlers take the
 * account from the session filter, pass it on with any body, and turn the service's result into
 * the HTTP response.
 */
using RummyNine.Protocol.Account.Coins;
using RummyNine.Server.Accounts.Endpoints;
using RummyNine.Server.Accounts.Security;

namespace RummyNine.Server.Accounts.Coins;

/// <summary>Routes of the coin operations; every one acts on the session's account only.</summary>
public static class CoinEndpoints
{
    public static IEndpointRouteBuilder MapCoinEndpoints(this IEndpointRouteBuilder app)
    {
        // Filters run in the order they are added, so the storage failure filter also wraps the
        // session check. The session filter has to precede the handlers, which read its session
        // through Current. The empty prefix leaves paths unchanged; the group only shares filters.
        var signedIn = app.MapGroup("").AddEndpointFilter<StorageFailureFilter>().AddEndpointFilter<SessionFilter>();
        signedIn.MapGet(CoinRoutes.Balance, async (HttpContext http, CoinService coins) =>
            (await coins.BalanceAsync(SessionFilter.Current(http), http.RequestAborted)).ToHttpResult());
        // Changes count against the account's write budget, like its other saves.
        var writes = signedIn.MapGroup("").AddEndpointFilter(RateLimitFilter.Writes());
        // No body is read: the service works out from the ledger which advert of the day this is.
        writes.MapPost(CoinRoutes.Advert, async (HttpContext http, CoinService coins) =>
            (await coins.AdvertAsync(SessionFilter.Current(http), http.RequestAborted)).ToHttpResult());
        // Issuing a receipt is synchronous and pays nothing; the task wrapper only fits it to
        // WithBody. Coins arrive when the receipt is posted to the purchase route.
        writes.MapPost(CoinRoutes.TestStoreReceipt, async (HttpContext http, CoinService coins) =>
            await AccountEndpoints.WithBody<TestStorePurchaseRequest, StoreReceipt>(http, body => Task.FromResult(coins.IssueTestReceipt(SessionFilter.Current(http), body))));
        writes.MapPost(CoinRoutes.Purchase, async (HttpContext http, CoinService coins) =>
            await AccountEndpoints.WithBody<StoreReceipt, CoinBalanceResponse>(http, body => coins.PurchaseAsync(SessionFilter.Current(http), body, http.RequestAborted)));
        writes.MapPost(CoinRoutes.Avatar, async (HttpContext http, CoinService coins) =>
            await AccountEndpoints.WithBody<AvatarPurchaseRequest, CoinBalanceResponse>(http, body => coins.BuyAvatarAsync(SessionFilter.Current(http), body, http.RequestAborted)));
        // A game from before the practice check sends no table: its start still pays the fee.
        writes.MapPost(CoinRoutes.PracticeStart, async (HttpContext http, CoinService coins) => http.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpRequestBodyDetectionFeature>()?.CanHaveBody != true
            ? (await coins.StartPracticeAsync(SessionFilter.Current(http), null, http.RequestAborted)).ToHttpResult()
            : await AccountEndpoints.WithBody<PracticeStartRequest, PracticeTicketResponse>(http, body => coins.StartPracticeAsync(SessionFilter.Current(http), body, http.RequestAborted)));
        writes.MapPost(CoinRoutes.PracticeRejoin, async (HttpContext http, CoinService coins) =>
            await AccountEndpoints.WithBody<PracticeTicketRequest, CoinBalanceResponse>(http, body => coins.PracticeRejoinAsync(SessionFilter.Current(http), body, http.RequestAborted)));
        // A declared length over the limit is answered with 413 before the body is read. Without a
        // Content-Length the comparison with null is false, so the request goes on to WithBody,
        // which is given the same limit.
        writes.MapPost(CoinRoutes.PracticeEnd, async (HttpContext http, CoinService coins) => http.Request.ContentLength > PracticeLimits.MaxEndBytes
            ? new ServiceFailure(StatusCodes.Status413PayloadTooLarge, CoinMessages.PracticeTooLarge).ToHttpResult()
            : await AccountEndpoints.WithBody<PracticeEndRequest, CoinBalanceResponse>(http, body => coins.EndPracticeAsync(SessionFilter.Current(http), body, http.RequestAborted),
                PracticeLimits.MaxEndBytes));
        return app;
    }
}
