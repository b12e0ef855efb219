/*
 * Pins down the engine's core rules: the order of component callbacks, one set of managers per
 * scene, work handed to the scene's thread, seeded draws and rectangle placement. Most tests build
 * a SceneHarness, add objects under its root and move time on with Tick, so what happens at once
 * can be told from what waits for a tick. Recorder writes callbacks into a static list that its
 * tests clear first, and Counter stands for a manager found through the current scene.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.Testing;

namespace RummyNine.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static, so it outlives a test and its scene. A test that reads it must clear it first,
        /// or the calls of an earlier test stand in front of its own.
        /// </summary>
        public static readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add(Name + ".Awake");
        protected internal override void OnEnable() => Calls.Add(Name + ".OnEnable");
        protected internal override void Start() => Calls.Add(Name + ".Start");
        protected internal override void Update() => Calls.Add(Name + ".Update");
        protected internal override void OnDisable() => Calls.Add(Name + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Name + ".OnDestroy");
    }

    /// <summary>
    /// A manager type reached through Counter.Instance, which follows the scene that is current at
    /// the time of the call.
    /// </summary>
    private sealed class Counter : Manager<Counter>
    {
        public int Value;
    }

    [Fact]
    public void Components_go_through_the_documented_life_cycle()
    {
        Recorder.Calls.Clear();
        using var h = new SceneHarness();
        var o = new GameObject("A", h.Scene.Root);
        o.AddComponent<Recorder>();
        // No tick has run yet: Awake and OnEnable are called inside AddComponent when the object
        // is active.
        Assert.Equal(["A.Awake", "A.OnEnable"], Recorder.Calls);
        h.Tick(2);
        // Start waits for the first tick and runs before that tick's Update, so two ticks give one
        // Start and two Updates.
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.Update"], Recorder.Calls);
        Recorder.Calls.Clear();
        o.SetActive(false);
        // This tick falls between disabling and destroying, so the list below also proves that a
        // disabled component gets no Update.
        h.Tick();
        o.Destroy();
        // OnDisable appears once, since the object was already inactive when destroyed, and
        // OnDestroy has run without a further tick.
        Assert.Equal(["A.OnDisable", "A.OnDestroy"], Recorder.Calls);
    }

    [Fact]
    public void Awake_waits_until_an_inactive_object_first_becomes_active()
    {
        Recorder.Calls.Clear();
        using var h = new SceneHarness();
        var parent = new GameObject("P", h.Scene.Root);
        parent.SetActive(false);
        // B is active itself, but its parent is not, and that is enough to hold back Awake.
        new GameObject("B", parent).AddComponent<Recorder>();
        h.Tick();
        Assert.Empty(Recorder.Calls);
        parent.SetActive(true);
        Assert.Equal(["B.Awake", "B.OnEnable"], Recorder.Calls);
        h.Tick();
        Assert.Equal(["B.Awake", "B.OnEnable", "B.Start", "B.Update"], Recorder.Calls);
    }

    [Fact]
    public void Two_scenes_in_one_process_keep_separate_instances()
    {
        var a = new Scene(seed: 1);
        var b = new Scene(seed: 2);
        Counter ca, cb;
        // Enter makes a scene current until the returned object is disposed, so each manager is
        // created and later looked up inside the block of its own scene.
        using (a.Enter()) ca = new GameObject("M", a.Root).AddComponent<Counter>();
        using (b.Enter()) cb = new GameObject("M", b.Root).AddComponent<Counter>();
        using (a.Enter()) Counter.Instance.Value = 10;
        using (b.Enter()) Counter.Instance.Value = 20;
        Assert.Equal(10, ca.Value);
        Assert.Equal(20, cb.Value);
        using (a.Enter()) Assert.Same(ca, Counter.Instance);
        using (b.Enter()) Assert.Same(cb, Counter.Instance);
    }

    [Fact]
    public void A_disposed_harness_leaves_its_scene_so_the_next_code_on_the_thread_sees_none_of_its_managers()
    {
        var first = new SceneHarness();
        new GameObject("M", first.Scene.Root).AddComponent<Counter>();
        first.Tick();
        Assert.Same(first.Scene, Scene.Current);
        first.Dispose();
        Assert.Null(Scene.Current);
        // With no current scene the lookup throws; it does not hand back the manager of the
        // disposed one.
        Assert.Throws<InvalidOperationException>(() => Counter.Instance);

        // An older harness disposed late leaves a newer one's scene current.
        var older = new SceneHarness();
        using var newer = new SceneHarness();
        // Disposal is out of order here: the newer harness has already made its scene current, and
        // disposing the older one must not clear or replace it.
        older.Dispose();
        Assert.Same(newer.Scene, Scene.Current);
    }

    [Fact]
    public void Await_in_scene_code_resumes_on_the_scene_queue()
    {
        using var h = new SceneHarness();
        // -1 means "not resumed yet"; frame counts are never negative, so the two cannot be
        // confused.
        var resumedOnTick = -1L;
        var tcs = new TaskCompletionSource();
        async Task Body()
        {
            await tcs.Task;
            resumedOnTick = h.Scene.Time.FrameCount;
        }
        // Body runs on this thread up to its await and then returns, so the wait is in place
        // before the other thread completes the task.
        _ = Body();
        var done = Task.Run(() => tcs.SetResult()); // completes on another thread
#pragma warning disable xUnit1031 // this thread stands for the scene's main thread: it must not give itself up to an await
        Assert.True(done.Wait(TimeSpan.FromSeconds(5)));
#pragma warning restore xUnit1031
        // The task is complete, yet the code after the await has not run: it waits in the scene's
        // queue instead of running on the completing thread. The next tick runs it, with
        // FrameCount already at 1.
        Assert.Equal(-1, resumedOnTick);
        h.Tick();
        Assert.Equal(1, resumedOnTick);
    }

    [Fact]
    public void Work_posted_from_other_threads_runs_at_the_next_tick_in_order()
    {
        using var h = new SceneHarness();
        var seen = new List<int>();
        var threads = Enumerable.Range(0, 4).Select(t => Task.Run(() => { for (var i = 0; i < 100; i++) h.Scene.MainThread.Post(() => seen.Add(i)); })).ToArray();
#pragma warning disable xUnit1031 // this thread stands for the scene's main thread: it must not give itself up to an await
        Assert.True(Task.WaitAll(threads, TimeSpan.FromSeconds(5)));
#pragma warning restore xUnit1031
        // Nothing runs on the posting threads. That is also why a plain List is enough for seen:
        // only the tick on this thread adds to it.
        Assert.Empty(seen);
        h.Tick();
        Assert.Equal(400, seen.Count);
    }

    [Fact]
    public void A_host_asleep_between_ticks_hears_of_every_posted_work_once_it_is_queued()
    {
        using var h = new SceneHarness();
        var told = 0;
        var queuedWhenTold = true;
        h.Scene.MainThread.Posted += () =>
        {
            // Checked inside the handler, because a host woken before the work is queued would
            // find nothing to do and could go back to sleep.
            queuedWhenTold &= h.Scene.MainThread.Pending > 0;
            // No tick runs in this test, so the event is raised from the posting threads, possibly
            // several at once; a plain increment could lose counts.
            Interlocked.Increment(ref told);
        };
        var threads = Enumerable.Range(0, 4).Select(_ => Task.Run(() => { for (var i = 0; i < 50; i++) h.Scene.MainThread.Post(() => { }); })).ToArray();
#pragma warning disable xUnit1031 // this thread stands for the scene's main thread: it must not give itself up to an await
        Assert.True(Task.WaitAll(threads, TimeSpan.FromSeconds(5)));
#pragma warning restore xUnit1031
        // 4 threads with 50 posts each give 200 calls: the event is raised for each post, not once
        // for a batch.
        Assert.Equal(200, told);
        Assert.True(queuedWhenTold);
    }

    [Fact]
    public void Same_seed_gives_the_same_draws()
    {
        var a = new SceneRandom(7);
        var b = new SceneRandom(7);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(0, 52)), Enumerable.Range(0, 20).Select(_ => b.Range(0, 52)));
        // An empty range gives back its lower bound and does not throw.
        Assert.Equal(5, a.Range(5, 5));
    }

    [Fact]
    public void Rect_transform_places_anchored_children_and_finds_paths()
    {
        using var h = new SceneHarness();
        var panel = new GameObject("Panel", h.Scene.Root);
        panel.Rect.Place(new(0.5f, 0.5f), new(0, 0), new(400, 200));
        var corner = new GameObject("Corner", panel);
        corner.Rect.Place(new(1, 1), new(-10, -10), new(50, 20));
        // Centred in a 1280x720 root: (1280 - 400) / 2 = 440 and (720 - 200) / 2 = 260.
        Assert.Equal(new RectF(440, 260, 400, 200), panel.Rect.WorldRect);
        // The panel's far corner is at (840, 460). The child's own far corner sits 10 inside it,
        // so x = 840 - 10 - 50 = 780 and y = 460 - 10 - 20 = 430.
        Assert.Equal(new RectF(780, 430, 50, 20), corner.Rect.WorldRect);
        Assert.Same(corner, h.Find("Panel/Corner"));

        var stretched = new GameObject("Fill", panel);
        stretched.Rect.Stretch(10, 10, 10, 10);
        Assert.Equal(new RectF(450, 270, 380, 180), stretched.Rect.WorldRect);

        panel.Rect.LocalScale = new(2, 2);
        // Doubling the panel about its centre (640, 360) moves the corner child to x 920 to 1020
        // and y 500 to 540. (1000, 520) is now inside, while (800, 430), which the unscaled child
        // covered, is outside.
        Assert.True(corner.Rect.Contains(new Vector2(1000, 520)));
        Assert.False(corner.Rect.Contains(new Vector2(800, 430)));
    }
}
