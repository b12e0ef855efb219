using Microsoft.Extensions.DependencyInjection;
using RummyNine.Server.Rooms.Grains;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>
/// A room's members live only in its activation, and relayed messages never reach it: an idle room that still has
/// members must outlive the silo's idle collection.
/// </summary>
[Collection(RoomsCollection.Name)]
public sealed class RoomLifetimeTests : IAsyncLifetime
{
    private RoomTestServer server = null!;

    public Task InitializeAsync()
    {
        server = RoomTestServer.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task An_idle_room_with_members_survives_the_silos_idle_collection()
    {
        var grains = server.Services.GetRequiredService<IGrainFactory>();
        var management = grains.GetGrain<IManagementGrain>(0);
        var room = grains.GetGrain<IRoomGrain>("Lifetime" + Guid.NewGuid().ToString("N")[..8]);
        var entry = await room.Create(new RoomCreation(4, true, true, null, null), new RoomMember(0, "c1", "p1", "One", 0, null));
        Assert.Null(entry.Error);

        // Collect everything idle for any time at all: a long match without joins or leaves looks like this.
        await management.ForceActivationCollection(TimeSpan.Zero);
        Assert.Equal(entry.Room!.MyActorNumber, await room.ActorOf("c1"));
    }
}
