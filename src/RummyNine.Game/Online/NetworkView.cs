using RummyNine.Engine;
using RummyNine.Game.Managers;
using RummyNine.Protocol.Rooms.Calls;

namespace RummyNine.Game.Online;

/// <summary>
/// The one send seam of a networked object. Its owner registers, by exact name, the methods that other
/// clients may call on it; only those names are ever sent or dispatched (no reflection). Sending does
/// nothing while the match is offline or no transport is attached.
/// <para>The recursive convention: an operation called locally with recursive false sends itself by name
/// with recursive true and then does its work; a received call does the work and sends nothing.</para>
/// </summary>
public sealed class NetworkView : Behaviour
{
    private readonly Dictionary<string, Action<object?[]>> handlers = new(StringComparer.Ordinal);
    private bool registered;

    public bool isLogsActive = true;

    private int viewId;

    /// <summary>The identity of this object, the same on every client (the scene builder fixes it).</summary>
    public int ViewId
    {
        get => viewId;
        set
        {
            if (viewId == value && registered) return;
            var old = viewId;
            viewId = value;
            if (registered) Registry?.Unregister(this, old);
            registered = false;
            EnsureRegistered();
        }
    }

    /// <summary>Decides whether the match is online; when unset the registry's answer applies.</summary>
    public Func<bool>? IsOnline { get; set; }

    public IReadOnlyCollection<string> Methods => handlers.Keys;

    protected override void Awake() => EnsureRegistered();

    private void EnsureRegistered()
    {
        if (registered || GameObject is null) return;
        if (Scene.GetInstance<NetworkViewRegistry>() is { } registry)
        {
            registry.Register(this);
            registered = true;
        }
    }

    /// <summary>Adds a method to the whitelist with the handler that runs it on receipt.</summary>
    public void Register(string method, Action<object?[]> handler) => handlers[method] = handler;

    /// <summary>
    /// Adds every call of the object's call interface to the whitelist: a received call runs on <paramref name="calls"/> with
    /// its arguments in their wire types, as the interface declares them.
    /// </summary>
    public void Bind<T>(T calls) where T : class
    {
        foreach (var method in CallInvoker<T>.Methods) handlers[method] = CallInvoker<T>.Bind(calls, method);
    }

    public bool Allows(string method) => handlers.ContainsKey(method);

    /// <summary>True when a send would leave the device.</summary>
    public bool CanSend => Registry is { Transport: not null, Muted: false } registry && ((IsOnline ?? registry.IsOnline)?.Invoke() ?? false);

    private NetworkViewRegistry? Registry => GameObject is null ? null : Scene.GetInstance<NetworkViewRegistry>();

    /// <summary>Sends a whitelisted call to the other clients (or all); nothing offline.</summary>
    public void Send(string method, NetworkTargets targets, params object?[] args)
    {
        if (!handlers.ContainsKey(method))
        {
            LogManager.LogError($"NetworkView {ViewId}: '{method}' is not a networked method of {Name}", !isLogsActive);
            return;
        }
        if (!CanSend)
        {
            if (Registry is { Transport: null } offline) offline.OnCalledOffline(ViewId, method, args);
            return;
        }
        EnsureRegistered();
        Registry!.Transport!.SendCall(ViewId, method, targets, args);
    }

    /// <summary>Runs a received call through the whitelist; unknown names are logged and dropped.</summary>
    public bool Receive(string method, object?[] args)
    {
        if (!handlers.TryGetValue(method, out var handler))
        {
            LogManager.LogWarning($"NetworkView {ViewId}: ignored unknown call '{method}'", !isLogsActive);
            return false;
        }
        try
        {
            handler(args);
            return true;
        }
        catch (InvalidNetworkPayloadException e)
        {
            LogManager.LogError($"NetworkView {ViewId}: malformed '{method}' dropped: {e.Message}", !isLogsActive);
            return false;
        }
    }
}
