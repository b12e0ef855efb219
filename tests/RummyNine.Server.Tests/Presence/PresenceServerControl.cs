using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Presence;

/// <summary>Lets a test end a hub connection from the server's side.</summary>
public static class PresenceServerControl
{
    /// <summary>Adds the hub filter that remembers every connection so a test can abort it.</summary>
    public static void AddConnectionControl(IServiceCollection services) =>
        services.AddSignalR(o => o.AddFilter<ConnectionRegistry>()).Services.AddSingleton<ConnectionRegistry>();

    public static Task AbortAsync(AccountTestServer server, string connectionId)
    {
        var registry = server.Services.GetRequiredService<ConnectionRegistry>();
        Assert.True(registry.Connections.TryGetValue(connectionId, out var context), "connection not seen by the server");
        context!.Abort();
        return Task.CompletedTask;
    }

    public sealed class ConnectionRegistry : IHubFilter
    {
        public ConcurrentDictionary<string, HubCallerContext> Connections { get; } = new();

        public Task OnConnectedAsync(HubLifetimeContext context, Func<HubLifetimeContext, Task> next)
        {
            Connections[context.Context.ConnectionId] = context.Context;
            return next(context);
        }
    }
}
