namespace RummyNine.Protocol.Account.Coins;

/// <summary>
/// The entries of the player-data record that the server keeps itself: the balance, the match statistics and the
/// level made from them. The data record answers their server values; a client's write of them is refused.
/// </summary>
public static class ServerOwnedData
{
    public const string Coins = "Coins";
    public const string MatchesWon = "MatchesWon";
    public const string MatchesPlayed = "MatchesPlayed";
    public const string WinStreak = "WinStreak";
    public const string HeightestStreak = "HeightestStreak";
    public const string Level = "Level";

    /// <summary>The statistics the server writes from match results (the leaderboard reads <see cref="MatchesWon"/>).</summary>
    public static readonly IReadOnlyList<string> Statistics = [MatchesWon, MatchesPlayed, WinStreak, HeightestStreak];

    /// <summary>Every key a client may not write.</summary>
    public static readonly IReadOnlySet<string> Keys = new HashSet<string>(StringComparer.Ordinal)
        { Coins, MatchesWon, MatchesPlayed, WinStreak, HeightestStreak, Level };

    /// <summary>The refusal of a client's write of a server-owned entry.</summary>
    public static string WriteRefused(string key) =>
        $"\"{key}\" is kept by the server: coins, statistics and the level change only through the game's own operations.";
}
