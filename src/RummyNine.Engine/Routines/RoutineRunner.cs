using System.Collections;

namespace RummyNine.Engine;

/// <summary>Keeps the scene's routines and advances them once per tick, in start order.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> routines = new();
    private readonly HashSet<Routine> finished = new();

    internal RoutineRunner(Scene scene) => Scene = scene;

    internal Scene Scene { get; }

    public int Count => routines.Count - finished.Count;

    /// <summary>Starts a routine not owned by any component.</summary>
    public Routine Start(IEnumerator body) => Start(null, body);

    internal Routine Start(Behaviour? owner, IEnumerator body)
    {
        var r = new Routine(this, owner, body);
        routines.Add(r);
        r.Step(Scene.Time);
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in routines.ToArray())
            if (r.Owner == owner) r.Stop();
    }

    internal void Forget(Routine r) => finished.Add(r);

    internal void StepAll()
    {
        // Routines started during this pass already ran to their first yield.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsDone) r.Step(Scene.Time);
        }
        if (finished.Count > 0)
        {
            routines.RemoveAll(finished.Contains);
            finished.Clear();
        }
    }
}
