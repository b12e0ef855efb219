using RummyNine.Engine;

namespace RummyNine.Game.Effects;

/// <summary>How one confetti piece looks and moves; the manager's two copies are the bounds of every random property.</summary>
public sealed class WinConfettiAppearanceSettings
{
    public Color color = Color.White;
    public float lifeTime;
    public float startScale;
    public float endScale;
    public float startOpacity;
    public float endOpacity;
    public float fadeSpeed;
    public float fallSpeed;
    public float fallAcceleration;
    public float rotationSpeed;
    public float scaleSpeed;

    /// <summary>Takes every property of <paramref name="appearanceSettings"/>.</summary>
    public void Copy(WinConfettiAppearanceSettings appearanceSettings)
    {
        color = appearanceSettings.color;
        lifeTime = appearanceSettings.lifeTime;
        startScale = appearanceSettings.startScale;
        endScale = appearanceSettings.endScale;
        startOpacity = appearanceSettings.startOpacity;
        endOpacity = appearanceSettings.endOpacity;
        fadeSpeed = appearanceSettings.fadeSpeed;
        fallSpeed = appearanceSettings.fallSpeed;
        fallAcceleration = appearanceSettings.fallAcceleration;
        rotationSpeed = appearanceSettings.rotationSpeed;
        scaleSpeed = appearanceSettings.scaleSpeed;
    }
}
