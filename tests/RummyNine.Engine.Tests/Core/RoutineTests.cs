/*
 * Covers routines, the iterator methods a Behaviour runs across ticks: when they start and resume,
 * what they can wait for, and what ends them. Make supplies a harness and a Probe for each test,
 * and the routines append a word to Probe.Steps whenever they get past a yield. The tests then
 * tick the harness and compare that list, so both the order and the tick of each step are checked.
 */
using System.Collections;
using RummyNine.Engine;
using RummyNine.Engine.Testing;

namespace RummyNine.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Steps = new();
        public double Clock => Time.Time;
    }

    private static (SceneHarness h, Probe p) Make()
    {
        using var h = new SceneHarness();
        var p = new GameObject("Probe", h.Scene.Root).AddComponent<Probe>();
        return (h, p);
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale_and_realtime_waits_do_not()
    {
        var (h, p) = Make();
        IEnumerator Scaled() { yield return new WaitForSeconds(2f); p.Steps.Add("scaled"); }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(2f); p.Steps.Add("real"); }
        // Set before the routines start, so both waits of 2 seconds run under the same scale from
        // their beginning.
        h.Scene.Time.TimeScale = 4f;
        p.StartRoutine(Scaled());
        p.StartRoutine(Real());

        h.AdvanceSeconds(0.5f, 0.1f); // 0.5 real s = 2 scaled s
        Assert.Equal(["scaled"], p.Steps);
        // The total is now 2 real seconds, which is where the unscaled wait ends.
        h.AdvanceSeconds(1.5f, 0.1f);
        Assert.Equal(["scaled", "real"], p.Steps);
    }

    [Fact]
    public void Routine_runs_to_its_first_yield_at_once_then_once_per_tick()
    {
        var (h, p) = Make();
        IEnumerator Body()
        {
            p.Steps.Add("a");
            yield return null;
            p.Steps.Add("b");
            yield return null;
            p.Steps.Add("c");
        }
        var r = p.StartRoutine(Body());
        // StartRoutine has already run the body to its first yield before it returns, without a
        // tick.
        Assert.Equal(["a"], p.Steps);
        h.Tick();
        Assert.Equal(["a", "b"], p.Steps);
        h.Tick();
        // The second tick runs the last step and reaches the end of the body, so the routine is
        // done in that same tick.
        Assert.True(r.IsDone);
        Assert.Equal(["a", "b", "c"], p.Steps);
    }

    [Fact]
    public void A_signal_wait_resumes_once_set_and_tells_its_setter_when_the_routine_stops_first()
    {
        var (h, p) = Make();
        var first = new WaitForSignal();
        var second = new WaitForSignal();
        var abandoned = new List<WaitForSignal>();
        // Collects the signals whose routine went away before they were set, so that a setter
        // could learn that nobody is waiting any more.
        first.Abandoned += () => abandoned.Add(first);
        second.Abandoned += () => abandoned.Add(second);
        IEnumerator Waits(WaitForSignal s, string name) { yield return s; p.Steps.Add(name); }
        p.StartRoutine(Waits(first, "first"));
        var stopped = p.StartRoutine(Waits(second, "second"));
        h.Tick(3);
        Assert.Empty(p.Steps);

        first.Set();
        h.Tick();
        // Stopped while its signal is still unset: this raises Abandoned for second, and setting
        // it afterwards resumes nothing. The first signal was set and its routine resumed, so it
        // is not reported.
        stopped.Stop();
        second.Set();
        h.Tick(2);
        Assert.Equal(["first"], p.Steps);
        Assert.Equal([second], abandoned);

        // Set before it is yielded: the routine does not pause at all.
        var ready = new WaitForSignal();
        ready.Set();
        p.StartRoutine(Waits(ready, "ready"));
        Assert.Equal("ready", p.Steps[^1]);
    }

    [Fact]
    public void Nested_routines_and_waiting_on_another_routine_resume_in_order()
    {
        var (h, p) = Make();
        var flag = false;
        IEnumerator Inner() { p.Steps.Add("inner-start"); yield return new WaitForSeconds(1f); p.Steps.Add("inner-end"); }
        IEnumerator Other() { yield return new WaitUntil(() => flag); p.Steps.Add("other"); }
        IEnumerator Outer()
        {
            // Yielding an enumerator runs it as part of this routine, whereas yielding the result
            // of StartRoutine, as below, waits for a separate routine to finish.
            yield return Inner();
            p.Steps.Add("after-inner");
            yield return p.StartRoutine(Other());
            p.Steps.Add("after-other");
            yield return new WaitWhile(() => flag);
            p.Steps.Add("done");
        }
        p.StartRoutine(Outer());
        // Just past the inner wait of 1 second. Outer then goes on to start Other, which stops at
        // its flag.
        h.AdvanceSeconds(1.05f, 0.1f);
        Assert.Equal(["inner-start", "inner-end", "after-inner"], p.Steps);
        flag = true;
        // Two ticks leave room for Other to finish and for Outer to notice it. The flag is still
        // true, so Outer then stays in its WaitWhile.
        h.Tick(2);
        Assert.Equal(["inner-start", "inner-end", "after-inner", "other", "after-other"], p.Steps);
        flag = false;
        h.Tick();
        Assert.Equal("done", p.Steps[^1]);
    }

    [Fact]
    public void Stopping_one_stopping_all_and_deactivating_the_object_end_routines()
    {
        var (h, p) = Make();
        // It has no end of its own, so an empty Steps list after a tick can only mean that the
        // routine was ended from outside.
        IEnumerator Forever(string tag) { while (true) { p.Steps.Add(tag); yield return null; } }
        var a = p.StartRoutine(Forever("a"));
        p.StartRoutine(Forever("b"));
        p.StopRoutine(a);
        h.Tick();
        // The first two entries are the "a" and "b" added when the routines started; only what
        // comes after them tells whether the stopped one still runs.
        Assert.DoesNotContain("a", p.Steps.Skip(2));
        p.StopAllRoutines();
        p.Steps.Clear();
        h.Tick();
        Assert.Empty(p.Steps);

        p.StartRoutine(Forever("c"));
        // Deactivating ends the routine for good: the object is active again at once, yet three
        // ticks add nothing.
        p.GameObject.SetActive(false);
        p.GameObject.SetActive(true);
        p.Steps.Clear();
        h.Tick(3);
        Assert.Empty(p.Steps);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_the_scene_goes_on()
    {
        var (h, p) = Make();
        // The yield moves the exception out of StartRoutine and into a tick, where the scene has
        // to deal with it.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        p.StartRoutine(Bad());
        // An exception that escaped from the first tick would fail the test here; the second tick
        // shows that the scene still runs.
        h.Tick(2);
        Assert.True(h.Log!.Contains("boom"));
    }
}
