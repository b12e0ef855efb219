using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>One server for a class of online tests; each test uses rooms of its own names.</summary>
public sealed class RoomServerFixture : IAsyncLifetime
{
    public RoomTestServer Server { get; private set; } = null!;

    public Task InitializeAsync()
    {
        Server = RoomTestServer.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>
/// A line of room test classes that tick several whole game scenes each, run one class after another: all of them at
/// once beside the rest of the suite would mostly measure the machine's load. Classes of raw hub clients, and the long
/// ones that would hold the line up (the delayed rooms), run beside it.
/// </summary>
[CollectionDefinition(Name), StartEarly]
public sealed class RoomsCollection
{
    public const string Name = "Rooms";
}

/// <summary>The tests that cut connections under whole game scenes, one class after another.</summary>
[CollectionDefinition(Name), StartEarly]
public sealed class DroppedConnectionsCollection
{
    public const string Name = "Dropped connections";
}
