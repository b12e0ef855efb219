using System.Text.Json.Serialization;

namespace RummyNine.Protocol.Account.Coins;

/// <summary>Paths of the server's coin operations for the session's account.</summary>
public static class CoinRoutes
{
    /// <summary>GET: the balance and how many rewarded adverts still pay today.</summary>
    public const string Balance = "/api/account/coins";
    /// <summary>POST: a rewarded advert was watched to the end.</summary>
    public const string Advert = "/api/account/coins/advert";
    /// <summary>POST: grants a coin package from a store receipt, once per receipt.</summary>
    public const string Purchase = "/api/account/coins/purchase";
    /// <summary>POST: buys an avatar for coins.</summary>
    public const string Avatar = "/api/account/coins/avatar";
    /// <summary>POST: pays a practice match's entry fee for the table it names; answers the match's ticket and seed.</summary>
    public const string PracticeStart = "/api/account/coins/practice";
    /// <summary>POST: pays the next rejoin fee of a practice match.</summary>
    public const string PracticeRejoin = "/api/account/coins/practice/rejoin";
    /// <summary>POST: the end of a practice match, with its hands' replays when the player won it.</summary>
    public const string PracticeEnd = "/api/account/coins/practice/end";
    /// <summary>POST: the local test store (no real payment) completes a purchase and answers its receipt.</summary>
    public const string TestStoreReceipt = "/api/store/test/receipt";
}

/// <summary>The server's balance after an operation, and the rewarded adverts that still pay today.</summary>
public sealed record CoinBalanceResponse(
    [property: JsonPropertyName("balance")] int Balance,
    [property: JsonPropertyName("advertsLeftToday")] int AdvertsLeftToday,
    [property: JsonPropertyName("advertsPerDay")] int AdvertsPerDay,
    [property: JsonPropertyName("change")] int Change = 0);

/// <summary>A purchase as the store reports it: which product, under which receipt, and the store's signature over both.</summary>
public sealed record StoreReceipt(
    [property: JsonPropertyName("receiptId")] string ReceiptId,
    [property: JsonPropertyName("productId")] string ProductId,
    [property: JsonPropertyName("signature")] string Signature);

/// <summary>Asks the test store for the receipt of a completed purchase of a product.</summary>
public sealed record TestStorePurchaseRequest([property: JsonPropertyName("productId")] string ProductId);

/// <summary>Buys the avatar with this index.</summary>
public sealed record AvatarPurchaseRequest([property: JsonPropertyName("avatarIndex")] int AvatarIndex);

/// <summary>The practice match a fee was paid for.</summary>
public sealed record PracticeTicketRequest([property: JsonPropertyName("ticket")] string Ticket);

/// <summary>
/// The table of a practice match as the player chose it; the replays sent at its end must show this table. The rest of
/// the table (nine cards dealt, the losing score, the bonuses) is the same for every practice match.
/// </summary>
public sealed record PracticeStartRequest(
    [property: JsonPropertyName("seats")] int Seats,
    [property: JsonPropertyName("tournament")] bool Tournament,
    [property: JsonPropertyName("jokerInSequence")] bool JokerInSequence,
    [property: JsonPropertyName("jokerInSet")] bool JokerInSet,
    [property: JsonPropertyName("turnTime")] int TurnTime,
    [property: JsonPropertyName("honorValues")] int[] HonorValues,
    [property: JsonPropertyName("sequencePlaces")] int SequencePlaces,
    [property: JsonPropertyName("setPlaces")] int SetPlaces);

/// <summary>
/// The end of a practice match. <see cref="Replays"/> are the texts of its hands' replay files in order (the first hand
/// first); the server plays them and pays the prize only when they show the player winning the match it paid for.
/// Without them the match ends without a prize, whatever <see cref="Won"/> says.
/// </summary>
public sealed record PracticeEndRequest(
    [property: JsonPropertyName("ticket")] string Ticket,
    [property: JsonPropertyName("won")] bool Won,
    [property: JsonPropertyName("replays")] string[]? Replays = null);

/// <summary>
/// A practice match paid for: its ticket, the balance after the fee, and the seed its random decisions come from (see
/// <see cref="PracticeDeals"/>).
/// </summary>
public sealed record PracticeTicketResponse(
    [property: JsonPropertyName("ticket")] string Ticket,
    [property: JsonPropertyName("balance")] int Balance,
    [property: JsonPropertyName("fee")] int Fee,
    [property: JsonPropertyName("seed")] int Seed = 0);

/// <summary>Bounds of what the end of a practice match may send.</summary>
public static class PracticeLimits
{
    /// <summary>Hands of one match (a tournament with many rejoins stays far below).</summary>
    public const int MaxHands = 200;

    /// <summary>The whole end request: a hand's replay is about 10 kB.</summary>
    public const long MaxEndBytes = 2 * 1024 * 1024;
}

/// <summary>The texts of the coin operations' refusals, shown as they stand.</summary>
public static class CoinMessages
{
    public const string NotEnoughCoins = "Not enough coins.";
    public const string AdvertLimitReached = "You have collected today's rewarded videos. Come back tomorrow.";
    public const string ReceiptUsed = "This purchase was already granted.";
    public const string ReceiptInvalid = "The store's receipt could not be checked.";
    public const string UnknownProduct = "The store does not sell this product.";
    public const string UnknownAvatar = "This avatar is not on sale.";
    public const string LevelTooLow = "Your level is too low for this avatar.";
    public const string AvatarOwned = "This avatar is already yours.";
    public const string UnknownTicket = "This practice match is not known.";
    public const string PracticeTableInvalid = "This practice table cannot be played.";
    public const string PracticeNotChecked = "The practice match's result could not be checked, so it pays no prize.";
    public const string PracticeTooLarge = "The practice match's record is too large.";
    public const string TestStoreOff = "The test store is switched off on this server.";
    public const string BalanceTooHigh = "The balance cannot hold more coins.";
}
