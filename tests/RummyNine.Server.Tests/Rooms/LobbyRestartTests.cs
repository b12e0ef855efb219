/*
 * Checks that a lobby grain activated anew lists the open rooms again without any of them
 * changing. The test creates a visible room, a hidden one and one whose only member leaves, shuts
 * down the lobby's activation, then polls the list until the visible room is back.
 */
using Microsoft.Extensions.DependencyInjection;
using RummyNine.Server.Rooms.Grains;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>
/// The lobby's list lives only in its activation. Started anew (its process stopped, in a cluster), it must list the
/// rooms that still run, not wait for each of them to change.
/// </summary>
public sealed class LobbyRestartTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>
{
    private readonly RoomTestServer server = fixture.Server;

    [Fact]
    public async Task A_lobby_started_anew_lists_the_rooms_that_still_run_and_not_the_ones_that_ended()
    {
        var grains = server.Services.GetRequiredService<IGrainFactory>();
        // The server is shared within the class, so a random suffix keeps these room names from
        // meeting others.
        var suffix = Guid.NewGuid().ToString("N")[..8];
        var waiting = grains.GetGrain<IRoomGrain>("Waiting" + suffix);
        var hidden = grains.GetGrain<IRoomGrain>("Hidden" + suffix);
        var ended = grains.GetGrain<IRoomGrain>("Ended" + suffix);
        Assert.Null((await waiting.Create(new RoomCreation(4, true, true, null, null), new RoomMember(0, "w1", "pw", "One", 0, null))).Error);
        // Differs from the other two in the second flag alone, false here, which keeps it off the
        // list.
        Assert.Null((await hidden.Create(new RoomCreation(4, true, false, null, null), new RoomMember(0, "h1", "ph", "Two", 0, null))).Error);
        Assert.Null((await ended.Create(new RoomCreation(4, true, true, null, null), new RoomMember(0, "e1", "pe", "Three", 0, null))).Error);
        await ended.Leave("e1");
        var lobby = grains.GetGrain<ILobbyGrain>(0);
        // Shows that the room was listed before the restart, so its later return is a real
        // recovery.
        Assert.Contains(await lobby.List(), r => r.Name == "Waiting" + suffix);

        // The grain reference stays valid: the next call through it makes Orleans activate the
        // lobby again.
        await grains.GetGrain<IManagementGrain>(0).DeactivateGrain(lobby.GetGrainId());

        var clock = System.Diagnostics.Stopwatch.StartNew();
        string[] names = [];
        // The list may fill some time after activation, so it is asked every 50 ms for up to 30
        // seconds.
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            names = (await lobby.List()).Select(r => r.Name).ToArray();
            if (names.Contains("Waiting" + suffix)) break;
            await Task.Delay(50);
        }
        Assert.Contains("Waiting" + suffix, names);
        // Judged on the same answer that held the waiting room, so an empty list cannot pass.
        Assert.DoesNotContain("Hidden" + suffix, names);
        Assert.DoesNotContain("Ended" + suffix, names);
    }
}
