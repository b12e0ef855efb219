namespace RummyNine.Server.Accounts.Data;

/// <summary>One player account. The password is kept only as a salted slow hash.</summary>
public sealed class Account
{
    /// <summary>Player identifier: 16 random hexadecimal digits.</summary>
    public string Id { get; set; } = "";

    /// <summary>E-mail address, trimmed and lower-cased so look-ups ignore case.</summary>
    public string Email { get; set; } = "";

    /// <summary>User name as chosen.</summary>
    public string Username { get; set; } = "";

    /// <summary>User name in upper case, unique.</summary>
    public string NormalizedUsername { get; set; } = "";

    public string DisplayName { get; set; } = "";

    public string? AvatarUrl { get; set; }

    public string PasswordHash { get; set; } = "";

    public long CreatedAtUnixMs { get; set; }

    /// <summary>Failed sign-ins since the last success or lock.</summary>
    public int FailedLoginCount { get; set; }

    /// <summary>Sign-ins are refused until this time (0: not locked).</summary>
    public long LockedUntilUnixMs { get; set; }
}
