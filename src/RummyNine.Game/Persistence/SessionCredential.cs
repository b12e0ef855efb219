namespace RummyNine.Game.Persistence;

/// <summary>
/// What the device keeps under "PASSWORD": a marked session token, so a remembered player signs in
/// again with the token and the typed password is never stored.
/// </summary>
public static class SessionCredential
{
    private const string Prefix = "session:";

    public static string Encode(string sessionToken) => Prefix + sessionToken;

    public static bool TryDecode(string? stored, out string sessionToken)
    {
        if (stored is not null && stored.StartsWith(Prefix, StringComparison.Ordinal) && stored.Length > Prefix.Length)
        {
            sessionToken = stored[Prefix.Length..];
            return true;
        }
        sessionToken = "";
        return false;
    }
}
