using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace RummyNine.Engine;

/// <summary>
/// One running game world: the object tree, its clock, random source, routines, tweens,
/// main-thread queue and per-scene manager instances. Advanced only by <see cref="Tick"/>.
/// <para>Order inside a tick: queued work, systems (input), Start of new components, Update,
/// routines, tweens, LateUpdate, systems' after-update.</para>
/// </summary>
public sealed class Scene
{
    [ThreadStatic] private static Scene? current;
    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> overrides = new();

    private readonly List<Behaviour> updatables = new();
    private readonly List<Behaviour> lateUpdatables = new();
    private readonly List<Behaviour> pendingStart = new();
    private readonly Dictionary<Type, object> instances = new();
    private readonly List<ISceneSystem> systems = new();
    private bool needsCompaction;
    private bool startPending;
    private long layoutVersion;

    public Scene(SceneServices? services = null, int seed = 0, Vector2? designSize = null)
    {
        Services = services ?? new SceneServices();
        DesignSize = designSize ?? new Vector2(1280, 720);
        Random = new SceneRandom(seed);
        MainThread = new MainThreadQueue(this);
        SyncContext = new SceneSynchronizationContext(MainThread);
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Root = new GameObject("Root", this, null);
        Root.Rect.Place(Vector2.Zero, Vector2.Zero, DesignSize, Vector2.Zero);
    }

    /// <summary>The scene being ticked (or entered) on this thread.</summary>
    public static Scene? Current => current;

    public GameObject Root { get; }
    public Vector2 DesignSize { get; }
    public GameTime Time { get; } = new();
    public SceneRandom Random { get; }
    public MainThreadQueue MainThread { get; }
    public SynchronizationContext SyncContext { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public SceneServices Services { get; }

    /// <summary>Changes whenever any rectangle or the tree changes; cached transforms compare against it.</summary>
    public long LayoutVersion => layoutVersion;

    internal void MarkLayoutChanged() => layoutVersion++;

    /// <summary>Makes this scene current on the calling thread until the returned scope is disposed.</summary>
    public IDisposable Enter() => new EnterScope(this);

    /// <summary>Makes this scene current on the calling thread with no scope (test set-up, single-scene hosts).</summary>
    public void MakeCurrent()
    {
        current = this;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
    }

    /// <summary>Undoes <see cref="MakeCurrent"/> when this scene is still current on the calling thread.</summary>
    public void LeaveCurrent()
    {
        if (!ReferenceEquals(current, this)) return;
        current = null;
        if (ReferenceEquals(SynchronizationContext.Current, SyncContext)) SynchronizationContext.SetSynchronizationContext(null);
    }

    public void AddSystem(ISceneSystem system) => systems.Add(system);

    public T? GetSystem<T>() where T : class, ISceneSystem => systems.OfType<T>().FirstOrDefault();

    public T? GetInstance<T>() where T : class => instances.TryGetValue(typeof(T), out var o) ? (T)o : null;

    internal void SetInstance<T>(T instance) where T : class => instances[typeof(T)] = instance;

    /// <summary>Advances the scene by one frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public void Tick(float deltaSeconds)
    {
        using var _ = Enter();
        Time.Advance(Math.Max(0f, deltaSeconds));
        MainThread.RunPending();
        foreach (var s in systems) s.BeforeUpdate(this);

        if (pendingStart.Count > 0 && startPending)
        {
            startPending = false;
            var starting = pendingStart.ToArray();
            pendingStart.Clear();
            foreach (var b in starting)
            {
                if (b.started || b.destroyed) continue;
                if (!b.isEnabledState) { pendingStart.Add(b); continue; }
                b.started = true;
                Guard(b, static x => x.Start());
            }
        }

        RunPass(updatables, static b => b.Update());
        Routines.StepAll();
        Tweens.Step();
        RunPass(lateUpdatables, static b => b.LateUpdate());
        foreach (var s in systems) s.AfterUpdate(this);

        if (needsCompaction)
        {
            updatables.RemoveAll(static b => b.destroyed);
            lateUpdatables.RemoveAll(static b => b.destroyed);
            needsCompaction = false;
        }
    }

    private void RunPass(List<Behaviour> list, Action<Behaviour> call)
    {
        var count = list.Count; // components added during the pass wait for the next tick
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b.isEnabledState && b.started) Guard(b, call);
        }
    }

    private void Guard(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e)
        {
            // One faulty component must not stop the frame loop.
            Services.Log.Error($"{b.GetType().Name} on {b.GameObject.Path} failed: {e}");
        }
    }

    internal void OnComponentAdded(Behaviour c)
    {
        if (c is IInstanceRegistrant r) r.RegisterInstance(this);
        var kind = overrides.GetOrAdd(c.GetType(), static t => (Overrides(t, "Update"), Overrides(t, "LateUpdate")));
        if (kind.Update) updatables.Add(c);
        if (kind.LateUpdate) lateUpdatables.Add(c);
        pendingStart.Add(c);
        if (c.GameObject.ActiveInHierarchy)
        {
            using var _ = Enter();
            c.awoken = true;
            Guard(c, static x => x.Awake());
            RefreshEnabled(c);
        }
    }

    private static bool Overrides(Type t, string method) =>
        t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);

    internal void RefreshEnabled(Behaviour c)
    {
        var want = c.WantsEnabled;
        if (want == c.isEnabledState) return;
        using var _ = Enter();
        c.isEnabledState = want;
        // Components of inactive objects wait for their Start for as long as they stay inactive; the
        // waiting list is only gone through once one of them (or a new one) can start.
        if (want && !c.started) startPending = true;
        if (want) Guard(c, static x => x.OnEnable());
        else Guard(c, static x => x.OnDisable());
    }

    internal void PropagateActive(GameObject o, bool active)
    {
        using var _ = Enter();
        Walk(o, active);

        void Walk(GameObject node, bool nowActive)
        {
            if (node != o && !node.ActiveSelf) return; // an inactive child stays inactive either way
            foreach (var c in node.Components.ToArray())
            {
                if (nowActive && !c.awoken && !c.destroyed)
                {
                    c.awoken = true;
                    Guard(c, static x => x.Awake());
                }
                RefreshEnabled(c);
                if (!nowActive) Routines.StopAll(c);
            }
            foreach (var child in node.Children.ToArray()) Walk(child, nowActive);
        }
    }

    internal void DestroyComponent(Behaviour c)
    {
        if (c.destroyed) return;
        using var _ = Enter();
        if (c.isEnabledState)
        {
            c.isEnabledState = false;
            Guard(c, static x => x.OnDisable());
        }
        Routines.StopAll(c);
        Tweens.KillTarget(c.GameObject);
        c.destroyed = true;
        if (c.awoken) Guard(c, static x => x.OnDestroy());
        needsCompaction = true;
        if (instances.TryGetValue(c.GetType(), out var inst) && ReferenceEquals(inst, c)) instances.Remove(c.GetType());
    }

    private sealed class EnterScope : IDisposable
    {
        private readonly Scene? previous;
        private readonly SynchronizationContext? previousContext;

        public EnterScope(Scene scene)
        {
            previous = current;
            previousContext = SynchronizationContext.Current;
            current = scene;
            SynchronizationContext.SetSynchronizationContext(scene.SyncContext);
        }

        public void Dispose()
        {
            current = previous;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }
}
