using System.Collections;
using RummyNine.Engine;
using RummyNine.Engine.UI;

namespace RummyNine.Game.Effects;

/// <summary>
/// Blinks its object's group opacity between two values: 50 fades in turn (from → to, to → from, ...), each one
/// ending exactly on its target; optionally the object is switched off after the last.
/// </summary>
public sealed class Blinker : Behaviour
{
    public const int Fades = 50;

    public float speed = 2f;

    /// <summary>The opacity a blink starts from; -1 means the opacity it has at that moment.</summary>
    public float from = -1f;

    public float to = 0.2f;
    public CanvasGroup canvasGroup = null!;
    public Routine? opacityRoutine;
    public bool initialized;

    private void Initialize()
    {
        if (initialized) return;
        canvasGroup ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        initialized = true;
    }

    public void StartBlinker() => BlinkerOpacity(to, from, false);

    /// <summary>Stops the blink where it is.</summary>
    public void StopBlinker()
    {
        StopRoutine(opacityRoutine);
        opacityRoutine = null;
    }

    public void BlinkerOpacity(float to, float from, bool diableOnComplete)
    {
        Initialize();
        StopBlinker();
        if (from < 0f) from = canvasGroup.Alpha;
        opacityRoutine = StartRoutine(Blink(from, to, diableOnComplete));
    }

    private IEnumerator Blink(float a, float b, bool disableOnComplete)
    {
        for (var k = 0; k < Fades; k++)
        {
            var (x, y) = k % 2 == 0 ? (a, b) : (b, a);
            var step = 0f;
            while (step < 1f)
            {
                step += speed * Time.DeltaTime;
                canvasGroup.Alpha = x + (y - x) * Math.Clamp(step, 0f, 1f);
                if (step < 1f) yield return null;
            }
            canvasGroup.Alpha = y;
            yield return null;
        }
        opacityRoutine = null;
        if (disableOnComplete) GameObject.SetActive(false);
    }
}
