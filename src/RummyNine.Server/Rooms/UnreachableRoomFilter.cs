using Microsoft.AspNetCore.SignalR;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Server.Rooms;

/// <summary>
/// In a cluster, a room's grain on a process that just stopped cannot be reached until the cluster declares that process
/// dead (a few seconds; the room then ends or starts anew). A call of the room service that meets it in that time is
/// answered as a refusal the game tries again after, with one line in the log, not failed as an unexpected error.
/// </summary>
public sealed class UnreachableRoomFilter(ILogger<UnreachableRoomFilter> log) : IHubFilter
{
    public async ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocationContext, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        try
        {
            return await next(invocationContext);
        }
        catch (Exception e) when (IsUnreachable(e))
        {
            log.LogWarning("{Method} of {Connection} met a room on a process that cannot be reached: {Error}", invocationContext.HubMethodName,
                invocationContext.Context.ConnectionId, e.GetType().Name);
            return RefusalOf(invocationContext.HubMethod.ReturnType);
        }
    }

    public async Task OnDisconnectedAsync(HubLifetimeContext context, Exception? exception, Func<HubLifetimeContext, Exception?, Task> next)
    {
        try
        {
            await next(context, exception);
        }
        catch (Exception e) when (IsUnreachable(e))
        {
            // The seat was on that process's room, which ends with it: nothing is left to let go of.
            log.LogWarning("Connection {Connection} closed while its room's process could not be reached: {Error}", context.Context.ConnectionId, e.GetType().Name);
        }
    }

    private static bool IsUnreachable(Exception e) =>
        e is Orleans.Runtime.OrleansMessageRejectionException or Orleans.Runtime.SiloUnavailableException or TimeoutException;

    private static object? RefusalOf(Type returned)
    {
        var answer = returned.IsGenericType && returned.GetGenericTypeDefinition() == typeof(Task<>) ? returned.GetGenericArguments()[0] : null;
        if (answer == typeof(RoomOperationResult)) return new RoomOperationResult(RoomMessages.RoomUnreachable, null);
        if (answer == typeof(string)) return RoomMessages.RoomUnreachable;
        if (answer == typeof(RoomListEntry[])) return Array.Empty<RoomListEntry>();
        if (answer is { IsValueType: true }) return Activator.CreateInstance(answer);
        return null;
    }
}
