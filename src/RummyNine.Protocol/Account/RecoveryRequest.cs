using System.Text.Json.Serialization;

namespace RummyNine.Protocol.Account;

/// <summary>Asks for an account-recovery e-mail for the typed address, with the game's title identifier.</summary>
public sealed record RecoveryRequest(
    [property: JsonPropertyName("email")] string Email,
    [property: JsonPropertyName("titleId")] string TitleId);
