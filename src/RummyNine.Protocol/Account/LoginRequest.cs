using System.Text.Json.Serialization;

namespace RummyNine.Protocol.Account;

/// <summary>
/// Signs in with the e-mail and either the password or a session token kept from an earlier sign-in
/// (a remembered device never keeps the password). Exactly one of the two must be given.
/// </summary>
public sealed record LoginRequest(
    [property: JsonPropertyName("email")] string Email,
    [property: JsonPropertyName("password")] string? Password = null,
    [property: JsonPropertyName("sessionToken")] string? SessionToken = null);
