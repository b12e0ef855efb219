namespace RummyNine.Engine;

public enum HapticKind { Selection, Light, Medium, Heavy, Success, Warning, Failure }

/// <summary>Device vibration. Desktops have none; the desktop host ignores it.</summary>
public interface IHaptics
{
    void Play(HapticKind kind);
}

/// <summary>Records requested haptics (tests) or ignores them (desktop).</summary>
public sealed class RecordingHaptics : IHaptics
{
    public List<HapticKind> Played { get; } = new();
    public void Play(HapticKind kind) => Played.Add(kind);
}
