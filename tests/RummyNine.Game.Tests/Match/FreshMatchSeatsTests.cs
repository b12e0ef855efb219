using RummyNine.Game.Tests.Support;

namespace RummyNine.Game.Tests.Match;

public sealed class FreshMatchSeatsTests
{
    [Fact]
    public void A_new_match_starts_every_seat_connected_with_no_turn_played_for_it()
    {
        using var t = new MatchTestTable(3);
        t.StartAndDeal();
        var bob = t.Seat(1);
        // Bob dropped in this match and the master played turns for him.
        bob.ShowDisconnected(true);
        bob.turnsPlayedForIt = 3;
        Assert.NotNull(bob.ShownMessage);

        // The next match on the same table.
        t.Data.matchNumber = 0;
        t.Match.InitPlayers();
        Assert.False(bob.isDisconnected);
        Assert.Equal(0, bob.turnsPlayedForIt);
        Assert.Null(bob.ShownMessage);

        // A drop in the new match counts its own turns from the drop.
        bob.ShowDisconnected(true);
        Assert.Equal(0, bob.turnsPlayedForIt);
    }
}
