using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;

namespace RummyNine.Game.Effects;

/// <summary>
/// One confetti piece: falls, speeds up, turns, grows or shrinks and fades until its life time runs out, then goes
/// back to the manager's pool.
/// </summary>
public sealed class ConfettiController : Behaviour
{
    public readonly WinConfettiAppearanceSettings appearanceSettings = new();
    public float opacityLerp;
    public float scaleLerp;
    public Image image = null!;
    public RectTransform rect = null!;
    public bool isStarted;

    protected override void Awake()
    {
        image ??= GetComponent<Image>()!;
        rect = Rect;
    }

    public void SetAndStart(WinConfettiAppearanceSettings settings)
    {
        image.Color = settings.color;
        appearanceSettings.Copy(settings);
        opacityLerp = 0f;
        scaleLerp = 0f;
        isStarted = true;
        Apply();
    }

    protected override void Update()
    {
        if (!isStarted || appearanceSettings.lifeTime <= 0f) return;
        var t = Time.DeltaTime;
        var a = appearanceSettings;
        // The design space grows downwards.
        rect.AnchoredPosition += new Vector2(0, t * a.fallSpeed);
        // Once a frame, not scaled by the frame time: that is how the pieces are tuned.
        a.fallSpeed += a.fallAcceleration;
        rect.Rotation += t * a.rotationSpeed;
        scaleLerp = Math.Clamp(scaleLerp + t * a.scaleSpeed, 0f, 1f);
        opacityLerp += t * a.fadeSpeed;
        Apply();
        a.lifeTime -= t;
        if (a.lifeTime <= 0f)
        {
            isStarted = false;
            if (ConfettiManager.HasInstance) ConfettiManager.Instance.RestoreWinParticle(this);
        }
    }

    private void Apply()
    {
        var a = appearanceSettings;
        var scale = a.startScale + (a.endScale - a.startScale) * scaleLerp;
        rect.LocalScale = new Vector2(scale, scale);
        image.Alpha = a.startOpacity + (a.endOpacity - a.startOpacity) * Math.Clamp(opacityLerp, 0f, 1f);
    }
}
