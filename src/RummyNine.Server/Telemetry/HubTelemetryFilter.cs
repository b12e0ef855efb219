/*
 * Wraps hub calls so that ServerMetrics learns of them through the SignalR pipeline. For RoomHub's
 * relay methods it clears the connection's refusal mark, runs the call, then reports the elapsed
 * time; Relayed reads that mark to choose the outcome. Other calls pass straight through, while
 * connects and disconnects are counted for whichever hub the filter serves.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.SignalR;
using RummyNine.Protocol.Rooms;
using RummyNine.Server.Rooms;

namespace RummyNine.Server.Telemetry;

/// <summary>Counts every hub's connections and times the room hub's relayed messages, without the hubs knowing.</summary>
public sealed class HubTelemetryFilter(ServerMetrics metrics) : IHubFilter
{
    private static readonly HashSet<string> RelayMethods = new(StringComparer.Ordinal)
    {
        nameof(IRoomHubServer.SendCall), nameof(IRoomHubServer.SendCallTo), nameof(IRoomHubServer.RaiseEvent),
    };

    public async ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocation, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        if (invocation.Hub is not RoomHub || !RelayMethods.Contains(invocation.HubMethodName)) return await next(invocation);
        // Must precede the call: a mark left by an earlier refusal would make this message count
        // as refused.
        ServerMetrics.StartRelay(invocation.Context);
        var start = Stopwatch.GetTimestamp();
        var result = await next(invocation);
        metrics.Relayed(invocation.Context, invocation.HubMethodName, Stopwatch.GetElapsedTime(start));
        return result;
    }

    public async Task OnConnectedAsync(HubLifetimeContext context, Func<HubLifetimeContext, Task> next)
    {
        await next(context);
        metrics.HubConnected(context.Hub.GetType().Name);
    }

    public async Task OnDisconnectedAsync(HubLifetimeContext context, Exception? exception, Func<HubLifetimeContext, Exception?, Task> next)
    {
        try
        {
            await next(context, exception);
        }
        finally
        {
            // Runs even when the hub's own handler throws, so the open-connection count still goes
            // down.
            metrics.HubDisconnected(context.Hub.GetType().Name);
        }
    }
}
