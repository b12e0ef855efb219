namespace RummyNine.Engine.UI.Animation;

/// <summary>
/// A pool of list items (room tiles, player tiles, notification tiles). Idle items wait inactive under
/// <see cref="availableContainer"/>; handed-out items move under <see cref="usedContainer"/> when there is one.
/// </summary>
public sealed class PoolController : Behaviour
{
    /// <summary>Builds one new item under the given parent (the scene is built in code, so the template is a builder).</summary>
    public Func<GameObject, GameObject> itemTemplate = parent => new GameObject("Item", parent);
    public GameObject? availableContainer;
    public GameObject? usedContainer;
    public int newObjectsCount;
    public string newObjectName = "Item";
    public int newObjectNumber;
    public bool isStarted;

    private readonly List<GameObject> idle = new();

    private GameObject Idle => availableContainer ?? GameObject;

    private void EnsureStarted()
    {
        if (isStarted) return;
        isStarted = true;
        for (var i = 0; i < newObjectsCount; i++) idle.Add(Make());
    }

    /// <summary>An idle item, inactive: the caller places and shows it.</summary>
    public GameObject Get()
    {
        EnsureStarted();
        if (idle.Count == 0) idle.Add(Make());
        var item = idle[^1];
        idle.RemoveAt(idle.Count - 1);
        if (usedContainer is not null) item.SetParent(usedContainer);
        return item;
    }

    /// <summary>Hides an item and puts it back with the idle ones.</summary>
    public void Restore(GameObject item)
    {
        item.SetActive(false);
        item.SetParent(Idle);
        if (!idle.Contains(item)) idle.Add(item);
    }

    private GameObject Make()
    {
        var item = itemTemplate(Idle);
        item.SetActive(false);
        item.Name = newObjectName + newObjectNumber++;
        return item;
    }
}
