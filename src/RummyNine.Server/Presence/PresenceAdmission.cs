using System.Security.Claims;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Options;
using RummyNine.Protocol.Presence;

namespace RummyNine.Server.Presence;

/// <summary>
/// Puts a presence connection into the directory before the hub's handshake answers, and takes it out when the
/// connection ends. The client counts itself online once its start completes, which is the handshake: entered any
/// later, a player who asks for the list right then would not find one who is already connected.
/// </summary>
public sealed class PresenceAdmission(
    IGrainFactory grains,
    IServiceScopeFactory scopes,
    ILocalSiloDetails localSilo,
    IHubContext<PresenceHub, IPresenceClient> hub,
    IOptions<PresenceOptions> options,
    HeldPresenceConnections held,
    TimeProvider time,
    ILogger<PresenceAdmission> log)
{
    /// <summary>What the admission found, for the hub to finish with once the connection can be sent to.</summary>
    public sealed record Admitted(PlayerIdentity Identity, ConnectOutcome Outcome);

    private IPresenceGrain Directory => grains.GetGrain<IPresenceGrain>(IPresenceGrain.Key);

    public async Task RunAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        var http = connection.GetHttpContext();
        // The endpoint lets only signed-in players through; the account is the session's, never the query's.
        var accountId = http?.User.FindFirstValue(ClaimTypes.NameIdentifier);
        if (http is null || accountId is null) return;
        var machineId = http.Request.Query[PresenceRoutes.MachineIdQuery].ToString();
        if (machineId.Length == 0 || machineId.Length > options.Value.MaxMachineIdLength)
        {
            log.LogInformation("Presence connection of {AccountId} refused: no usable machine identifier", accountId);
            return;
        }
        PlayerIdentity? identity;
        await using (var scope = scopes.CreateAsyncScope())
            identity = await scope.ServiceProvider.GetRequiredService<PlayerIdentityReader>().ReadAsync(accountId, connection.ConnectionClosed);
        if (identity is null) return;
        // The query's name, avatar and level are what the client believes; the account's values are shown.
        var entry = new PresenceEntry(accountId, connection.ConnectionId, machineId, identity.Name, identity.AvatarIndex, identity.Level,
            Cluster.StoppedProcesses.NameOf(localSilo.SiloAddress), time.GetUtcNow());
        var outcome = await Directory.Connect(entry);
        held.Add(entry);
        connection.Items[typeof(Admitted)] = new Admitted(identity, outcome);
        try
        {
            await next(connection);
        }
        finally
        {
            // Let go here first: a directory entering this process's connections again then never takes this one back.
            held.Remove(connection.ConnectionId);
            await PresenceHub.Tell(hub.Clients, await Directory.Disconnect(accountId, connection.ConnectionId), log);
        }
    }
}
