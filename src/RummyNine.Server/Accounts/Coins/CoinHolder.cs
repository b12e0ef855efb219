namespace RummyNine.Server.Accounts.Coins;

/// <summary>Whose coins: an account, or a guest session (whose coins the game keeps on the device; the server's
/// balance of it bounds what its rooms charge and records what they pay).</summary>
[GenerateSerializer, Immutable]
public sealed record CoinHolder([property: Id(0)] string PlayerId, [property: Id(1)] bool IsGuest)
{
    public static CoinHolder Account(string accountId) => new(accountId, false);
}

public enum CoinOutcome
{
    /// <summary>The change was made.</summary>
    Done,
    /// <summary>A payment that would take the balance below 0: nothing changed.</summary>
    NotEnoughCoins,
    /// <summary>The reference was paid before: nothing changed.</summary>
    AlreadyDone,
    /// <summary>A gain that the balance cannot hold: nothing changed.</summary>
    TooMany,
}

/// <summary>What a change did, and the balance afterwards (unchanged unless <see cref="CoinOutcome.Done"/>).</summary>
[GenerateSerializer, Immutable]
public sealed record CoinChange([property: Id(0)] CoinOutcome Outcome, [property: Id(1)] int Balance)
{
    public bool Done => Outcome == CoinOutcome.Done;
}
