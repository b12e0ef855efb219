namespace RummyNine.Game.Online;

/// <summary>
/// What carries the match's remote calls and raised events to the other clients of a room. The room
/// session sets one on <see cref="NetworkViewRegistry.Transport"/> while a room is joined; offline there
/// is none and nothing leaves the device.
/// </summary>
public interface INetworkTransport
{
    /// <summary>Sends a call of <paramref name="method"/> on the networked object <paramref name="viewId"/>.</summary>
    void SendCall(int viewId, string method, NetworkTargets targets, object?[] args);

    /// <summary>
    /// Sends a call to one other client of the room only. A transport without addressed sends gives it to
    /// every other client, so its receivers must check that they are meant.
    /// </summary>
    void SendCallTo(int actorNumber, int viewId, string method, object?[] args) => SendCall(viewId, method, NetworkTargets.Others, args);

    /// <summary>Raises an event with a one-byte code and one content value.</summary>
    void RaiseEvent(byte code, object? content, NetworkTargets targets);
}
