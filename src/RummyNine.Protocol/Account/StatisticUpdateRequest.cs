using System.Text.Json.Serialization;

namespace RummyNine.Protocol.Account;

/// <summary>
/// Sets the value of one statistic of the session account. The server keeps every statistic itself and refuses
/// this write (403); a request without a number for the value is a 400.
/// </summary>
public sealed record StatisticUpdateRequest([property: JsonPropertyName("value"), JsonNumberHandling(JsonNumberHandling.Strict)] int? Value);
