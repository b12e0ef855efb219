using RummyNine.Engine;

namespace RummyNine.Game.Screens.Menus;

/// <summary>Sets the application's frame rate when the scene loads.</summary>
public sealed class TargetFrameRate : Behaviour
{
    public int framesPerSecond = 60;

    protected override void Awake() => Scene.Services.App.TargetFrameRate = framesPerSecond;
}
