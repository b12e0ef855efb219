using System.Text.Json.Serialization;

namespace RummyNine.Protocol.Account;

/// <summary>Body of every failed request: a short message the game shows as it stands, and optional details.</summary>
public sealed record ErrorResponse(
    [property: JsonPropertyName("error")] string Error,
    [property: JsonPropertyName("details"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Details = null);
