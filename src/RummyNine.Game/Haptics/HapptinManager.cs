using RummyNine.Engine;

namespace RummyNine.Game.Haptics;

/// <summary>
/// Vibration patterns of the game, played through the platform's haptics (desktops have none and ignore them).
/// </summary>
public sealed class HapptinManager : Manager<HapptinManager>
{
    /// <summary>The scene's haptics manager (the name the game's code uses).</summary>
    public static HapptinManager instance => Instance;

    public void LowVibrate() => Play(HapticKind.Light);
    public void MediumVibrate() => Play(HapticKind.Medium);
    public void HighVibrate() => Play(HapticKind.Heavy);
    public void SuccesVibrate() => Play(HapticKind.Success);
    public void FailVibrate() => Play(HapticKind.Failure);

    private void Play(HapticKind kind) => Scene.Services.Haptics.Play(kind);
}
