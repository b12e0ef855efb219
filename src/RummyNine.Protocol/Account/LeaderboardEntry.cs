using System.Text.Json.Serialization;

namespace RummyNine.Protocol.Account;

/// <summary>One row of a leaderboard. It names the player by display name only, never by e-mail.</summary>
/// <param name="Position">Zero-based rank.</param>
/// <param name="PlayerId">The player's identifier.</param>
/// <param name="DisplayName">The player's display name.</param>
/// <param name="AvatarUrl">The player's avatar URL (the game keeps the avatar index there).</param>
/// <param name="StatValue">The statistic's value.</param>
public sealed record LeaderboardEntry(
    [property: JsonPropertyName("position")] int Position,
    [property: JsonPropertyName("playerId")] string PlayerId,
    [property: JsonPropertyName("displayName")] string DisplayName,
    [property: JsonPropertyName("avatarUrl")] string? AvatarUrl,
    [property: JsonPropertyName("statValue")] int StatValue);
