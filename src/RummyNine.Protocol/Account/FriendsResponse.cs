using System.Text.Json.Serialization;

namespace RummyNine.Protocol.Account;

/// <summary>The friends linked to the session account on the service.</summary>
public sealed record FriendsResponse([property: JsonPropertyName("friends")] IReadOnlyList<AccountFriend> Friends);
