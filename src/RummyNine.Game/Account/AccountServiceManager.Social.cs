using RummyNine.Protocol.Account;

namespace RummyNine.Game.Account;

// The matches-won leaderboard and the friends linked on the service.
public sealed partial class AccountServiceManager
{
    public const int LeaderboardSize = 20;

    /// <summary>Reads the top of the matches-won leaderboard: (no text, result) or (error report, nothing).</summary>
    public void GetLeaderboard(Action<string?, LeaderboardResponse?>? callback)
    {
        callbacks.OnLeaderboardResult = callback;
        var statistic = playerData.data[PlayerData.MatchesWonIndex].name;
        Send<LeaderboardResponse>(HttpMethod.Get, AccountRoutes.LeaderboardOf(statistic, 0, LeaderboardSize), null, withSession: true, result =>
        {
            var pending = callbacks.OnLeaderboardResult;
            callbacks.OnLeaderboardResult = null;
            if (result.Succeeded) pending?.Invoke(null, result.Value);
            else pending?.Invoke(result.Report, null);
        });
    }

    /// <summary>Reads the friends linked to the account into <see cref="friends"/>. A given callback becomes the pending one.</summary>
    public void FetchFacebookFriends(Action<string?>? callback = null)
    {
        if (callback is not null) callbacks.OnFriendsFetched = callback;
        Send<FriendsResponse>(HttpMethod.Get, AccountRoutes.Friends, null, withSession: true, result =>
        {
            if (result.Succeeded) friends = result.Value!.Friends?.ToList() ?? new();
            Answer(ref callbacks.OnFriendsFetched, result.Message);
        });
    }
}
