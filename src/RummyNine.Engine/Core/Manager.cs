namespace RummyNine.Engine;

internal interface IInstanceRegistrant
{
    void RegisterInstance(Scene scene);
}

/// <summary>
/// Base of the single-instance managers. <c>Instance</c> resolves to the manager of
/// <see cref="Scene.Current"/>, so several scenes can run side by side in one process.
/// </summary>
public abstract class Manager<T> : Behaviour, IInstanceRegistrant where T : Manager<T>
{
    /// <summary>The manager of the scene being ticked (null when that scene has none).</summary>
    public static T Instance => (Scene.Current ?? throw new InvalidOperationException(
        $"{typeof(T).Name}.Instance read outside a scene: tick the scene or enter it first.")).GetInstance<T>()!;

    /// <summary>True when the current scene has this manager.</summary>
    public static bool HasInstance => Scene.Current?.GetInstance<T>() is not null;

    void IInstanceRegistrant.RegisterInstance(Scene scene) => scene.SetInstance((T)this);
}
