using System.Text.Json.Serialization;

namespace RummyNine.Protocol.Account;

/// <summary>The session account's data record: every key with its text.</summary>
public sealed record PlayerDataResponse(
    [property: JsonPropertyName("playerId")] string PlayerId,
    [property: JsonPropertyName("data")] IReadOnlyDictionary<string, string> Data);
