using RummyNine.Engine;

namespace RummyNine.Game.Managers;

/// <summary>
/// The registry of screen and panel components that other components need. Each subsystem adds its
/// named references in its own partial file (e.g. ReferenceManager.Match.cs); anything else can be
/// registered and looked up by type.
/// </summary>
public sealed partial class ReferenceManager : Manager<ReferenceManager>
{
    private readonly Dictionary<Type, object> byType = new();

    public void Register<T>(T component) where T : class => byType[typeof(T)] = component;

    public T? Get<T>() where T : class => byType.TryGetValue(typeof(T), out var o) ? (T)o : null;
}
