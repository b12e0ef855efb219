using System.Text.Json.Serialization;

namespace RummyNine.Protocol.Account;

/// <summary>A page of a statistic's leaderboard, highest value first.</summary>
public sealed record LeaderboardResponse(
    [property: JsonPropertyName("statistic")] string Statistic,
    [property: JsonPropertyName("entries")] IReadOnlyList<LeaderboardEntry> Entries);
