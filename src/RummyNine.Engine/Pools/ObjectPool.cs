namespace RummyNine.Engine;

/// <summary>A pool of reusable objects with hooks for taking and returning.</summary>
public sealed class ObjectPool<T>(Func<T> create, Action<T>? onGet = null, Action<T>? onRelease = null) where T : class
{
    private readonly Stack<T> free = new();

    public int CountInactive => free.Count;
    public int CountAll { get; private set; }

    public T Get()
    {
        T item;
        if (free.Count > 0) item = free.Pop();
        else { item = create(); CountAll++; }
        onGet?.Invoke(item);
        return item;
    }

    public void Release(T item)
    {
        if (free.Contains(item)) return; // a double release must not hand one object out twice
        onRelease?.Invoke(item);
        free.Push(item);
    }

    public void Prewarm(int count)
    {
        for (var i = 0; i < count; i++) Release(Get());
    }
}

/// <summary>
/// A pool of objects built by a factory under a hidden holder: taken objects are activated under the
/// requested parent, released ones are deactivated and parked under the holder.
/// </summary>
public sealed class GameObjectPool
{
    private readonly ObjectPool<GameObject> pool;

    public GameObjectPool(GameObject holder, Func<GameObject, GameObject> factory)
    {
        Holder = holder;
        pool = new ObjectPool<GameObject>(
            () => factory(holder),
            onGet: null,
            onRelease: o =>
            {
                o.SetActive(false);
                o.SetParent(holder);
                o.Rect.KillTweens();
            });
    }

    public GameObject Holder { get; }
    public int CountInactive => pool.CountInactive;
    public int CountAll => pool.CountAll;

    public GameObject Get(GameObject parent)
    {
        var o = pool.Get();
        o.SetParent(parent);
        o.SetActive(true);
        return o;
    }

    public void Release(GameObject o) => pool.Release(o);
}
