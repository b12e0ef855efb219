using Microsoft.AspNetCore.SignalR.Client;
using RummyNine.Engine;
using RummyNine.Protocol.Presence;

namespace RummyNine.Game.Presence;

/// <summary>
/// Owns the hub connection and the wire: the address, the hub methods invoked and the server calls handled.
/// The hub client calls back on its own threads; every server call and completion is posted to the scene's
/// thread before <see cref="PresenceHubManager"/> acts on it. One handler (and one connection) per scene.
/// </summary>
public sealed class PresenceHubHandler
{
    private readonly PresenceHubManager manager;
    private readonly Scene scene;
    private HubConnection? connection;
    private Uri? connectedAddress;
    private volatile bool lostHandlerAttached;

    public PresenceHubHandler(PresenceHubManager manager, Scene scene)
    {
        this.manager = manager;
        this.scene = scene;
    }

    /// <summary>Disconnected, connected, connecting or reconnecting.</summary>
    public HubConnectionState State => connection?.State ?? HubConnectionState.Disconnected;

    /// <summary>The hub's identifier of this client's connection while connected.</summary>
    public string? ConnectionId => connection?.ConnectionId;

    /// <summary>Builds the connection (again when the address changed), attaches the loss handler and starts it.</summary>
    public void Connect(Uri address, string? sessionToken, Action<string?> callback)
    {
        if (connection is not null && connectedAddress != address)
        {
            var old = connection;
            connection = null;
            old.Closed -= OnClosed;
            _ = old.DisposeAsync().AsTask();
        }
        if (connection is null)
        {
            connection = new HubConnectionBuilder()
                .WithUrl(address, options => options.AccessTokenProvider = () => Task.FromResult(sessionToken))
                .Build();
            connectedAddress = address;
            // Handlers go on before the start, so what the hub sends while connecting (stored push messages) is heard.
            RegisterHandlers(connection);
            connection.Closed += OnClosed;
        }
        lostHandlerAttached = true;
        var hub = connection;
        _ = Start(hub, callback);
    }

    /// <summary>Starts the connection once more after a loss; failure only leaves it disconnected.</summary>
    public void Restart(Action<string?> callback)
    {
        if (connection is null) return;
        _ = Start(connection, callback);
    }

    /// <summary>Detaches the loss handler and stops the connection.</summary>
    public void Disconnect(Action<string?>? callback)
    {
        lostHandlerAttached = false;
        var hub = connection;
        if (hub is null)
        {
            scene.MainThread.Post(() => callback?.Invoke(null));
            return;
        }
        _ = Run();

        async Task Run()
        {
            string? error = null;
            try
            {
                await hub.StopAsync().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                error = e.Message;
            }
            scene.MainThread.Post(() => callback?.Invoke(error));
        }
    }

    /// <summary>Invokes a hub method in the background; a failure is only logged.</summary>
    public void Invoke(string method, params object?[] args) => InvokeWithAnswer(method, args, null);

    /// <summary>Invokes a hub method in the background and answers on the scene's thread: no text for success, else the failure.</summary>
    public void InvokeWithAnswer(string method, object?[] args, Action<string?>? answer)
    {
        var hub = connection;
        if (hub is null) return;
        _ = Run();

        async Task Run()
        {
            string? error = null;
            try
            {
                await hub.InvokeCoreAsync(method, args).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                error = e.Message;
            }
            scene.MainThread.Post(() =>
            {
                if (error is not null) manager.LogWarning($"{method} failed: {error}");
                answer?.Invoke(error);
            });
        }
    }

    /// <summary>Invokes a hub method that answers a value; <paramref name="answer"/> gets (value, no text) or (default, the failure).</summary>
    public void InvokeForValue<T>(string method, object?[] args, Action<T?, string?> answer)
    {
        var hub = connection;
        if (hub is null)
        {
            scene.MainThread.Post(() => answer(default, "not connected"));
            return;
        }
        _ = Run();

        async Task Run()
        {
            T? value = default;
            string? error = null;
            try
            {
                value = await hub.InvokeCoreAsync<T>(method, args).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                error = e.Message;
            }
            scene.MainThread.Post(() => answer(value, error));
        }
    }

    public async ValueTask DisposeAsync()
    {
        lostHandlerAttached = false;
        var hub = connection;
        connection = null;
        if (hub is null) return;
        hub.Closed -= OnClosed;
        try
        {
            await hub.DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Ending the scene: nothing is left to tell.
        }
    }

    private async Task Start(HubConnection hub, Action<string?> callback)
    {
        string? error = null;
        try
        {
            // A start already under way is waited for rather than answered as done.
            for (var waited = 0; hub.State is HubConnectionState.Connecting or HubConnectionState.Reconnecting && waited < 15_000; waited += 20)
                await Task.Delay(20).ConfigureAwait(false);
            if (hub.State == HubConnectionState.Disconnected) await hub.StartAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            error = e.Message;
        }
        // Already connected (or started by another call meanwhile) counts as success.
        if (error is not null && hub.State == HubConnectionState.Connected) error = null;
        scene.MainThread.Post(() => callback(error));
    }

    private Task OnClosed(Exception? cause)
    {
        if (lostHandlerAttached) scene.MainThread.Post(() => manager.OnConnectionLost(cause?.Message));
        return Task.CompletedTask;
    }

    private void RegisterHandlers(HubConnection hub)
    {
        hub.On<string>(nameof(IPresenceClient.RegisterResponse), json => Post(() => manager.HandleRegisterResponse(json)));
        hub.On<string, bool>(nameof(IPresenceClient.PlayerStatus), (json, online) => Post(() => manager.HandlePlayerStatus(json, online)));
        hub.On<int>(nameof(IPresenceClient.PlayersCountFetched), count => Post(() => manager.HandlePlayersCount(count)));
        hub.On<string>(nameof(IPresenceClient.InvitationReceived), json => Post(() => manager.HandleInvitationReceived(json)));
        hub.On(nameof(IPresenceClient.NotifyDuplicatePlayer), () => Post(manager.HandleDuplicatePlayer));
        hub.On<string, bool>(nameof(IPresenceClient.Send_Invitation_Result), (name, accepted) => Post(() => manager.HandleInvitationResult(name, accepted)));
        hub.On<string>(nameof(IPresenceClient.Host_Disconnected), name => Post(() => manager.HandleHostDisconnected(name)));
        hub.On<PushMessage>(nameof(IPresenceClient.PushMessageReceived), message => Post(() => manager.HandlePushMessage(message)));
    }

    private Task Post(Action work)
    {
        scene.MainThread.Post(work);
        return Task.CompletedTask;
    }
}
