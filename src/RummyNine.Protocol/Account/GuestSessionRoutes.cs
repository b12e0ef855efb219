namespace RummyNine.Protocol.Account;

/// <summary>
/// The anonymous guest session: a short-lived bearer token with no account data, so a guest can play in
/// public rooms under a name the server gives. The answer is an <see cref="AuthResponse"/>.
/// </summary>
public static class GuestSessionRoutes
{
    public const string Guest = "/api/account/guest";

    /// <summary>The display name of every guest.</summary>
    public const string GuestDisplayName = "Guest";
}
