using System.Buffers;
using System.Collections.Concurrent;
using System.Threading.Channels;
using StackExchange.Redis;

namespace RummyNine.Server.Cluster.Backplane;

/// <summary>What receives a hub's messages from the other processes.</summary>
public interface IBackplaneReceiver
{
    /// <summary>Hands the message to this process's receivers without waiting for their sockets.</summary>
    void Deliver(BackplaneMessage message);
}

/// <summary>
/// The path between the processes of a cluster for every hub: one Redis channel that all processes hear. Sends are
/// queued in the order the hubs make them and one loop publishes them, several to a frame, without waiting for Redis
/// to answer each; the frames come out of Redis in the same order at every other process, whose receivers take them
/// one after another. So each sender's messages reach every receiver in the order sent, and no publish waits on
/// another's lock or answer. A process ignores its own frames: its own receivers had the message directly.
/// Every process hears every frame, which suits a cluster of a few processes; a process with none of a message's
/// receivers drops it after reading whom it is for. What waits is bounded: at most
/// <see cref="BackplaneOptions.PublishesInFlight"/> publishes unanswered by Redis, and
/// <see cref="BackplaneOptions.BackplaneQueueBytes"/> of messages queued behind them; past that a message is dropped
/// and counted, as one whose publish failed.
/// </summary>
public sealed class ClusterBackplane(string connectionString, string clusterId, BackplaneOptions limits, ILogger<ClusterBackplane> log)
    : IHostedService, IAsyncDisposable
{
    private readonly Channel<BackplaneMessage> outgoing = System.Threading.Channels.Channel.CreateUnbounded<BackplaneMessage>(
        new UnboundedChannelOptions { SingleReader = true, AllowSynchronousContinuations = false });
    private readonly ConcurrentDictionary<string, IBackplaneReceiver> receivers = new(StringComparer.Ordinal);
    private ConnectionMultiplexer? redis;
    private ChannelMessageQueue? incoming;
    private Task? publishing;
    private long failedPublishes;
    private long queuedBytes;
    private long droppedMessages;
    private readonly SemaphoreSlim inFlight = new(Math.Max(1, limits.PublishesInFlight));

    /// <summary>This process, as its frames name it.</summary>
    public Guid Origin { get; } = Guid.NewGuid();

    /// <summary>The one channel of this cluster (a trial beside the tests on the same Redis never hears it).</summary>
    public RedisChannel Channel { get; } = RedisChannel.Literal("rummynine:" + clusterId + ":backplane");

    /// <summary>Messages queued and not yet handed to Redis.</summary>
    public int QueueLength => outgoing.Reader.Count;

    public void Register(string hub, IBackplaneReceiver receiver) => receivers[hub] = receiver;

    /// <summary>Bytes of messages queued and not yet put in a frame.</summary>
    public long QueuedBytes => Interlocked.Read(ref queuedBytes);

    /// <summary>Messages dropped because the queue was full.</summary>
    public long DroppedMessages => Interlocked.Read(ref droppedMessages);

    /// <summary>Queues the message for the other processes; it leaves in the order queued, or is dropped when the queue is full.</summary>
    public void Publish(BackplaneMessage message)
    {
        var size = BackplaneFrame.SizeOf(message);
        if (Interlocked.Add(ref queuedBytes, size) > limits.BackplaneQueueBytes)
        {
            Interlocked.Add(ref queuedBytes, -size);
            if (Interlocked.Increment(ref droppedMessages) % 1000 == 1)
                log.LogWarning("Backplane queue full ({Bytes} bytes waiting for Redis): {Dropped} message(s) dropped so far; the other processes miss them",
                    QueuedBytes, DroppedMessages);
            return;
        }
        if (!outgoing.Writer.TryWrite(message)) Interlocked.Add(ref queuedBytes, -size);
    }

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        redis = await ConnectionMultiplexer.ConnectAsync(ClusterSettings.Options(connectionString));
        incoming = await redis.GetSubscriber().SubscribeAsync(Channel);
        // One after another, in the order Redis sent them: that keeps each sender's order.
        incoming.OnMessage(Receive);
        publishing = Task.Run(PublishLoopAsync, CancellationToken.None);
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        outgoing.Writer.TryComplete();
        if (publishing is not null) await publishing.WaitAsync(cancellationToken);
        if (incoming is not null) await incoming.UnsubscribeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        outgoing.Writer.TryComplete();
        if (redis is not null) await redis.DisposeAsync();
    }

    private async Task PublishLoopAsync()
    {
        var subscriber = redis!.GetSubscriber();
        var buffer = new ArrayBufferWriter<byte>(2 * BackplaneFrame.TargetBytes);
        var reader = outgoing.Reader;
        while (await reader.WaitToReadAsync())
        {
            // Whatever queued up while the last frame left goes out together.
            while (reader.TryRead(out var message))
            {
                if (buffer.WrittenCount == 0) BackplaneFrame.WriteHeader(buffer, Origin);
                BackplaneFrame.WriteMessage(buffer, message);
                Interlocked.Add(ref queuedBytes, -BackplaneFrame.SizeOf(message));
                if (buffer.WrittenCount >= BackplaneFrame.TargetBytes) await SendAsync(subscriber, buffer);
            }
            await SendAsync(subscriber, buffer);
        }
    }

    private async Task SendAsync(ISubscriber subscriber, ArrayBufferWriter<byte> buffer)
    {
        if (buffer.WrittenCount == 0) return;
        var frame = buffer.WrittenSpan.ToArray();
        buffer.ResetWrittenCount();
        // Redis keeps one connection's commands in order, so publishes need not wait for each other's answers; only so
        // many stay unanswered, so a slow or absent Redis holds back a bounded amount here and the rest waits in the
        // queue, which is bounded too.
        await inFlight.WaitAsync();
        Task publishing;
        try
        {
            publishing = subscriber.PublishAsync(Channel, frame);
        }
        catch (Exception e) when (e is RedisException or ObjectDisposedException)
        {
            inFlight.Release();
            Failed(e);
            return;
        }
        _ = publishing.ContinueWith(t =>
        {
            inFlight.Release();
            if (t.Exception?.GetBaseException() is { } e) Failed(e);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Failed(Exception e)
    {
        if (Interlocked.Increment(ref failedPublishes) % 1000 == 1)
            log.LogWarning(e, "Backplane publish failed ({Failures} so far): the other processes miss these messages", failedPublishes);
    }

    private void Receive(ChannelMessage message)
    {
        if ((byte[]?)message.Message is not { } frame || BackplaneFrame.OriginOf(frame) is not { } origin || origin == Origin) return;
        foreach (var received in BackplaneFrame.ReadMessages(frame))
        {
            if (!receivers.TryGetValue(received.Hub, out var receiver)) continue;
            try
            {
                receiver.Deliver(received);
            }
            catch (Exception e)
            {
                log.LogError(e, "Backplane delivery of a {Hub} message failed", received.Hub);
            }
        }
    }
}
