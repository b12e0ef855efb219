/*
 * Checks message routing between two hub lifetime managers that run in one test process and meet
 * only through a throw-away Redis. A test builds each side with ProcessAsync, attaches fake
 * connections, joins them to groups, sends, and then polls what the connections recorded, because
 * delivery across Redis finishes after the send returns. RecordingConnection keeps what it is
 * given, while StalledConnection never finishes a write and so lets the bound on waiting bytes be
 * reached. The backplanes list is filled in creation order, so index 0 is the first process a test
 * made, and DisposeAsync stops them all.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using RummyNine.Server.Cluster.Backplane;

namespace RummyNine.Server.Tests.Cluster;

/// <summary>
/// The backplane between two processes, each standing for itself with its own Redis connections and connections of its
/// own: every kind of send a hub makes reaches exactly its receivers wherever they are, each once, in the order sent.
/// </summary>
public sealed class BackplaneRoutingTests : IAsyncLifetime
{
    private ThrowAwayRedis redis = null!;
    private readonly List<ClusterBackplane> backplanes = new();

    public async Task InitializeAsync()
    {
        // Without the binary the field stays null, and ClusterFact skips the tests on that same
        // condition; DisposeAsync allows for the null.
        if (ThrowAwayRedis.Binary is not null) redis = await ThrowAwayRedis.StartAsync();
    }

    public async Task DisposeAsync()
    {
        // The backplanes stop before Redis is disposed, so their shutdown still has a server to
        // talk to.
        foreach (var b in backplanes)
        {
            await b.StopAsync(CancellationToken.None);
            await b.DisposeAsync();
        }
        redis?.Dispose();
    }

    [ClusterFact]
    public async Task Every_kind_of_send_reaches_exactly_its_receivers_on_either_process()
    {
        var a = await ProcessAsync();
        var b = await ProcessAsync();
        // User u1 gets a connection on each process (a1 and b1), so a send to that user has to be
        // delivered both locally and across Redis.
        var a1 = await ConnectAsync(a, "a1", "u1");
        var a2 = await ConnectAsync(a, "a2", "u2");
        var b1 = await ConnectAsync(b, "b1", "u1");
        var b2 = await ConnectAsync(b, "b2", "u3");
        // When the sends begin, g1 holds a1 and b1, g2 holds a2, b1 and b2, g3 holds b2, and g4 is
        // empty because a2 has joined and left it.
        await a.AddToGroupAsync("a1", "g1");
        await b.AddToGroupAsync("b1", "g1");
        await a.AddToGroupAsync("a2", "g2");
        await b.AddToGroupAsync("b1", "g2");
        await b.AddToGroupAsync("b2", "g2");
        // A connection on the other process joins through the backplane, before the sends queued after it.
        await a.AddToGroupAsync("b2", "g3");
        await b.AddToGroupAsync("a2", "g4");
        await b.RemoveFromGroupAsync("a2", "g4");

        await a.SendGroupAsync("g1", "M", ["group"]);
        await a.SendGroupExceptAsync("g2", "M", ["group-except"], ["b1"]);
        await a.SendConnectionAsync("b2", "M", ["connection-elsewhere"]);
        await a.SendConnectionAsync("a2", "M", ["connection-here"]);
        await a.SendConnectionsAsync(["a1", "b1"], "M", ["connections"]);
        // b1 is in both groups, yet its expected list has "groups" once: overlapping groups must
        // not deliver twice.
        await a.SendGroupsAsync(["g1", "g2"], "M", ["groups"]);
        await a.SendUserAsync("u1", "M", ["user"]);
        await a.SendUsersAsync(["u2", "u3"], "M", ["users"]);
        await a.SendAllExceptAsync("M", ["all-except"], ["a1"]);
        await a.SendGroupAsync("g3", "M", ["joined-from-elsewhere"]);
        // Nobody is left in g4, so this label must turn up in none of the lists below.
        await b.SendGroupAsync("g4", "M", ["left-from-elsewhere"]);
        await b.SendGroupAsync("g1", "M", ["from-b"]);
        await a.SendAllAsync("M", ["end"]);
        await b.SendAllAsync("M", ["end"]);

        // Everything sent before each process's "end" has arrived once both ends have.
        foreach (var c in new[] { a1, a2, b1, b2 }) await c.WaitForAsync(list => list.Count(m => m == "end") == 2);
        // The order is fixed although two processes send: a's sends were awaited before b's, and
        // they reach a1 within its own process.
        Assert.Equal(new[] { "group", "connections", "groups", "user", "from-b" }, a1.Without("end"));
        Assert.Equal(new[] { "group-except", "connection-here", "groups", "users", "all-except" }, a2.Without("end"));
        // From its own process, b1's message came straight away, whenever the other process's arrived: no order between two senders.
        Assert.Equal(new[] { "group", "connections", "groups", "user", "all-except" }, b1.Without("end").Where(m => m != "from-b"));
        // The comparison above filtered this label out, so its single arrival is checked
        // separately.
        Assert.Single(b1.Received, "from-b");
        Assert.Equal(new[] { "group-except", "connection-elsewhere", "groups", "users", "all-except", "joined-from-elsewhere" }, b2.Without("end"));

        // A connection gone from its process is no receiver any more, nor its groups' or user's.
        await b.OnDisconnectedAsync(b1);
        await a.SendGroupAsync("g1", "M", ["after"]);
        await a.SendUserAsync("u1", "M", ["after"]);
        await a.SendAllAsync("M", ["last"]);
        // b2 sits on the process b1 left, and a's messages keep their order, so once "last" is
        // here both "after" sends have been handled there. The absence check on b1 therefore needs
        // no delay.
        await b2.WaitForAsync(list => list.Contains("last"));
        await a1.WaitForAsync(list => list.Contains("last"));
        Assert.DoesNotContain("after", b1.Received);
        // One copy comes through g1 and one through user u1, as these were two separate sends.
        Assert.Equal(2, a1.Received.Count(m => m == "after"));
    }

    [ClusterFact]
    public async Task One_senders_messages_by_group_and_by_connection_arrive_in_the_order_sent()
    {
        var a = await ProcessAsync();
        var b = await ProcessAsync();
        var here = await ConnectAsync(a, "here", "u1");
        var there = await ConnectAsync(b, "there", "u2");
        await a.AddToGroupAsync("here", "room");
        await b.AddToGroupAsync("there", "room");
        const int count = 3000;
        // Sent without waiting, as a hub sending to a room and to one member in turn does under load.
        var sends = new List<Task>();
        // Numbers 0 and 1 go to the room, 2 to "there" alone, 3 and 4 to the room, and so on. So
        // "there" must hold all 3000 in sequence and "here" the 2000 that are not 2 modulo 3; a
        // group send overtaking a direct one would show as a swap.
        for (var i = 0; i < count; i++)
            sends.Add(i % 3 == 2 ? a.SendConnectionAsync("there", "M", [i.ToString(System.Globalization.CultureInfo.InvariantCulture)])
                : a.SendGroupAsync("room", "M", [i.ToString(System.Globalization.CultureInfo.InvariantCulture)]));
        await Task.WhenAll(sends);
        await there.WaitForAsync(list => list.Count == count);
        Assert.Equal(Enumerable.Range(0, count).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), there.Received);
        Assert.Equal(Enumerable.Range(0, count).Where(i => i % 3 != 2).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            here.Received);
    }

    [ClusterFact]
    public async Task A_receiver_that_stops_taking_its_messages_is_closed_once_its_waiting_bytes_pass_the_bound_and_the_room_goes_on()
    {
        var limits = new BackplaneOptions { ConnectionQueueBytes = 256 * 1024 };
        var a = await ProcessAsync(limits);
        var b = await ProcessAsync(limits);
        var stalled = new StalledConnection("stalled");
        await a.OnConnectedAsync(stalled);
        var reader = await ConnectAsync(a, "reader", "u2");
        var sender = await ConnectAsync(b, "sender", "u3");
        foreach (var (process, id) in new[] { (a, "stalled"), (a, "reader"), (b, "sender") }) await process.AddToGroupAsync(id, "room");

        // 1 KiB messages from both processes: those of b cross the backplane, those of a are written here directly.
        var text = new string('x', 1024);
        var sent = 0;
        // 2000 messages of at least 1 KiB come to far more than the 256 KiB bound, which about 256
        // of them fill, so running out of iterations means the close never happened.
        for (; sent < 2000 && !stalled.Aborted; sent++)
        {
            await (sent % 2 == 0 ? b : a).SendGroupAsync("room", "M", [text]);
            // Every hundred messages the loop lets the healthy reader catch up, so that it does
            // not build up a backlog of its own. The count must match exactly: at sent = 99 it
            // waits for 100.
            if (sent % 100 == 99) await reader.WaitForAsync(list => list.Count == sent + 1);
        }
        Assert.True(stalled.Aborted, $"the stalled receiver still open after {sent} messages");
        // Closed once what it held passed the bound: beyond it only what the other process's messages brought while the
        // close was being made.
        var size = JsonOnly.Json.GetMessageBytes(new InvocationMessage("M", [text])).Length;
        // No write to the stalled connection ever completes, so writes handed over times the size
        // of one is what it was holding: between 262144 and 393216 bytes.
        Assert.InRange((long)stalled.HandedWhenAborted * size, limits.ConnectionQueueBytes, limits.ConnectionQueueBytes * 3 / 2);
        await a.SendGroupAsync("room", "M", ["after"]);
        await reader.WaitForAsync(list => list.Contains("after"));
    }

    [ClusterFact]
    public async Task While_redis_takes_no_publishes_the_queue_stays_within_its_bound_and_what_comes_after_still_arrives()
    {
        var limits = new BackplaneOptions { BackplaneQueueBytes = 1024 * 1024, PublishesInFlight = 4 };
        var a = await ProcessAsync(limits);
        var b = await ProcessAsync(limits);
        var there = await ConnectAsync(b, "there", "u1");
        await b.AddToGroupAsync("there", "room");
        await a.SendGroupAsync("room", "M", ["first"]);
        await there.WaitForAsync(list => list.Contains("first"));

        // Redis holds every write command (a publish among them) for a while: as a Redis too busy to answer.
        await using (var admin = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(redis.ConnectionString + ",allowAdmin=true"))
            await admin.GetServer(admin.GetEndPoints()[0]).ExecuteAsync("CLIENT", "PAUSE", "3000", "WRITE");
        // 2000 texts of 4096 characters are nearly eight times the 1 MiB queue bound, so the queue
        // cannot keep them all while Redis is paused.
        var text = new string('x', 4096);
        long mostQueued = 0;
        for (var i = 0; i < 2000; i++)
        {
            await a.SendGroupAsync("room", "M", [text]);
            // Sampled after each send, because the queue drains later and a single reading at the
            // end could miss the peak.
            mostQueued = Math.Max(mostQueued, backplanes[0].QueuedBytes);
        }
        Assert.InRange(mostQueued, 0, limits.BackplaneQueueBytes);
        Assert.True(backplanes[0].DroppedMessages > 0, "nothing was dropped: the queue took 8 MiB");

        await a.SendGroupAsync("room", "M", ["after"]);
        await there.WaitForAsync(list => list.Contains("after"));
        // Zero shows that the byte count is given back for sent and dropped messages alike; a leak
        // would slowly use up the bound.
        Assert.Equal(0, backplanes[0].QueuedBytes);
    }

    private async Task<ClusterHubLifetimeManager<TestHub>> ProcessAsync(BackplaneOptions? limits = null)
    {
        limits ??= new BackplaneOptions();
        var backplane = new ClusterBackplane(redis.ConnectionString, "routing", limits, NullLogger<ClusterBackplane>.Instance);
        // Listed before it starts, so DisposeAsync also cleans up a backplane whose start threw.
        backplanes.Add(backplane);
        await backplane.StartAsync(CancellationToken.None);
        // The same limits object goes to the backplane and to the manager, so a test sets the
        // queue bound and the per-connection bound in one place.
        return new ClusterHubLifetimeManager<TestHub>(backplane, new JsonOnly(), Options.Create(new HubOptions()),
            Options.Create(new HubOptions<TestHub>()), Options.Create(limits), NullLogger<ClusterHubLifetimeManager<TestHub>>.Instance);
    }

    private static async Task<RecordingConnection> ConnectAsync(HubLifetimeManager<TestHub> process, string id, string user)
    {
        var connection = new RecordingConnection(id, user);
        await process.OnConnectedAsync(connection);
        return connection;
    }

    /// <summary>
    /// Only fills the type parameter: the tests call the lifetime manager directly, never a hub
    /// method.
    /// </summary>
    public sealed class TestHub : Hub;

    private sealed class JsonOnly : IHubProtocolResolver
    {
        public static readonly JsonHubProtocol Json = new();

        public IReadOnlyList<IHubProtocol> AllProtocols => [Json];

        /// <summary>
        /// Answers the JSON protocol whatever name is asked for, so RecordingConnection can decode
        /// every serialized message with the same instance.
        /// </summary>
        public IHubProtocol? GetProtocol(string protocolName, IReadOnlyList<string>? supportedProtocols) => Json;
    }

    /// <summary>A connection whose every write waits for ever, as one whose client stopped reading.</summary>
    private sealed class StalledConnection(string id)
        : HubConnectionContext(new DefaultConnectionContext(id), new HubConnectionContextOptions(), NullLoggerFactory.Instance)
    {
        private readonly TaskCompletionSource never = new();
        private int handed;

        public bool Aborted { get; private set; }

        /// <summary>The writes handed to it when it was closed.</summary>
        public int HandedWhenAborted { get; private set; }

        /// <summary>
        /// Not counted: only the serialized overload feeds the number that the test multiplies by
        /// the message size.
        /// </summary>
        public override ValueTask WriteAsync(HubMessage message, CancellationToken cancellationToken = default) => new(never.Task);

        public override ValueTask WriteAsync(SerializedHubMessage message, CancellationToken cancellationToken = default)
        {
            // Interlocked, as writes may come from a local send and from the backplane at the same
            // time.
            Interlocked.Increment(ref handed);
            return new(never.Task);
        }

        public override void Abort()
        {
            // The count is stored before Aborted is set, so a test that sees the flag finds the
            // count already there.
            HandedWhenAborted = Volatile.Read(ref handed);
            Aborted = true;
        }
    }

    /// <summary>A connection that keeps the first argument of every invocation written to it, in order.</summary>
    private sealed class RecordingConnection : HubConnectionContext
    {
        private readonly ConcurrentQueue<string> received = new();

        /// <summary>
        /// The user is set directly on the connection, which is where sends to a user find it.
        /// </summary>
        public RecordingConnection(string id, string user)
            : base(new DefaultConnectionContext(id), new HubConnectionContextOptions(), NullLoggerFactory.Instance) => UserIdentifier = user;

        /// <summary>
        /// Each read copies the queue, so a condition works on a stable list while deliveries go
        /// on.
        /// </summary>
        public IReadOnlyList<string> Received => received.ToArray();

        public IEnumerable<string> Without(string label) => Received.Where(m => m != label);

        public async Task WaitForAsync(Func<IReadOnlyList<string>, bool> done)
        {
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            // The condition is tested before the clock, so one already met returns at once;
            // otherwise it is polled every 10 ms and the test fails with a cancellation after 30
            // seconds.
            while (!done(Received))
            {
                patience.Token.ThrowIfCancellationRequested();
                await Task.Delay(10, CancellationToken.None);
            }
        }

        public override ValueTask WriteAsync(HubMessage message, CancellationToken cancellationToken = default)
        {
            received.Enqueue(((InvocationMessage)message).Arguments[0]!.ToString()!);
            return ValueTask.CompletedTask;
        }

        public override ValueTask WriteAsync(SerializedHubMessage message, CancellationToken cancellationToken = default)
        {
            // The JSON hub protocol ends each message with the record separator U+001E, which
            // JsonDocument would reject as trailing data.
            var json = Encoding.UTF8.GetString(message.GetSerializedMessage(JsonOnly.Json).Span).TrimEnd('\u001e');
            using var document = JsonDocument.Parse(json);
            // From {"type":1,"target":"M","arguments":["group"]} this keeps "group".
            received.Enqueue(document.RootElement.GetProperty("arguments")[0].GetString()!);
            return ValueTask.CompletedTask;
        }
    }
}
