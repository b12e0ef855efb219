using System.Text.Json.Serialization;

namespace RummyNine.Protocol.Account;

/// <summary>Sets the session account's avatar URL.</summary>
public sealed record AvatarUrlRequest([property: JsonPropertyName("avatarUrl")] string AvatarUrl);
