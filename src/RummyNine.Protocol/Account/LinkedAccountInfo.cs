using System.Text.Json.Serialization;

namespace RummyNine.Protocol.Account;

/// <summary>A social account linked to a player account.</summary>
public sealed record LinkedAccountInfo(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("name")] string Name);
