namespace RummyNine.Protocol.Account;

/// <summary>Bounds the service enforces on what one account may store; the game keeps inside them.</summary>
public static class AccountLimits
{
    /// <summary>Length of the service's title identifier.</summary>
    public const int TitleIdLength = 5;
    /// <summary>Shortest accepted password.</summary>
    public const int MinPasswordLength = 6;
    /// <summary>Longest accepted password (bounds the hashing work per request).</summary>
    public const int MaxPasswordLength = 128;
    /// <summary>Longest accepted e-mail address.</summary>
    public const int MaxEmailLength = 254;
    /// <summary>Shortest display name or user name.</summary>
    public const int MinNameLength = 3;
    /// <summary>Longest display name or user name.</summary>
    public const int MaxNameLength = 32;
    /// <summary>Longest avatar URL text.</summary>
    public const int MaxAvatarUrlLength = 256;
    /// <summary>Most keys one data record may hold.</summary>
    public const int MaxDataKeys = 64;
    /// <summary>Longest data key.</summary>
    public const int MaxDataKeyLength = 64;
    /// <summary>Longest data value (the friends and avatar tables are the large ones).</summary>
    public const int MaxDataValueLength = 32 * 1024;
    /// <summary>Most characters (keys and values together) one account's whole data record may hold.</summary>
    public const int MaxDataTotalLength = 256 * 1024;
    /// <summary>Most statistics one account may hold.</summary>
    public const int MaxStatistics = 16;
    /// <summary>Longest statistic name.</summary>
    public const int MaxStatisticNameLength = 32;
    /// <summary>Most leaderboard entries one request may ask for.</summary>
    public const int MaxLeaderboardEntries = 100;

    /// <summary>True for a data key or statistic name made of letters, digits, '_', '-' and '.' only.</summary>
    public static bool IsValidKey(string? key, int maxLength)
    {
        if (string.IsNullOrEmpty(key) || key.Length > maxLength) return false;
        foreach (var c in key)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        }
        return true;
    }
}
