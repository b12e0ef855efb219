using System.Text.Json.Serialization;

namespace RummyNine.Protocol.Account;

/// <summary>Sets the session account's display name.</summary>
public sealed record DisplayNameRequest([property: JsonPropertyName("displayName")] string DisplayName);
