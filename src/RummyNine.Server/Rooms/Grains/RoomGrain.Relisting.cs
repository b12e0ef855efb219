namespace RummyNine.Server.Rooms.Grains;

public sealed partial class RoomGrain
{
    // An activation with no room (one this call woke, or one whose last member left) has nothing to list and is
    // left to its idle collection.
    public Task Relist() => options is null ? Task.CompletedTask : PublishAsync();
}
