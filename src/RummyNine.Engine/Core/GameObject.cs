/*
 * Links objects into the scene tree and passes changes on to the Scene, which runs the component
 * callbacks. Adding, moving, reordering, toggling or destroying an object raises the scene's
 * layout version, which makes cached RectTransform matrices recompute. SetActive and SetParent
 * compare ActiveInHierarchy before and after the change and call Scene.PropagateActive just when
 * it differs. Components enter through Attach, and Destroy tears a subtree down from the leaves
 * up.
 */
namespace RummyNine.Engine;

/// <summary>
/// A node of the scene tree: a name, a parent, ordered children (later children draw on top),
/// an active flag, a <see cref="RectTransform"/> and components.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = new();
    private readonly List<Behaviour> components = new();
    /// <summary>
    /// This object's own flag; it can be true while an inactive ancestor keeps the object inactive.
    /// </summary>
    private bool activeSelf = true;

    /// <summary>Creates an object under <paramref name="parent"/>, or under the current scene's root.</summary>
    public GameObject(string name, GameObject? parent = null)
        : this(name, (parent?.Scene ?? Scene.Current) ?? throw new InvalidOperationException("No current scene: pass a parent."), parent ?? (Scene.Current!.Root))
    {
    }

    /// <summary>
    /// Scene's constructor passes a null parent to build Root; the public constructor falls back to
    /// the current scene's Root instead.
    /// </summary>
    internal GameObject(string name, Scene scene, GameObject? parent)
    {
        Name = name;
        Scene = scene;
        Rect = new RectTransform(this);
        if (parent is not null)
        {
            Parent = parent;
            parent.children.Add(this);
        }
        scene.MarkLayoutChanged();
    }

    public string Name { get; set; }
    public Scene Scene { get; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => children;
    public RectTransform Rect { get; }
    public IReadOnlyList<Behaviour> Components => components;
    public bool IsDestroyed { get; private set; }

    /// <summary>Free slot for a view's own data (e.g. a sort key).</summary>
    public object? Tag { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and every ancestor are active.</summary>
    public bool ActiveInHierarchy => activeSelf && (Parent?.ActiveInHierarchy ?? true) && !IsDestroyed;

    /// <summary>Full path from the root, e.g. "Canvas/Gameplay/MeldButton".</summary>
    public string Path => Parent is null || Parent.Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>
    /// Searches the parent's list, so the cost grows with the number of siblings. Gives 0 without a
    /// parent, and -1 once Destroy has taken this object off that list.
    /// </summary>
    public int SiblingIndex => Parent?.children.IndexOf(this) ?? 0;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        var isActive = ActiveInHierarchy;
        // Under an inactive parent both readings are false, so just the flag changes; components
        // are refreshed later, when the parent's activation walks down to this object.
        if (wasActive != isActive) Scene.PropagateActive(this, isActive);
        Scene.MarkLayoutChanged();
    }

    public void SetParent(GameObject? newParent, bool keepWorldPosition = false)
    {
        newParent ??= Scene.Root;
        if (newParent == Parent) return;
        // Climbs from the new parent to the root; meeting this object on the way means the move
        // would close a loop and make recursive walks endless.
        for (var p = newParent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant.");
        // Must be read before relinking, because the position is computed through the old parent.
        var worldPos = keepWorldPosition ? Rect.WorldPosition : default;
        var wasActive = ActiveInHierarchy;
        Parent?.children.Remove(this);
        Parent = newParent;
        newParent.children.Add(this);
        Scene.MarkLayoutChanged();
        // The setter converts through the new parent's inverse matrix, so it has to follow the
        // relinking. Just the pivot's position is kept; rotation and scale now combine with the
        // new parent's.
        if (keepWorldPosition) Rect.WorldPosition = worldPos;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) Scene.PropagateActive(this, isActive);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent.children.Remove(this);
        // The index counts positions after removal, so it is the final one: moving A to 2 in A, B,
        // C leaves B, C and gives B, C, A. Clamping lets int.MaxValue mean last.
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
        Scene.MarkLayoutChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Adds a component; it is created (Awake) at once and enabled if the object is active.</summary>
    public T AddComponent<T>() where T : Behaviour, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds an already constructed component.</summary>
    public T AddComponent<T>(T component) where T : Behaviour
    {
        Attach(component);
        return component;
    }

    private void Attach(Behaviour c)
    {
        // A component belongs to one object and cannot be attached a second time.
        if (c.GameObject is not null) throw new InvalidOperationException("Component already attached.");
        c.GameObject = this;
        components.Add(c);
        // Comes last because the scene may run Awake at once, and Awake can then already use
        // GameObject and find the component in the list. On an inactive object Awake waits for
        // activation.
        Scene.OnComponentAdded(c);
    }

    /// <summary>
    /// Only edits the list; OnDisable and OnDestroy are run by Scene.DestroyComponent.
    /// </summary>
    internal void RemoveComponent(Behaviour c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // The earliest attached match wins, and T may be an interface.
        foreach (var c in components) if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The out value is null when the method returns false, despite its non-null type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Cuts off the whole branch, since nothing below an inactive object is active in the
        // hierarchy.
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in children)
            if (child.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself and ignores active flags.
        for (var o = this; o is not null; o = o.Parent)
            if (o.GetComponent<T>() is { } t) return t;
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject o, List<T> list, bool includeInactive)
        {
            if (!includeInactive && !o.ActiveInHierarchy) return;
            // Adds parents before their children, and several matches on one object are all kept.
            foreach (var c in o.components) if (c is T t) list.Add(t);
            foreach (var child in o.children) Collect(child, list, includeInactive);
        }
    }

    /// <summary>Finds a descendant by a "/"-separated path of names (inactive objects included).</summary>
    public GameObject? Find(string path)
    {
        var current = this;
        // Extra slashes are dropped, so "/A//B" equals "A/B"; a path with no names returns this
        // object.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            // The first child with the name is final: if two are called A and just the second
            // holds B, "A/B" gives null.
            foreach (var child in current.children)
                if (child.Name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Finds the first descendant with the given name at any depth.</summary>
    public GameObject? FindDeep(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name) return child;
            // Searches the whole branch before the next sibling, so a deep match under the first
            // child beats a direct second child.
            if (child.FindDeep(name) is { } found) return found;
        }
        return null;
    }

    /// <summary>Disables and destroys the object, its components and its children, then detaches it.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        // Walks the subtree while it is still linked and stops its components' routines before
        // anything is destroyed.
        if (ActiveInHierarchy) Scene.PropagateActive(this, false);
        DestroyTree(this);
        Parent?.children.Remove(this);
        Scene.MarkLayoutChanged();

        static void DestroyTree(GameObject o)
        {
            // Children go first, so their OnDestroy runs before the parent's components are
            // destroyed. The copy allows a callback to change the child list.
            foreach (var child in o.children.ToArray()) DestroyTree(child);
            foreach (var c in o.components) o.Scene.DestroyComponent(c);
            // Set after the callbacks, which therefore still see false for their own object.
            o.IsDestroyed = true;
        }
    }

    public override string ToString() => Path;
}
