using System.Collections;

namespace RummyNine.Engine;

/// <summary>A running routine: a stack of nested enumerators and the wait it is paused on.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new(4);
    private RoutineWait? wait;
    private Routine? awaited;
    private readonly RoutineRunner runner;

    private static int nextId;
    private readonly int id = Interlocked.Increment(ref nextId);

    internal Routine(RoutineRunner runner, Behaviour? owner, IEnumerator body)
    {
        this.runner = runner;
        Owner = owner;
        stack.Push(body);
    }

    /// <summary>The component that started the routine (null for scene-level routines).</summary>
    public Behaviour? Owner { get; }

    public bool IsDone { get; private set; }

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        stack.Clear();
        var paused = wait;
        wait = null;
        paused?.Abandon();
        runner.Forget(this);
    }

    /// <summary>Advances the routine as far as it goes this tick.</summary>
    internal void Step(GameTime time)
    {
        if (IsDone) return;
        if (awaited is not null)
        {
            if (!awaited.IsDone) return;
            awaited = null;
        }
        if (wait is not null)
        {
            if (wait.KeepWaiting(time)) return;
            wait = null;
        }
        while (!IsDone && stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // A faulty routine ends; the frame loop goes on.
                runner.Scene.Services.Log.Error($"Routine of {Owner?.GetType().Name ?? "scene"} failed: {e}");
                Stop();
                return;
            }
            if (IsDone) return;
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case Routine other:
                    if (other.IsDone) continue;
                    awaited = other;
                    return;
                case RoutineWait w:
                    w.Begin(time);
                    if (!w.KeepWaiting(time)) continue;
                    wait = w;
                    return;
                default:
                    return; // any other value: next tick
            }
        }
        if (stack.Count == 0 && !IsDone)
        {
            IsDone = true;
            runner.Forget(this);
        }
    }

    /// <summary>A cheap, stable hash: the runner keeps finished routines in a set every frame.</summary>
    public override int GetHashCode() => id;
}
