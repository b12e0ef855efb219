using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using RummyNine.Protocol.Account.Coins;
using RummyNine.Server.Accounts.Data;
using RummyNine.Server.Accounts.Security;

namespace RummyNine.Server.Accounts.Coins;

/// <summary>
/// The coin operations an account asks for: the balance, the rewarded advert, store purchases, avatars and the fees and
/// prize of practice matches. Every change goes through <see cref="CoinBank"/>, so each is in the ledger.
/// </summary>
public sealed class CoinService(CoinBank bank, PlayerStatistics statistics, ServerOwnedRecord owned, TestStoreReceipts receipts,
    AccountDbContext db, TimeProvider time, IOptions<CoinOptions> options, ILogger<CoinService> log)
{
    private CoinOptions Options => options.Value;

    public async Task<ServiceResult<CoinBalanceResponse>> BalanceAsync(SessionContext session, CancellationToken ct)
    {
        var who = CoinHolder.Account(session.AccountId);
        return Answer(await bank.BalanceAsync(who, ct), await AdvertsLeftAsync(who, ct));
    }

    /// <summary>
    /// The rewarded advert's coins, at most <see cref="CoinOptions.AdvertsPerDay"/> per account and UTC day. The n-th of a
    /// day is paid under its own reference, so parallel claims cannot pass the limit together.
    /// </summary>
    public async Task<ServiceResult<CoinBalanceResponse>> AdvertAsync(SessionContext session, CancellationToken ct)
    {
        var who = CoinHolder.Account(session.AccountId);
        var day = time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        for (var n = Options.AdvertsPerDay - await AdvertsLeftAsync(who, ct) + 1; n <= Options.AdvertsPerDay; n++)
        {
            var change = await bank.ChangeAsync(who, CoinEconomy.RewardedAdPrize, CoinReasons.Advert, $"advert:{day}:{n}", ct);
            if (change.Outcome == CoinOutcome.AlreadyDone) continue;
            if (!change.Done) return Refused(change);
            return Answer(change.Balance, Options.AdvertsPerDay - n, CoinEconomy.RewardedAdPrize);
        }
        return ServiceResult<CoinBalanceResponse>.Fail(StatusCodes.Status429TooManyRequests, CoinMessages.AdvertLimitReached,
            $"At most {Options.AdvertsPerDay} rewarded videos pay per day.");
    }

    /// <summary>The stand-in store completed a purchase: its receipt, signed for this account.</summary>
    public ServiceResult<StoreReceipt> IssueTestReceipt(SessionContext session, TestStorePurchaseRequest? request)
    {
        if (!Options.TestStore) return ServiceResult<StoreReceipt>.Fail(StatusCodes.Status404NotFound, CoinMessages.TestStoreOff);
        if (request?.ProductId is not { } product || !CoinEconomy.CoinPackages.ContainsKey(product))
            return ServiceResult<StoreReceipt>.Fail(StatusCodes.Status400BadRequest, CoinMessages.UnknownProduct);
        return ServiceResult<StoreReceipt>.Ok(receipts.Issue(session.AccountId, product));
    }

    /// <summary>Grants a coin package from a receipt the store issued for this account, once per receipt.</summary>
    public async Task<ServiceResult<CoinBalanceResponse>> PurchaseAsync(SessionContext session, StoreReceipt? receipt, CancellationToken ct)
    {
        if (!receipts.IsValid(session.AccountId, receipt))
            return ServiceResult<CoinBalanceResponse>.Fail(StatusCodes.Status400BadRequest, CoinMessages.ReceiptInvalid);
        if (!CoinEconomy.CoinPackages.TryGetValue(receipt!.ProductId, out var qty))
            return ServiceResult<CoinBalanceResponse>.Fail(StatusCodes.Status400BadRequest, CoinMessages.UnknownProduct);
        var who = CoinHolder.Account(session.AccountId);
        var change = await bank.ChangeAsync(who, qty, CoinReasons.Purchase, "receipt:" + receipt.ReceiptId, ct);
        if (!change.Done) return Refused(change, StatusCodes.Status409Conflict, CoinMessages.ReceiptUsed);
        return Answer(change.Balance, await AdvertsLeftAsync(who, ct), qty);
    }

    /// <summary>Buys an avatar: its level is checked against the level of the account's own statistics, its price paid once.</summary>
    public async Task<ServiceResult<CoinBalanceResponse>> BuyAvatarAsync(SessionContext session, AvatarPurchaseRequest? request, CancellationToken ct)
    {
        if (request is null || CoinEconomy.AvatarOnSale(request.AvatarIndex) is not { } avatar)
            return ServiceResult<CoinBalanceResponse>.Fail(StatusCodes.Status400BadRequest, CoinMessages.UnknownAvatar);
        if (await statistics.LevelAsync(session.AccountId, ct) < avatar.Level)
            return ServiceResult<CoinBalanceResponse>.Fail(StatusCodes.Status403Forbidden, CoinMessages.LevelTooLow,
                $"This avatar is for level {avatar.Level} and up.");
        var who = CoinHolder.Account(session.AccountId);
        var change = await bank.ChangeAsync(who, -avatar.Price, CoinReasons.Avatar, ServerOwnedRecord.AvatarReference(avatar.Index), ct);
        if (!change.Done) return Refused(change, StatusCodes.Status409Conflict, CoinMessages.AvatarOwned);
        return Answer(change.Balance, await AdvertsLeftAsync(who, ct), -avatar.Price);
    }

    /// <summary>Whether the account may show this avatar: a free one, or one it bought.</summary>
    public async Task<bool> OwnsAvatarAsync(string accountId, int index, CancellationToken ct) =>
        index >= 0 && (index < CoinEconomy.FirstAvatarOnSale || (CoinEconomy.AvatarOnSale(index) is not null
            && (await owned.OwnedAvatarsAsync(accountId, ct)).Contains(index)));

    // ---- practice matches ----

    /// <summary>
    /// Pays a practice match's entry fee. The ticket names the match for its rejoins and its end; the seed gives its
    /// random decisions, and the table it names is the one its replays must show. A request without a table (a game from
    /// before the check) still pays and plays, but its match can never win a prize.
    /// </summary>
    public async Task<ServiceResult<PracticeTicketResponse>> StartPracticeAsync(SessionContext session, PracticeStartRequest? request, CancellationToken ct)
    {
        if (request is not null && PracticeTables.SettingsOf(request) is null)
            return ServiceResult<PracticeTicketResponse>.Fail(StatusCodes.Status400BadRequest, CoinMessages.PracticeTableInvalid);
        var ticket = SecretTokens.NewPlayerId() + SecretTokens.NewPlayerId();
        var seed = BitConverter.ToInt32(System.Security.Cryptography.RandomNumberGenerator.GetBytes(4));
        // The player's matches past their end time can no longer be ended: their rows go (their ledger entries stay).
        var expired = time.GetUtcNow().ToUnixTimeMilliseconds() - (long)TimeSpan.FromHours(Options.PracticeHours).TotalMilliseconds;
        await db.Set<PracticeMatch>().Where(m => m.PlayerId == session.AccountId && m.StartedAtUnixMs < expired).ExecuteDeleteAsync(ct);
        // Kept before the fee: a match whose fee was then refused is a row nothing refers to.
        db.Set<PracticeMatch>().Add(new PracticeMatch
        {
            Ticket = ticket, PlayerId = session.AccountId, Seed = seed, Table = request is null ? "" : PracticeTables.Write(request),
            StartedAtUnixMs = time.GetUtcNow().ToUnixTimeMilliseconds(),
        });
        await db.SaveChangesAsync(ct);
        db.ChangeTracker.Clear();
        var fee = CoinEconomy.PracticeOffline.EntryFee;
        var change = await bank.ChangeAsync(CoinHolder.Account(session.AccountId), -fee, CoinReasons.PracticeFee, PracticeReference(ticket, "fee"), ct);
        if (!change.Done) return ServiceResult<PracticeTicketResponse>.Fail(StatusCodes.Status409Conflict, CoinMessages.NotEnoughCoins);
        return ServiceResult<PracticeTicketResponse>.Ok(new PracticeTicketResponse(ticket, change.Balance, fee, seed));
    }

    /// <summary>Pays the next rejoin of a practice match: the k-th costs k times the rejoin starting fee.</summary>
    public async Task<ServiceResult<CoinBalanceResponse>> PracticeRejoinAsync(SessionContext session, PracticeTicketRequest? request, CancellationToken ct)
    {
        var who = CoinHolder.Account(session.AccountId);
        if (await PracticeFeesAsync(who, request?.Ticket, ct) is not { } paid) return UnknownTicket();
        if (await bank.HasAsync(who, PracticeReference(request!.Ticket, "prize"), ct) || await bank.HasAsync(who, PracticeReference(request.Ticket, "end"), ct))
            return UnknownTicket();
        var k = paid.Count;
        var fee = CoinEconomy.PracticeOffline.RejoinFee(k);
        var change = await bank.ChangeAsync(who, -fee, CoinReasons.PracticeRejoinFee, PracticeReference(request.Ticket, "rejoin:" + k.ToString(CultureInfo.InvariantCulture)), ct);
        if (!change.Done) return Refused(change);
        return Answer(change.Balance, await AdvertsLeftAsync(who, ct), -fee);
    }

    /// <summary>
    /// The end of a practice match. The prize of a table whose only human is this player is, by the rules, the fees it paid
    /// for this match, and it is paid only when the match's replays, played by the server, show this player winning the
    /// match it paid for (<see cref="PracticeReplayCheck"/>): once, whatever is sent again. Any end, paid or not, closes
    /// the ticket, so a refused claim cannot be tried again with other replays. The statistics are not changed by practice
    /// matches.
    /// </summary>
    public async Task<ServiceResult<CoinBalanceResponse>> EndPracticeAsync(SessionContext session, PracticeEndRequest? request, CancellationToken ct)
    {
        // The transport bounds the body too; this holds wherever the body came from.
        if (request?.Replays is { } sent && sent.Sum(r => (long)(r?.Length ?? 0)) > PracticeLimits.MaxEndBytes)
            return ServiceResult<CoinBalanceResponse>.Fail(StatusCodes.Status413PayloadTooLarge, CoinMessages.PracticeTooLarge);
        var who = CoinHolder.Account(session.AccountId);
        if (await PracticeFeesAsync(who, request?.Ticket, ct) is not { } paid) return UnknownTicket();
        var ticket = request!.Ticket;
        if (await bank.HasAsync(who, PracticeReference(ticket, "end"), ct) || await bank.HasAsync(who, PracticeReference(ticket, "prize"), ct)) return UnknownTicket();
        var match = await db.Set<PracticeMatch>().AsNoTracking().SingleOrDefaultAsync(m => m.Ticket == ticket && m.PlayerId == session.AccountId, ct);
        var verdict = request.Replays is { Length: > 0 } replays && match is not null && PracticeTables.Read(match.Table) is { } settings
            ? PracticeReplayCheck.Check(settings, match.Seed, replays)
            : PracticeVerdict.Refused(request.Replays is { Length: > 0 } ? "the match was started without its table" : "no replays");
        if (verdict.Checked && verdict.PlayerRejoins > paid.Count - 1) verdict = PracticeVerdict.Refused("more rejoins than were paid");
        if (!verdict.Checked && request.Replays is { Length: > 0 })
            log.LogWarning("Practice match {Ticket} of {Player} pays no prize: {Problem}", ticket, session.AccountId, verdict.Problem);

        if (!verdict.PlayerWon)
        {
            // Marks the match over, so it takes no rejoin or prize later; a zero change with its own reference.
            var end = await bank.ChangeAsync(who, 0, CoinReasons.PracticePrize, PracticeReference(ticket, "end"), ct);
            if (end.Outcome == CoinOutcome.AlreadyDone) return UnknownTicket();
            if (request.Won && !verdict.Checked)
                return ServiceResult<CoinBalanceResponse>.Fail(StatusCodes.Status422UnprocessableEntity, CoinMessages.PracticeNotChecked);
            return Answer(end.Balance, await AdvertsLeftAsync(who, ct));
        }
        var prize = paid.Sum();
        var change = await bank.ChangeAsync(who, prize, CoinReasons.PracticePrize, PracticeReference(ticket, "prize"), ct);
        if (change.Outcome == CoinOutcome.AlreadyDone) return UnknownTicket();
        if (!change.Done) return Refused(change);
        return Answer(change.Balance, await AdvertsLeftAsync(who, ct), prize);
    }

    private static string PracticeReference(string ticket, string what) => $"practice:{ticket}:{what}";

    /// <summary>The fees paid for a live practice ticket of this player, in order; null for a ticket it does not hold.</summary>
    private async Task<List<int>?> PracticeFeesAsync(CoinHolder who, string? ticket, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(ticket) || ticket.Length > 64 || !ticket.All(char.IsAsciiHexDigit)) return null;
        var prefix = $"practice:{ticket}:";
        var entries = await db.Set<CoinLedgerEntry>().AsNoTracking()
            .Where(e => e.PlayerId == who.PlayerId && e.Reference != null && e.Reference.StartsWith(prefix)
                && (e.Reason == CoinReasons.PracticeFee || e.Reason == CoinReasons.PracticeRejoinFee))
            .OrderBy(e => e.Id).Select(e => new { e.Reason, e.Amount, e.AtUnixMs }).ToListAsync(ct);
        if (entries.Count == 0 || entries[0].Reason != CoinReasons.PracticeFee) return null;
        var age = time.GetUtcNow().ToUnixTimeMilliseconds() - entries[0].AtUnixMs;
        if (age > TimeSpan.FromHours(Options.PracticeHours).TotalMilliseconds) return null;
        return entries.Select(e => -e.Amount).ToList();
    }

    /// <summary>Rewarded adverts that still pay today.</summary>
    private async Task<int> AdvertsLeftAsync(CoinHolder who, CancellationToken ct)
    {
        var now = time.GetUtcNow();
        var dayStart = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero).ToUnixTimeMilliseconds();
        var today = await db.Set<CoinLedgerEntry>().CountAsync(e => e.PlayerId == who.PlayerId && e.Reason == CoinReasons.Advert && e.AtUnixMs >= dayStart, ct);
        return Math.Max(0, Options.AdvertsPerDay - today);
    }

    private ServiceResult<CoinBalanceResponse> Answer(int balance, int advertsLeft, int change = 0) =>
        ServiceResult<CoinBalanceResponse>.Ok(new CoinBalanceResponse(balance, advertsLeft, Options.AdvertsPerDay, change));

    private static ServiceResult<CoinBalanceResponse> UnknownTicket() =>
        ServiceResult<CoinBalanceResponse>.Fail(StatusCodes.Status404NotFound, CoinMessages.UnknownTicket);

    private static ServiceResult<CoinBalanceResponse> Refused(CoinChange change, int alreadyStatus = StatusCodes.Status409Conflict, string alreadyMessage = CoinMessages.ReceiptUsed) =>
        change.Outcome switch
        {
            CoinOutcome.NotEnoughCoins => ServiceResult<CoinBalanceResponse>.Fail(StatusCodes.Status409Conflict, CoinMessages.NotEnoughCoins),
            CoinOutcome.TooMany => ServiceResult<CoinBalanceResponse>.Fail(StatusCodes.Status409Conflict, CoinMessages.BalanceTooHigh),
            _ => ServiceResult<CoinBalanceResponse>.Fail(alreadyStatus, alreadyMessage),
        };
}
