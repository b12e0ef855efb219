namespace RummyNine.Server.Accounts.Coins;

/// <summary>Why a balance changed, as the ledger records it.</summary>
public static class CoinReasons
{
    /// <summary>The first balance of an account or guest (for an account made before the server kept coins, its stored coins).</summary>
    public const string Opening = "opening";
    public const string EntryFee = "entry-fee";
    public const string EntryFeeRefund = "entry-fee-refund";
    public const string RejoinFee = "rejoin-fee";
    public const string Prize = "prize";
    public const string PracticeFee = "practice-fee";
    public const string PracticeRejoinFee = "practice-rejoin-fee";
    public const string PracticePrize = "practice-prize";
    public const string PushGift = "push-gift";
    public const string Advert = "advert";
    public const string Purchase = "purchase";
    public const string Avatar = "avatar";
}
