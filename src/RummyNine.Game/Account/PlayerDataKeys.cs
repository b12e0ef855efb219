namespace RummyNine.Game.Account;

/// <summary>
/// The keys of the player-data entries on the account service. "Username", "Friends", "AvatarsData" and
/// "HonorCards" are fixed; the others come with the scene, and the matches-won key also names the
/// statistic and its leaderboard.
/// </summary>
public sealed record PlayerDataKeys
{
    public const string Username = "Username";
    public const string Friends = "Friends";
    public const string AvatarsData = "AvatarsData";
    public const string HonorCards = "HonorCards";

    public string AvatarIndex { get; init; } = "AvatarIndex";
    public string MatchesWon { get; init; } = "MatchesWon";
    public string MatchesPlayed { get; init; } = "MatchesPlayed";
    public string WinStreak { get; init; } = "WinStreak";
    public string HeightestStreak { get; init; } = "HeightestStreak";
    public string Coins { get; init; } = "Coins";

    /// <summary>The entries' keys in entry order.</summary>
    public string[] InOrder() => [Username, AvatarIndex, MatchesWon, MatchesPlayed, WinStreak, HeightestStreak, Coins, Friends, AvatarsData];
}
