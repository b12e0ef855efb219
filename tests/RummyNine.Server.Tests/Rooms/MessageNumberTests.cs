using RummyNine.Protocol.Rooms;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>
/// The sender of a relayed message learns its number: every member, the sender included, then knows the room's whole
/// order of the messages, its own in their places, in the order they arrive.
/// </summary>
[Collection(RoomsCollection.Name)]
public sealed class MessageNumberTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>
{
    [Fact]
    public async Task Each_member_hears_every_message_of_the_room_once_its_own_by_number_in_the_rooms_order()
    {
        await using var a = await RawRoomPeer.ConnectAsync(fixture.Server.BaseAddress);
        await using var b = await RawRoomPeer.ConnectAsync(fixture.Server.BaseAddress);
        await using var c = await RawRoomPeer.ConnectAsync(fixture.Server.BaseAddress);
        await a.CreateAsync("Numbered");
        await b.JoinAsync("Numbered");
        await c.JoinAsync("Numbered");

        // Three members send at once, each several messages that change no table (the meld sound).
        var sends = new List<Task>();
        for (var i = 0; i < 10; i++)
            foreach (var peer in new[] { a, b, c })
                sends.Add(peer.Raise(EVENT_CODES.PLAY_MELD_SOUND, i, basedOn: 0));
        await Task.WhenAll(sends);
        await RawRoomPeer.Eventually(() => new[] { a, b, c }.All(p => p.Numbers.Count == 30), "every member told of all 30 messages");

        foreach (var peer in new[] { a, b, c })
        {
            var numbers = peer.Numbers.ToList();
            // One order for the whole room, in the order they arrive: 1 to 30, each once.
            Assert.Equal(Enumerable.Range(1, 30).Select(n => (long)n), numbers.Select(n => n.Sequence));
            Assert.Equal(10, numbers.Count(n => n.Own));
        }
        // A member's own numbers are those the others received its messages under.
        foreach (var peer in new[] { a, b, c })
        {
            var own = peer.Numbers.Where(n => n.Own).Select(n => n.Sequence).ToHashSet();
            var heard = new[] { a, b, c }.Where(p => p != peer).SelectMany(p => p.Received).Where(r => r.Sender == peer.ActorNumber).Select(r => r.Sequence).ToHashSet();
            Assert.Equal(own, heard);
        }
    }
}
