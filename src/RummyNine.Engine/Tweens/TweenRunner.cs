using System.Numerics;

namespace RummyNine.Engine;

/// <summary>Runs the scene's tweens once per tick and creates them.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> tweens = new();
    private readonly Scene scene;

    internal TweenRunner(Scene scene) => this.scene = scene;

    public int Count => tweens.Count;

    /// <summary>Tweens a float from its value when the tween begins to <paramref name="to"/>.</summary>
    public Tween Float(object? target, Func<float> get, Action<float> set, float to, float duration)
    {
        float from = 0;
        return Add(new Tween(target, duration, () => from = get(), p => set(from + (to - from) * p)));
    }

    /// <summary>Tweens a vector from its value when the tween begins to <paramref name="to"/>.</summary>
    public Tween Vector(object? target, Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration)
    {
        Vector2 from = default;
        return Add(new Tween(target, duration, () => from = get(), p => set(Vector2.Lerp(from, to, p))));
    }

    /// <summary>Calls <paramref name="onComplete"/> after a delay on scaled time.</summary>
    public Tween Delay(float seconds, Action onComplete) =>
        Add(new Tween(null, seconds, null, _ => { })).SetEase(Ease.Linear).OnComplete(onComplete);

    /// <summary>Kills every tween whose target is <paramref name="target"/>.</summary>
    public void KillTarget(object target, bool complete = false)
    {
        foreach (var t in tweens.ToArray())
            if (ReferenceEquals(t.Target, target)) t.Kill(complete);
    }

    public void KillAll()
    {
        foreach (var t in tweens.ToArray()) t.Kill();
        tweens.Clear();
    }

    private Tween Add(Tween t)
    {
        tweens.Add(t);
        return t;
    }

    internal void Step()
    {
        var count = tweens.Count;
        for (var i = 0; i < count; i++) tweens[i].Step(scene.Time);
        tweens.RemoveAll(static t => t.IsDone);
    }
}
