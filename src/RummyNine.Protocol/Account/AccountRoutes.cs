namespace RummyNine.Protocol.Account;

/// <summary>Paths of the account service's HTTP JSON API, shared by the server and the game.</summary>
public static class AccountRoutes
{
    /// <summary>Creates an account and signs it in. No session needed.</summary>
    public const string Register = "/api/account/register";
    /// <summary>Signs in with e-mail and password or with a remembered session token. No session needed.</summary>
    public const string Login = "/api/account/login";
    /// <summary>Sends an account-recovery e-mail. No session needed.</summary>
    public const string Recovery = "/api/account/recovery";
    /// <summary>Sets the session account's display name.</summary>
    public const string DisplayName = "/api/account/display-name";
    /// <summary>Sets the session account's avatar URL (the game sends the avatar index as text).</summary>
    public const string AvatarUrl = "/api/account/avatar-url";
    /// <summary>Reads (GET) or writes entries of (PATCH) the session account's data record.</summary>
    public const string Data = "/api/account/data";
    /// <summary>Prefix of the statistic route: <c>PUT /api/account/statistics/{name}</c>.</summary>
    public const string Statistics = "/api/account/statistics";
    /// <summary>Prefix of the leaderboard route: <c>GET /api/leaderboard/{name}?start=0&amp;max=20</c>.</summary>
    public const string Leaderboard = "/api/leaderboard";
    /// <summary>Reads the friends linked to the session account.</summary>
    public const string Friends = "/api/account/friends";
    /// <summary>Ends the session whose token the request carries.</summary>
    public const string Logout = "/api/account/logout";
    /// <summary>Ends every session of the session's account, on every device.</summary>
    public const string LogoutEverywhere = "/api/account/logout-everywhere";
    /// <summary>The small page, linked from the recovery e-mail, where a new password is set.</summary>
    public const string ResetPage = "/account/reset";

    /// <summary>The statistic route for one statistic name.</summary>
    public static string StatisticOf(string name) => $"{Statistics}/{Uri.EscapeDataString(name)}";

    /// <summary>The leaderboard route for one statistic with its paging query.</summary>
    public static string LeaderboardOf(string name, int start, int max) =>
        $"{Leaderboard}/{Uri.EscapeDataString(name)}?start={start}&max={max}";
}
