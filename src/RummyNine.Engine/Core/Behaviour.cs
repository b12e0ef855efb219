using System.Collections;

namespace RummyNine.Engine;

/// <summary>
/// Base of every component.
/// <para>Life cycle, in order:</para>
/// <list type="number">
/// <item><c>Awake</c>: once, when the component is added to an object that is active in the hierarchy,
/// or later when its object first becomes active. Managers register their <c>Instance</c> just before.</item>
/// <item><c>OnEnable</c>: each time the component becomes enabled on an active object (right after Awake the first time).</item>
/// <item><c>Start</c>: once, at the beginning of the first tick in which the component is enabled and active,
/// before any <c>Update</c> of that tick.</item>
/// <item><c>Update</c>: every tick while enabled and active, then routines advance, then tweens, then <c>LateUpdate</c>.</item>
/// <item><c>OnDisable</c>: when the component is disabled or its object leaves the active hierarchy.
/// Deactivating the object (not just the component) stops the component's routines.</item>
/// <item><c>OnDestroy</c>: once, when the object or the component is destroyed (after OnDisable).</item>
/// </list>
/// <para>Routines (<see cref="StartRoutine"/>) run at once up to their first yield, then resume each tick.
/// A routine may yield <c>null</c> (next tick), <see cref="WaitForSeconds"/> (scaled time),
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another
/// <see cref="IEnumerator"/> (runs nested) or a <see cref="Routine"/> (waits for it).</para>
/// </summary>
public abstract class Behaviour
{
    private bool enabled = true;
    internal bool awoken, started, isEnabledState, destroyed;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public RectTransform Rect => GameObject.Rect;
    public Scene Scene => GameObject.Scene;
    public GameTime Time => GameObject.Scene.Time;
    public string Name => GameObject.Name;

    /// <summary>True when the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => isEnabledState;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (GameObject is not null) Scene.RefreshEnabled(this);
        }
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a routine owned by this component. Runs to its first yield immediately.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    /// <summary>Stops a routine started by this component (no-op for null or finished routines).</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    /// <summary>Destroys this component only.</summary>
    public void DestroyComponent()
    {
        Scene.DestroyComponent(this);
        GameObject.RemoveComponent(this);
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    internal bool WantsEnabled => enabled && !destroyed && GameObject.ActiveInHierarchy;
}
