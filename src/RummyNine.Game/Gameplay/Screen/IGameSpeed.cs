namespace RummyNine.Game.Gameplay.Screen;

/// <summary>The game speed of the screen state machine: applied as the engine's time scale every frame.</summary>
public interface IGameSpeed
{
    float gameSpeed { get; set; }
}
