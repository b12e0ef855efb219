using RummyNine.Protocol.Rooms;
using RummyNine.Engine;
using RummyNine.Game.Managers;

namespace RummyNine.Game.Online;

/// <summary>
/// The scene's table of networked objects by id, the transport of the joined room (none offline) and
/// the handlers of the raised events by code. The room session dispatches what arrives through
/// <see cref="DispatchCall"/> and <see cref="DispatchEvent"/>.
/// </summary>
public sealed class NetworkViewRegistry : Manager<NetworkViewRegistry>
{
    private readonly Dictionary<int, NetworkView> views = new();
    private readonly Dictionary<byte, Action<object?>> eventHandlers = new();

    public bool isLogsActive = true;

    /// <summary>The room's transport while a room is joined; null offline.</summary>
    public INetworkTransport? Transport { get; set; }

    public IReadOnlyDictionary<int, NetworkView> Views => views;

    /// <summary>Whether the match is online (the match manager supplies it); offline nothing is sent.</summary>
    public Func<bool>? IsOnline { get; set; }

    public void Register(NetworkView view)
    {
        if (views.TryGetValue(view.ViewId, out var other) && !ReferenceEquals(other, view))
            LogManager.LogError($"Two networked objects share id {view.ViewId}: {other.GameObject.Path} and {view.GameObject.Path}", !isLogsActive);
        views[view.ViewId] = view;
    }

    internal void Unregister(NetworkView view, int oldId)
    {
        if (views.TryGetValue(oldId, out var v) && ReferenceEquals(v, view)) views.Remove(oldId);
    }

    public NetworkView? GetView(int viewId) => views.GetValueOrDefault(viewId);

    /// <summary>Runs a received remote call; unknown objects and methods are logged and dropped.</summary>
    public bool DispatchCall(int viewId, string method, object?[] args)
    {
        if (!views.TryGetValue(viewId, out var view))
        {
            LogManager.LogWarning($"Remote call '{method}' for unknown object {viewId} ignored", !isLogsActive);
            return false;
        }
        return view.Receive(method, args);
    }

    public void RegisterEvent(byte code, Action<object?> handler) => eventHandlers[code] = handler;

    /// <summary>Raises an event when a transport is attached and the caller says the match is online.</summary>
    public void RaiseEvent(bool online, byte code, object? content, NetworkTargets targets = NetworkTargets.Others)
    {
        if (!online || Transport is null) return;
        Transport.RaiseEvent(code, content, targets);
    }

    /// <summary>The room's actor number of the sender of the event being handled (0 outside a received event).</summary>
    public int EventSender { get; private set; }

    /// <summary>Runs a received event; codes outside 1 to 10 and codes nobody handles are ignored.</summary>
    public bool DispatchEvent(byte code, object? content, int sender = 0)
    {
        if (!EVENT_CODES.IsKnown(code) || !eventHandlers.TryGetValue(code, out var handler))
        {
            LogManager.LogWarning($"Event {code} ignored", !isLogsActive);
            return false;
        }
        EventSender = sender;
        try
        {
            handler(content);
            return true;
        }
        catch (InvalidNetworkPayloadException e)
        {
            LogManager.LogError($"Event {code} dropped: {e.Message}", !isLogsActive);
            return false;
        }
        finally
        {
            EventSender = 0;
        }
    }
}
