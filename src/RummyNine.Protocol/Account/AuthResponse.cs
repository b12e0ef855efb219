using System.Text.Json.Serialization;

namespace RummyNine.Protocol.Account;

/// <summary>Answer of a successful registration or sign-in.</summary>
/// <param name="PlayerId">The account's player identifier.</param>
/// <param name="SessionToken">Bearer token for the other routes; also what a remembered device keeps.</param>
/// <param name="ExpiresAtUnixMs">When the session ends unless it is used to sign in again.</param>
/// <param name="DisplayName">The account's display name.</param>
/// <param name="AvatarUrl">The account's avatar URL (the game keeps its avatar index there).</param>
/// <param name="FacebookInfo">A linked social account, if any; this service links none.</param>
public sealed record AuthResponse(
    [property: JsonPropertyName("playerId")] string PlayerId,
    [property: JsonPropertyName("sessionToken")] string SessionToken,
    [property: JsonPropertyName("expiresAtUnixMs")] long ExpiresAtUnixMs,
    [property: JsonPropertyName("displayName")] string DisplayName,
    [property: JsonPropertyName("avatarUrl")] string? AvatarUrl = null,
    [property: JsonPropertyName("facebookInfo")] LinkedAccountInfo? FacebookInfo = null);
