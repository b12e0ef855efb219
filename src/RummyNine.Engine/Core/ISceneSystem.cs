namespace RummyNine.Engine;

/// <summary>A scene-wide system ticked around the components (e.g. the pointer event system).</summary>
public interface ISceneSystem
{
    /// <summary>Runs after queued work and before any component's Start/Update.</summary>
    void BeforeUpdate(Scene scene);

    /// <summary>Runs after LateUpdate.</summary>
    void AfterUpdate(Scene scene);
}
