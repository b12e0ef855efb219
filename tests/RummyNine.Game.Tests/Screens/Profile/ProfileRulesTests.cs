/*
 * Checks two plain rules against tables of values, without a scene: matches won turned into a
 * level with its progress, and a leaderboard text turned into an avatar index.
 */
using RummyNine.Game.Screens.Leaderboard;
using RummyNine.Game.Screens.Profile;

namespace RummyNine.Game.Tests.Screens.Profile;

/// <summary>The numbers the profile and the leaderboard show: level progress and avatar texts.</summary>
public sealed class ProfileRulesTests
{
    /// <summary>
    /// Level n takes 2n + 3 wins: 5, then 7, then 9. Hence 11 wins are level 2 with 11 - 5 = 6 of 7
    /// done, and 45 = 5 + 7 + 9 + 11 + 13 just reaches level 6.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 5)]
    [InlineData(4, 1, 4, 5)]
    [InlineData(5, 2, 0, 7)]
    [InlineData(11, 2, 6, 7)]
    [InlineData(12, 3, 0, 9)]
    [InlineData(45, 6, 0, 15)]
    public void Matches_won_give_the_level_and_the_progress_towards_the_next(int won, int level, int done, int needed)
    {
        var p = LevelProgress.For(won);
        Assert.Equal((level, done, needed), (p.Level, p.Done, p.Needed));
        Assert.Equal((float)done / needed, p.Fill, 4);
        Assert.Equal(RummyNine.Game.Account.PlayerData.LevelFor(won), p.Level);
    }

    /// <summary>
    /// The result -1 means no avatar. "-2" does parse as a number, yet a negative index is refused
    /// as well, while "0" is a valid one.
    /// </summary>
    [Theory]
    [InlineData("3", 3)]
    [InlineData("0", 0)]
    [InlineData("https://example.com/a.png", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    [InlineData("-2", -1)]
    public void A_leaderboard_avatar_text_that_is_not_a_number_shows_no_avatar(string? text, int avatar) =>
        Assert.Equal(avatar, LeaderboardMenuEventListener.AvatarOf(text));
}
