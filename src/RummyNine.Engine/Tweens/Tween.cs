namespace RummyNine.Engine;

/// <summary>
/// An animation of one value from its value at the first step to a target, over a duration.
/// Runs on scaled time unless <see cref="SetUnscaled"/> is called; completes exactly on the target.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> apply; // eased progress 0..1
    private readonly Action? capture;
    private float elapsed;
    private bool begun;
    private Action? onComplete;

    internal Tween(object? target, float duration, Action? capture, Action<float> apply)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        this.capture = capture;
        this.apply = apply;
    }

    public object? Target { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool Unscaled { get; private set; }
    public bool IsDone { get; private set; }
    public bool IsPlaying => !IsDone;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    public Tween OnComplete(Action action) { onComplete += action; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to the end and runs its callback.</summary>
    public void Kill(bool complete = false)
    {
        if (IsDone) return;
        if (complete)
        {
            if (!begun) { capture?.Invoke(); begun = true; }
            apply(1f);
        }
        IsDone = true;
        if (complete) onComplete?.Invoke();
    }

    /// <summary>A routine wait that ends when the tween is done.</summary>
    public RoutineWait WaitForCompletion() => new WaitUntil(() => IsDone);

    internal void Step(GameTime time)
    {
        if (IsDone) return;
        var dt = Unscaled ? time.UnscaledDeltaTime : time.DeltaTime;
        if (Delay > 0)
        {
            Delay -= dt;
            if (Delay > 0) return;
            dt = -Delay;
            Delay = 0;
        }
        if (!begun) { capture?.Invoke(); begun = true; }
        elapsed += dt;
        var t = Duration <= 0 ? 1f : Math.Min(1f, elapsed / Duration);
        apply(t >= 1f ? 1f : Easing.Evaluate(Ease, t));
        if (t >= 1f)
        {
            IsDone = true;
            onComplete?.Invoke();
        }
    }
}
