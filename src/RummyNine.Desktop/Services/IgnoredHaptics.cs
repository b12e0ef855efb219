using RummyNine.Engine;

namespace RummyNine.Desktop.Services;

/// <summary>Desktops do not vibrate.</summary>
public sealed class IgnoredHaptics : IHaptics
{
    public void Play(HapticKind kind) { }
}
