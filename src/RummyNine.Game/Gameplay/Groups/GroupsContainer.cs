using RummyNine.Engine;

namespace RummyNine.Game.Gameplay.Groups;

/// <summary>
/// The group places of one table size: the sequence places first, the set places from
/// <see cref="setOffset"/> on, and the next free place of each kind.
/// </summary>
public sealed class GroupsContainer : Behaviour
{
    public List<CardsGroupHandler> groups = new();
    public int setOffset;
    public int sequenceIndex;
    public int setIndex;
    public List<CardsGroupHandler> activeGroups = new();

    public void UpdateActiveGroups()
    {
        activeGroups.Clear();
        foreach (var g in groups) if (g.isActive) activeGroups.Add(g);
    }

    public int SequenceCapacity => setOffset;

    public int SetCapacity => groups.Count - setOffset;
}
