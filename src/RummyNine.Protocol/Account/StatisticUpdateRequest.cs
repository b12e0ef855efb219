using System.Text.Json.Serialization;

namespace RummyNine.Protocol.Account;

/// <summary>Sets the value of one statistic of the session account.</summary>
public sealed record StatisticUpdateRequest([property: JsonPropertyName("value")] int Value);
