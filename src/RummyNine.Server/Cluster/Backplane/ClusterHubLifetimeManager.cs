using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Options;

namespace RummyNine.Server.Cluster.Backplane;

/// <summary>
/// A hub's sends in a cluster: receivers on this process get the message straight away, as on a lone server; the
/// message goes once through <see cref="ClusterBackplane"/> for those on the other processes (a send to a connection
/// known to be here never leaves). The invocation is written once, in every protocol the hub speaks, for both.
/// Group changes of a connection on another process travel the same path to it.
/// </summary>
public sealed class ClusterHubLifetimeManager<THub> : HubLifetimeManager<THub>, IBackplaneReceiver where THub : Hub
{
    private static readonly string HubName = typeof(THub).FullName!;
    private readonly LocalHubConnections local = new();
    // The protocols this hub speaks: a message is written in each once, and the receiving process writes it no more.
    private readonly IHubProtocol[] protocols;
    private readonly ClusterBackplane backplane;
    private readonly long connectionQueueBytes;
    private readonly ILogger log;

    public ClusterHubLifetimeManager(ClusterBackplane backplane, IHubProtocolResolver protocols, IOptions<HubOptions> globalOptions,
        IOptions<HubOptions<THub>> hubOptions, IOptions<BackplaneOptions> limits, ILogger<ClusterHubLifetimeManager<THub>> log)
    {
        this.backplane = backplane;
        this.log = log;
        connectionQueueBytes = Math.Max(64 * 1024, limits.Value.ConnectionQueueBytes);
        var spoken = hubOptions.Value.SupportedProtocols ?? globalOptions.Value.SupportedProtocols;
        this.protocols = protocols.AllProtocols.Where(p => spoken is null || spoken.Contains(p.Name, StringComparer.OrdinalIgnoreCase)).ToArray();
        backplane.Register(HubName, this);
    }

    public override Task OnConnectedAsync(HubConnectionContext connection)
    {
        local.Add(connection);
        return Task.CompletedTask;
    }

    public override Task OnDisconnectedAsync(HubConnectionContext connection)
    {
        // Also takes the connection out of its groups and its user's set, so no separate leave is
        // needed.
        local.Remove(connection);
        return Task.CompletedTask;
    }

    public override Task SendAllAsync(string methodName, object?[] args, CancellationToken cancellationToken = default) =>
        Send(BackplaneTarget.All, [], [], methodName, args, cancellationToken);

    public override Task SendAllExceptAsync(string methodName, object?[] args, IReadOnlyList<string> excludedConnectionIds,
        CancellationToken cancellationToken = default) =>
        Send(BackplaneTarget.All, [], excludedConnectionIds, methodName, args, cancellationToken);

    public override Task SendConnectionAsync(string connectionId, string methodName, object?[] args, CancellationToken cancellationToken = default)
    {
        if (local.Find(connectionId) is { } connection)
        {
            var payload = Serialize(methodName, args);
            Write(connection, new SerializedHubMessage(payload), SizeOf(payload));
            return Task.CompletedTask;
        }
        return Send(BackplaneTarget.Connections, [connectionId], [], methodName, args, cancellationToken);
    }

    public override Task SendConnectionsAsync(IReadOnlyList<string> connectionIds, string methodName, object?[] args,
        CancellationToken cancellationToken = default)
    {
        var elsewhere = connectionIds.Where(id => local.Find(id) is null).ToArray();
        if (elsewhere.Length == 0)
        {
            var payload = Serialize(methodName, args);
            WriteAll(connectionIds.Select(local.Find).OfType<LocalConnection>(), payload);
            return Task.CompletedTask;
        }
        return Send(BackplaneTarget.Connections, connectionIds, [], methodName, args, cancellationToken);
    }

    /// <summary>
    /// Published even when the group has local members, since others may be connected to another
    /// process.
    /// </summary>
    public override Task SendGroupAsync(string groupName, string methodName, object?[] args, CancellationToken cancellationToken = default) =>
        Send(BackplaneTarget.Groups, [groupName], [], methodName, args, cancellationToken);

    public override Task SendGroupsAsync(IReadOnlyList<string> groupNames, string methodName, object?[] args, CancellationToken cancellationToken = default) =>
        Send(BackplaneTarget.Groups, groupNames, [], methodName, args, cancellationToken);

    public override Task SendGroupExceptAsync(string groupName, string methodName, object?[] args, IReadOnlyList<string> excludedConnectionIds,
        CancellationToken cancellationToken = default) =>
        Send(BackplaneTarget.Groups, [groupName], excludedConnectionIds, methodName, args, cancellationToken);

    public override Task SendUserAsync(string userId, string methodName, object?[] args, CancellationToken cancellationToken = default) =>
        Send(BackplaneTarget.Users, [userId], [], methodName, args, cancellationToken);

    public override Task SendUsersAsync(IReadOnlyList<string> userIds, string methodName, object?[] args, CancellationToken cancellationToken = default) =>
        Send(BackplaneTarget.Users, userIds, [], methodName, args, cancellationToken);

    public override Task AddToGroupAsync(string connectionId, string groupName, CancellationToken cancellationToken = default)
    {
        // Completion means the change is queued, not yet applied elsewhere. It shares the queue
        // with sends, so a later group send from this process reaches the connection's holder
        // after the join.
        if (!local.Join(connectionId, groupName)) backplane.Publish(BackplaneMessage.GroupChange(HubName, BackplaneTarget.AddToGroup, connectionId, groupName));
        return Task.CompletedTask;
    }

    public override Task RemoveFromGroupAsync(string connectionId, string groupName, CancellationToken cancellationToken = default)
    {
        // Leave returns true for a local connection even if it was not in the group, so only
        // connections absent here cause a publish.
        if (!local.Leave(connectionId, groupName)) backplane.Publish(BackplaneMessage.GroupChange(HubName, BackplaneTarget.RemoveFromGroup, connectionId, groupName));
        return Task.CompletedTask;
    }

    public void Deliver(BackplaneMessage message)
    {
        switch (message.Target)
        {
            case BackplaneTarget.AddToGroup when message.Targets.Count == 2:
                local.Join(message.Targets[0], message.Targets[1]);
                return;
            case BackplaneTarget.RemoveFromGroup when message.Targets.Count == 2:
                local.Leave(message.Targets[0], message.Targets[1]);
                return;
        }
        WriteAll(Receivers(message.Target, message.Targets, message.Excluded), message.Payload);
    }

    private Task Send(BackplaneTarget target, IReadOnlyList<string> targets, IReadOnlyList<string> excluded, string methodName, object?[] args,
        CancellationToken cancellationToken)
    {
        var payload = Serialize(methodName, args);
        backplane.Publish(new BackplaneMessage(HubName, target, targets, excluded, payload));
        WriteAll(Receivers(target, targets, excluded), payload);
        return Task.CompletedTask;
    }

    private SerializedMessage[] Serialize(string methodName, object?[] args)
    {
        var invocation = new InvocationMessage(methodName, args);
        return Array.ConvertAll(protocols, p => new SerializedMessage(p.Name, p.GetMessageBytes(invocation)));
    }

    // A connection writes one of the protocols: the largest is what it may hold.
    private static int SizeOf(IReadOnlyList<SerializedMessage> payload)
    {
        var size = 0;
        foreach (var p in payload) size = Math.Max(size, p.Serialized.Length);
        return size;
    }

    /// <summary>This process's connections the message is for, each once.</summary>
    private IEnumerable<LocalConnection> Receivers(BackplaneTarget target, IReadOnlyList<string> targets, IReadOnlyList<string> excluded)
    {
        IEnumerable<LocalConnection> chosen = target switch
        {
            BackplaneTarget.All => local.All,
            BackplaneTarget.Connections => targets.Select(local.Find).OfType<LocalConnection>(),
            BackplaneTarget.Groups => targets.Count == 1 ? local.InGroup(targets[0]) : targets.SelectMany(local.InGroup).Distinct(),
            BackplaneTarget.Users => targets.Count == 1 ? local.OfUser(targets[0]) : targets.SelectMany(local.OfUser).Distinct(),
            _ => [],
        };
        return excluded.Count == 0 ? chosen : chosen.Where(c => !excluded.Contains(c.ConnectionId));
    }

    /// <summary>
    /// Hands the message to each connection without waiting for any: a slow receiver must not hold up its room's other
    /// members or the messages behind it. Each connection still writes its messages in the order handed to it (its write
    /// lock queues the waiting ones in turn), and one that lets too much wait is closed.
    /// </summary>
    private void WriteAll(IEnumerable<LocalConnection> connections, IReadOnlyList<SerializedMessage> payload)
    {
        SerializedHubMessage? message = null;
        var size = 0;
        foreach (var connection in connections)
        {
            if (message is null)
            {
                message = new SerializedHubMessage(payload);
                size = SizeOf(payload);
            }
            Write(connection, message, size);
        }
    }

    private void Write(LocalConnection connection, SerializedHubMessage message, int size)
    {
        if (!connection.Write(message, size, connectionQueueBytes))
            log.LogWarning("Connection {Connection} could not keep up ({Bytes} bytes waiting, over {Limit}): closed as a lost connection",
                connection.ConnectionId, connection.WaitingBytes, connectionQueueBytes);
    }
}
