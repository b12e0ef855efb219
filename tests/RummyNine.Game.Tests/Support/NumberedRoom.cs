using RummyNine.Engine;
using RummyNine.Game.Online;
using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Calls;

namespace RummyNine.Game.Tests.Support;

/// <summary>
/// An in-process room that keeps order as the room service does: it numbers every message it takes and gives them to
/// every member in that one order (each at the member's next frame), and it refuses a move made on a table that another
/// member has changed since, telling the sender. A member's uplink can be held, as a slow connection holds it: what it
/// sends reaches the room only on <see cref="Release"/>, numbered after whatever the room took meanwhile.
/// </summary>
public sealed class NumberedRoom
{
    private sealed class Member(int actor, Scene scene, NetworkViewRegistry registry, Action<string> refused)
    {
        public int Actor { get; } = actor;
        public Scene Scene { get; } = scene;
        public NetworkViewRegistry Registry { get; } = registry;
        public Action<string> Refused { get; } = refused;

        /// <summary>The room's number of the last message this member has run (what its moves are made on).</summary>
        public long Seen { get; set; }

        public List<Message>? Held { get; set; }
    }

    private sealed record Message(string What, NetworkTargets Targets, long BasedOn, bool IsMove, Action<NetworkViewRegistry, int, long> Run);

    private readonly List<Member> members = new();
    private readonly Dictionary<int, long> lastMoveOf = new();
    private long sequence;

    /// <summary>The messages the room took, in its order: sender, number and what it was.</summary>
    public List<(int Actor, long Number, string What)> Numbered { get; } = new();

    /// <summary>The refusals the room sent: to whom and of what.</summary>
    public List<(int Actor, string What)> Refusals { get; } = new();

    /// <summary>Adds a member; <paramref name="refused"/> hears of its refused messages (the match's handler of them).</summary>
    public INetworkTransport Join(int actor, Scene scene, NetworkViewRegistry registry, Action<string> refused)
    {
        var member = new Member(actor, scene, registry, refused);
        members.Add(member);
        return new Transport(this, member);
    }

    public void Hold(int actor) => Of(actor).Held ??= new();

    public void Release(int actor)
    {
        var member = Of(actor);
        var held = member.Held ?? new();
        member.Held = null;
        foreach (var m in held) Take(member, m);
    }

    private Member Of(int actor) => members.Single(m => m.Actor == actor);

    private void Send(Member from, Message message)
    {
        if (from.Held is { } held) held.Add(message);
        else Take(from, message);
    }

    private void Take(Member from, Message message)
    {
        if (message.IsMove && lastMoveOf.Any(kv => kv.Key != from.Actor && kv.Value > message.BasedOn))
        {
            Refusals.Add((from.Actor, message.What));
            from.Scene.MainThread.Post(() => from.Refused(RoomMessages.StaleTable));
            return;
        }
        var number = ++sequence;
        if (message.IsMove) lastMoveOf[from.Actor] = number;
        Numbered.Add((from.Actor, number, message.What));
        foreach (var to in members)
        {
            if (ReferenceEquals(to, from) && message.Targets == NetworkTargets.Others) continue;
            to.Scene.MainThread.Post(() =>
            {
                to.Seen = number;
                message.Run(to.Registry, from.Actor, number);
            });
        }
    }

    private sealed class Transport(NumberedRoom room, Member member) : INetworkTransport
    {
        public void SendCall(int viewId, string method, NetworkTargets targets, object?[] args)
        {
            // As the room service carries it: encoded, and read back in the types of the call interfaces.
            var bytes = NetworkPayload.EncodeArguments(args);
            var move = NetworkedObjects.ShapeOf(viewId, method)?.IsMove ?? true;
            room.Send(member, new Message($"{viewId}.{method}", targets, member.Seen, move,
                (r, sender, number) => r.DispatchCall(viewId, method, NetworkPayload.DecodeArguments(bytes), sender, number)));
        }

        public void RaiseEvent(byte code, object? content, NetworkTargets targets)
        {
            var bytes = NetworkPayload.Encode(content);
            room.Send(member, new Message($"event {code}", targets, member.Seen, EventSenders.IsMove(code),
                (r, sender, number) => r.DispatchEvent(code, NetworkPayload.Decode(bytes), sender, number)));
        }
    }
}
