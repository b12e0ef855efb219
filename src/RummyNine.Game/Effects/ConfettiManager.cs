using System.Collections;
using System.Globalization;
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Managers;

namespace RummyNine.Game.Effects;

/// <summary>
/// The confetti of a won match: bursts of <see cref="brustCount"/> pieces every <see cref="brustDelay"/> seconds
/// from above <see cref="winConfettiStartPos"/>, never more than <see cref="maxParticleCount"/> alive at once, each
/// piece with its look drawn between <see cref="start"/> and <see cref="end"/>.
/// </summary>
public sealed class ConfettiManager : Manager<ConfettiManager>
{
    public bool testConfetti;
    public int brustCount = 30;
    public float brustDelay = 1f;
    public int maxParticleCount = 120;
    public float heightOffset = 20f;
    public Color[] colors = [Color.White];
    public WinConfettiAppearanceSettings start = new();
    public WinConfettiAppearanceSettings end = new();
    public RectTransform winConfettiStartPos = null!;

    /// <summary>Where live pieces fly (pieces are centred on it).</summary>
    public GameObject container = null!;

    public GameObjectPool pool = null!;
    public int particleCount;
    public WaitForSeconds wait = null!;
    public Routine? winConfettiRoutine;
    public WinConfettiAppearanceSettings appearanceSettings = null!;
    public bool isLogsActive = true;

    protected override void Start()
    {
        appearanceSettings = new WinConfettiAppearanceSettings();
        wait = new WaitForSeconds(brustDelay);
        if (testConfetti) StartWinConfetti(true);
    }

    /// <summary>Stops a running burst; with <paramref name="begin"/> starts a new one. Pieces in the air fall on.</summary>
    public void StartWinConfetti(bool begin)
    {
        StopRoutine(winConfettiRoutine);
        winConfettiRoutine = null;
        if (!begin) return;
        // Above whatever screen opened since.
        container.SetAsLastSibling();
        appearanceSettings ??= new WinConfettiAppearanceSettings();
        wait ??= new WaitForSeconds(brustDelay);
        winConfettiRoutine = StartRoutine(WinConfettiRoutine());
    }

    private IEnumerator WinConfettiRoutine()
    {
        var p = winConfettiStartPos.AnchoredPosition;
        var size = winConfettiStartPos.Size;
        var w = size.X / 2f;
        var h = size.Y / 2f + heightOffset;
        LogManager.Log(string.Format(CultureInfo.InvariantCulture, "WinConfettiRoutine: {0}, {1}, {2}", w, h, winConfettiStartPos.LocalRect), !isLogsActive);
        while (true)
        {
            for (var i = 0; i < brustCount; i++)
            {
                if (particleCount < maxParticleCount)
                {
                    GenerateRandomAppearance();
                    var piece = pool.Get(container).GetComponent<ConfettiController>()!;
                    // h above the rectangle's centre: the design space grows downwards.
                    piece.Rect.AnchoredPosition = new Vector2(p.X + Scene.Random.Range(-w, w), p.Y - h);
                    piece.Rect.Rotation = Scene.Random.Range(0f, 360f);
                    piece.SetAndStart(appearanceSettings);
                    particleCount++;
                }
                if (i % 5 == 0) yield return null;
            }
            yield return wait;
        }
    }

    /// <summary>A piece whose life ended goes back to the pool.</summary>
    public void RestoreWinParticle(ConfettiController particle)
    {
        particle.isStarted = false;
        pool.Release(particle.GameObject);
        particleCount = Math.Max(0, particleCount - 1);
    }

    /// <summary>Fills <see cref="appearanceSettings"/>: a colour of <see cref="colors"/>, every other property between its bounds.</summary>
    public void GenerateRandomAppearance()
    {
        var r = Scene.Random;
        var a = appearanceSettings ??= new WinConfettiAppearanceSettings();
        a.color = colors.Length > 0 ? colors[r.Range(0, colors.Length)] : Color.White;
        a.lifeTime = Between(start.lifeTime, end.lifeTime);
        a.startScale = Between(start.startScale, end.startScale);
        a.endScale = Between(start.endScale, end.endScale);
        a.startOpacity = Between(start.startOpacity, end.startOpacity);
        a.endOpacity = Between(start.endOpacity, end.endOpacity);
        a.fadeSpeed = Between(start.fadeSpeed, end.fadeSpeed);
        a.fallSpeed = Between(start.fallSpeed, end.fallSpeed);
        a.fallAcceleration = Between(start.fallAcceleration, end.fallAcceleration);
        a.rotationSpeed = Between(start.rotationSpeed, end.rotationSpeed);
        a.scaleSpeed = Between(start.scaleSpeed, end.scaleSpeed);

        float Between(float x, float y) => r.Range(Math.Min(x, y), Math.Max(x, y));
    }
}
