namespace RummyNine.Protocol.Rooms.Table;

/// <summary>
/// One relayed room message as the table follower reads it: the room's number of it, its sender's actor number, and
/// either a remote call (networked object id, call name, arguments decoded as the call interface types them) or a raised
/// event (code and decoded content).
/// </summary>
public readonly record struct RoomMessage(long Sequence, int Sender, int ViewId, string? Method, object?[]? Args, byte Code, object? Content)
{
    /// <summary>A remote call of <paramref name="method"/> on the networked object <paramref name="viewId"/>.</summary>
    public static RoomMessage Call(long sequence, int sender, int viewId, string method, object?[] args) => new(sequence, sender, viewId, method, args, 0, null);

    /// <summary>A raised event.</summary>
    public static RoomMessage Event(long sequence, int sender, byte code, object? content) => new(sequence, sender, 0, null, null, code, content);

    public bool IsCall => Method is not null;

    public override string ToString() => IsCall ? $"#{Sequence} {Sender}: {ViewId}.{Method}" : $"#{Sequence} {Sender}: event {Code}";
}
