using Microsoft.Extensions.DependencyInjection;
using RummyNine.Server.Presence;
using RummyNine.Server.Rooms.Grains;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>
/// A room's members and the presence directory live only in their activations, and much of the traffic never
/// reaches them (relayed messages, a quiet evening online): they must outlive the silo's idle collection.
/// </summary>
public sealed class IdleCollectionTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>
{
    private readonly RoomTestServer server = fixture.Server;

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

    [Fact]
    public async Task The_presence_directory_survives_the_silos_idle_collection()
    {
        var grains = server.Services.GetRequiredService<IGrainFactory>();
        var directory = grains.GetGrain<IPresenceGrain>(IPresenceGrain.Key);
        await directory.Connect(new PresenceEntry("a1", "c1", "m1", "One", 0, "1"));

        await grains.GetGrain<IManagementGrain>(0).ForceActivationCollection(TimeSpan.Zero);
        Assert.True(await directory.IsConnected("a1"));
    }
}
