namespace RummyNine.Server.Accounts.Coins;

/// <summary>
/// A practice match whose fee an account paid: the seed of its random decisions and the table it was paid for (the start
/// request as JSON), which the replays sent at its end must show. Its fees, rejoins, prize and end are in the ledger.
/// </summary>
public sealed class PracticeMatch
{
    /// <summary>The ticket the server gave (hex).</summary>
    public string Ticket { get; set; } = "";
    public string PlayerId { get; set; } = "";
    public int Seed { get; set; }

    /// <summary>The table as <see cref="Protocol.Account.Coins.PracticeStartRequest"/> JSON; empty when the game named none.</summary>
    public string Table { get; set; } = "";

    public long StartedAtUnixMs { get; set; }
}
