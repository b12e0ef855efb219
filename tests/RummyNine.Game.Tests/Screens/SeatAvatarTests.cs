/*
 * Starts a six-seat match under five seeds and checks that the computer players get valid
 * pictures, all different, that agree with their names.
 */
using RummyNine.Game.Presentation;
using RummyNine.Game.Tests.Support;

namespace RummyNine.Game.Tests.Screens;

public sealed class SeatAvatarTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_computer_seat_at_a_full_table_has_its_own_picture(int seed)
    {
        using var t = new MatchTestTable(6, seed: seed);
        t.Start();
        var bots = t.Match.InGamePlayers.Where(p => p.isBot).ToList();
        Assert.Equal(5, bots.Count);
        // Six seats less the player leave five computer players, so five distinct indexes mean
        // that no picture repeats.
        Assert.Equal(5, bots.Select(b => b.avatarIndex).Distinct().Count());
        Assert.All(bots, b => Assert.InRange(b.avatarIndex, 0, AvatarArt.Bots.Length - 1));
        // The female picture keeps the female names.
        Assert.All(bots, b => Assert.Equal(b.avatarIndex == 2, t.Data.bots.Single(x => x.name == b.playerName).avatarIndex == 2));
    }
}
