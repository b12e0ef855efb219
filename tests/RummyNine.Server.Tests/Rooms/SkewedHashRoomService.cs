using RummyNine.Game.Online;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>A room connection that sends another table's fingerprint with every end of turn, as a client whose table went its own way would.</summary>
public sealed class SkewedHashRoomService(IRoomService inner) : ForwardingRoomService(inner)
{
    public override void SendCall(int viewId, string method, byte[] args, RoomReceivers receivers, long basedOn, ulong tableHash) =>
        Inner.SendCall(viewId, method, args, receivers, basedOn, tableHash == 0 ? 0 : tableHash ^ 0x5A5A);
}
