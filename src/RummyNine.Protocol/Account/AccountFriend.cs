using System.Text.Json.Serialization;

namespace RummyNine.Protocol.Account;

/// <summary>A friend linked to the account on the service, with user name and avatar URL.</summary>
public sealed record AccountFriend(
    [property: JsonPropertyName("playerId")] string PlayerId,
    [property: JsonPropertyName("username")] string Username,
    [property: JsonPropertyName("displayName")] string DisplayName,
    [property: JsonPropertyName("avatarUrl")] string? AvatarUrl);
