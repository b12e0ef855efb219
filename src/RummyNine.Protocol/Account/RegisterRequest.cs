using System.Text.Json.Serialization;

namespace RummyNine.Protocol.Account;

/// <summary>Creates an account; the game sends the chosen name as both user name and display name.</summary>
public sealed record RegisterRequest(
    [property: JsonPropertyName("username")] string Username,
    [property: JsonPropertyName("displayName")] string DisplayName,
    [property: JsonPropertyName("email")] string Email,
    [property: JsonPropertyName("password")] string Password);
