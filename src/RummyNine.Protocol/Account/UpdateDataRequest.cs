using System.Text.Json.Serialization;

namespace RummyNine.Protocol.Account;

/// <summary>Writes entries of the session account's data record; a null text removes its key.</summary>
public sealed record UpdateDataRequest(
    [property: JsonPropertyName("data")] IReadOnlyDictionary<string, string?> Data);
