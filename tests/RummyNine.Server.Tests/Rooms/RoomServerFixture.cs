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

/// <summary>The room tests run one class after another: each starts servers and several game clients, and
/// together beside the rest of the suite they would mostly measure the machine's load.</summary>
[CollectionDefinition(Name)]
public sealed class RoomsCollection
{
    public const string Name = "Rooms";
}
