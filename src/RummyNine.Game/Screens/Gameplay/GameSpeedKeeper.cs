using RummyNine.Engine;

namespace RummyNine.Game.Screens.Gameplay;

/// <summary>
/// Holds the game speed and applies it as the time scale every frame, as the screen state machine
/// does; it stands in until that machine exists, which then takes the same place.
/// </summary>
public sealed class GameSpeedKeeper : Behaviour, IGameSpeed
{
    public float gameSpeed { get; set; } = 1f;

    protected override void Update() => Time.TimeScale = gameSpeed;
}
