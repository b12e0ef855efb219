/*
 * Turns each hub send into an invocation, queues it for the other processes where needed, and
 * writes it to the matching connections held here. Most sends meet in Send, which serializes,
 * publishes and then writes locally; sends to connections that are all local skip the backplane.
 * On the receiving side Deliver picks connections with the same Receivers and WriteAll, so both
 * sides apply one set of targeting rules. All of this reads the connection table that
 * OnConnectedAsync fills and OnDisconnectedAsync empties, so a connection must be added before it
 * can join a group or receive anything.
 */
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
    /// <summary>
    /// Travels in each message and is the key under which the receiving backplane looks up its
    /// receiver, so the processes must agree on the hub type's full name; a message with an
    /// unregistered name is skipped.
    /// </summary>
    private static readonly string HubName = typeof(THub).FullName!;
    private readonly LocalHubConnections local = new();
    // The protocols this hub speaks: a message is written in each once, and the receiving process writes it no more.
    private readonly IHubProtocol[] protocols;
    private readonly ClusterBackplane backplane;
    private readonly ILogger log;

    public ClusterHubLifetimeManager(ClusterBackplane backplane, IHubProtocolResolver protocols, IOptions<HubOptions> globalOptions,
        IOptions<HubOptions<THub>> hubOptions, ILogger<ClusterHubLifetimeManager<THub>> log)
    {
        this.backplane = backplane;
        this.log = log;
        // The hub's own list replaces the global one rather than adding to it: with "json" on the
        // hub and "json" plus "messagepack" globally, only json is written. When both are null,
        // every registered protocol is kept.
        var spoken = hubOptions.Value.SupportedProtocols ?? globalOptions.Value.SupportedProtocols;
        this.protocols = protocols.AllProtocols.Where(p => spoken is null || spoken.Contains(p.Name, StringComparer.OrdinalIgnoreCase)).ToArray();
        // Comes last because Deliver may be called once this is registered, and it needs the
        // fields above.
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
        // Only this connection's own protocol is needed here, so the invocation is not serialized
        // in the others.
        if (local.Find(connectionId) is { } connection) return Written(connection.WriteAsync(new InvocationMessage(methodName, args), cancellationToken));
        return Send(BackplaneTarget.Connections, [connectionId], [], methodName, args, cancellationToken);
    }

    public override Task SendConnectionsAsync(IReadOnlyList<string> connectionIds, string methodName, object?[] args,
        CancellationToken cancellationToken = default)
    {
        // One id not found here is enough to publish the whole list. With a here and b elsewhere,
        // [a, b] goes out: Send writes a directly, and the process holding b finds only b.
        var elsewhere = connectionIds.Where(id => local.Find(id) is null).ToArray();
        // The second lookup can miss a connection that left since the first; OfType drops that
        // null. An empty list also ends here, with nothing written.
        if (elsewhere.Length == 0) return WriteAll(connectionIds.Select(local.Find).OfType<HubConnectionContext>(), new SerializedHubMessage(new InvocationMessage(methodName, args)), cancellationToken);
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
        // A group change without exactly two targets falls through to Receivers, which selects
        // nobody for it.
        switch (message.Target)
        {
            case BackplaneTarget.AddToGroup when message.Targets.Count == 2:
                local.Join(message.Targets[0], message.Targets[1]);
                return;
            case BackplaneTarget.RemoveFromGroup when message.Targets.Count == 2:
                local.Leave(message.Targets[0], message.Targets[1]);
                return;
        }
        // Not waited for: a slow receiver must not hold up the messages behind it for everyone else. Each connection
        // still writes its messages in the order handed to it (its write lock queues the waiting ones in turn).
        var writing = WriteAll(Receivers(message.Target, message.Targets, message.Excluded), new SerializedHubMessage(message.Payload), CancellationToken.None);
        // Reading the exception in the continuation observes the failure, since nobody awaits this
        // task.
        if (!writing.IsCompleted)
            writing.ContinueWith(t => log.LogDebug(t.Exception, "A backplane message did not reach a connection"), CancellationToken.None,
                TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private Task Send(BackplaneTarget target, IReadOnlyList<string> targets, IReadOnlyList<string> excluded, string methodName, object?[] args,
        CancellationToken cancellationToken)
    {
        // Serialized before anything is queued, so arguments that cannot be written throw before
        // any process gets the message.
        var invocation = new InvocationMessage(methodName, args);
        var payload = Array.ConvertAll(protocols, p => new SerializedMessage(p.Name, p.GetMessageBytes(invocation)));
        // Publishing only queues, so slow local sockets do not delay the other processes. The
        // cancellation token covers the local writes alone; a queued message is not withdrawn.
        backplane.Publish(new BackplaneMessage(HubName, target, targets, excluded, payload));
        return WriteAll(Receivers(target, targets, excluded), new SerializedHubMessage(payload), cancellationToken);
    }

    /// <summary>This process's connections the message is for, each once.</summary>
    private IEnumerable<HubConnectionContext> Receivers(BackplaneTarget target, IReadOnlyList<string> targets, IReadOnlyList<string> excluded)
    {
        // One group or user holds a connection once by its id, so Distinct is needed only for
        // several: a member of both g1 and g2 would otherwise be written twice.
        IEnumerable<HubConnectionContext> chosen = target switch
        {
            BackplaneTarget.All => local.All,
            BackplaneTarget.Connections => targets.Select(local.Find).OfType<HubConnectionContext>(),
            BackplaneTarget.Groups => targets.Count == 1 ? local.InGroup(targets[0]) : targets.SelectMany(local.InGroup).Distinct(),
            BackplaneTarget.Users => targets.Count == 1 ? local.OfUser(targets[0]) : targets.SelectMany(local.OfUser).Distinct(),
            _ => [],
        };
        return excluded.Count == 0 ? chosen : chosen.Where(c => !excluded.Contains(c.ConnectionId));
    }

    private static Task WriteAll(IEnumerable<HubConnectionContext> connections, SerializedHubMessage message, CancellationToken cancellationToken)
    {
        // Allocated only when a write does not finish at once. A write that fails immediately is
        // also added, so the loop still reaches the remaining connections and the error surfaces
        // through WhenAll.
        List<Task>? pending = null;
        foreach (var connection in connections)
        {
            var writing = connection.WriteAsync(message, cancellationToken);
            // Taking the result consumes the ValueTask, which lets a pooled source behind it be
            // reused.
            if (writing.IsCompletedSuccessfully) writing.GetAwaiter().GetResult();
            else (pending ??= []).Add(writing.AsTask());
        }
        return pending is null ? Task.CompletedTask : Task.WhenAll(pending);
    }

    private static Task Written(ValueTask writing)
    {
        if (!writing.IsCompletedSuccessfully) return writing.AsTask();
        writing.GetAwaiter().GetResult();
        return Task.CompletedTask;
    }
}
