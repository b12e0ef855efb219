using Microsoft.Extensions.DependencyInjection;
using RummyNine.Server.Rooms.Grains;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>A whole online match where one client's tables are not the room's: the room's own table referees it.</summary>
// A class of its own beside the refereed tournament, which alone is the longest test of the suite.
[StartEarly]
public sealed class RefereedSkewedTableTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>
{
    private RoomTestServer Server => fixture.Server;

    private Task<RefereeReport> ReportOf(string room) => Server.Services.GetRequiredService<IGrainFactory>().GetGrain<IRoomGrain>(room).Report();

    [Fact]
    public async Task A_client_whose_table_differs_at_the_end_of_its_turns_is_counted_and_the_rooms_table_decides_the_match()
    {
        const string room = "Skewed";
        using var table = await OnlineTable.OpenAsync(Server.BaseAddress, humans: 2, bots: 1, tournament: false, room: room,
            prepare: (i, c) => c.Do(s =>
            {
                if (i == 1) s.createService = () => new SkewedHashRoomService(new RummyNine.Game.Online.SignalRRoomService());
            }));
        var skewed = table.Clients[1].Read(x => x.Session.LocalActorNumber);
        table.Start();
        await table.Until(() => table.Hands.Values.All(h => h.Count == 1), "the end of the hand", seconds: 120);
        var server = await ReportOf(room);
        for (var i = 0; i < 500 && server.MatchWinnerActor is null; i++)
        {
            await Task.Delay(10);
            server = await ReportOf(room);
        }
        // The skewed client's ends of turn differ; the master's agree; the room's table, not the skewed word, ended the match.
        Assert.True(server.TablesDiffered > 0, "no end of turn differed");
        Assert.True(server.EndsOfTurnCompared > server.TablesDiffered, "only the skewed client's ends of turn were compared");
        Assert.NotNull(server.MatchWinnerActor);
        Assert.False(server.LostDuringMatch, server.NotFollowingReason);
        Assert.Equal(0, server.MovesRefused);
        Assert.Contains(skewed, server.SeatActors);
    }
}
