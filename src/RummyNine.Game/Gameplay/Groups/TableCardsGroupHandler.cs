using System.Collections;
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;

namespace RummyNine.Game.Gameplay.Groups;

/// <summary>
/// The groups on the table: the layout of places for the table size, the next free place of each kind,
/// opening new groups and offering cards to the groups already there.
/// </summary>
public sealed class TableCardsGroupHandler : Behaviour
{
    public List<GroupsContainer> containers = new();
    public int containerIndex;
    public bool isLogsActive = true;

    /// <summary>Opens the group's detail view (the gameplay screen supplies it).</summary>
    public Action<CardsGroupHandler>? OpenGroupView { get; set; }

    public GroupsContainer Current => containers[Math.Clamp(containerIndex, 0, containers.Count - 1)];

    /// <summary>Selects the layout for the table size (2 to 6 seats).</summary>
    public void SetGroupsContainer(int numberOfPlayer)
    {
        containerIndex = Math.Clamp(numberOfPlayer - 2, 0, containers.Count - 1);
        for (var i = 0; i < containers.Count; i++) containers[i].GameObject.SetActive(i == containerIndex);
    }

    public int GetCurrentIndex(CardsGroupHandler.Type type) =>
        type == CardsGroupHandler.Type.Sequence ? Current.sequenceIndex : Current.setIndex;

    public void SetGroupIndex(CardsGroupHandler.Type type, int index)
    {
        if (type == CardsGroupHandler.Type.Sequence) SetSeqIndex(index);
        else SetSetIndex(index);
    }

    public void SetSeqIndex(int index) => Current.sequenceIndex = index;

    public void SetSetIndex(int index) => Current.setIndex = index;

    public int GetSeqCount() => Current.sequenceIndex;

    public int GetSetCount() => Current.setIndex - Current.setOffset;

    /// <summary>A new group of this kind still finds a free place in the layout.</summary>
    public bool HasFreeGroup(CardsGroupHandler.Type type) => type == CardsGroupHandler.Type.Sequence
        ? Current.sequenceIndex < Current.setOffset
        : Current.setIndex < Current.groups.Count;

    public CardsGroupHandler? GetGroup(int index) =>
        index >= 0 && index < Current.groups.Count ? Current.groups[index] : null;

    /// <summary>Where a new group of this kind flies to.</summary>
    public Vector2 CurrentGroupPosition(CardsGroupHandler.Type type) =>
        GetGroup(GetCurrentIndex(type))?.Rect.WorldPosition ?? Rect.WorldPosition;

    /// <summary>Opens a new group in place <paramref name="groupIndex"/> (-1: the current index of the kind).</summary>
    public void AddNewGroup(CardsGroupHandler.Type groupType, List<Card> cards, int[]? indeces, int groupIndex)
    {
        if (groupIndex == -1) groupIndex = GetCurrentIndex(groupType);
        var group = GetGroup(groupIndex);
        if (group is null)
        {
            LogManager.LogError($"No group place {groupIndex} for a new {groupType}", !isLogsActive);
            return;
        }
        MatchManager.Instance.Sounds.Play(MatchSoundNames.MeldingCard);
        group.AddCardsBroadCaster(cards, indeces, true);
        group.isActive = true;
    }

    /// <summary>The active places of the kind, in place order, up to the current index.</summary>
    public IEnumerable<CardsGroupHandler> GroupsOfType(CardsGroupHandler.Type type)
    {
        var c = Current;
        var (from, to) = type == CardsGroupHandler.Type.Sequence ? (0, c.sequenceIndex) : (c.setOffset, c.setIndex);
        for (var i = from; i < to && i < c.groups.Count; i++) yield return c.groups[i];
    }

    /// <summary>
    /// Offers the cards to each group of the kind, one place per frame, and stops at the first that
    /// accepts. <see cref="MatchManager.MeldSuccess"/> is set afterwards exactly when one accepted.
    /// </summary>
    public IEnumerator CanMeldInPresentGroup(CardsGroupHandler.Type type, List<Card> cards, bool switchJoker, bool validateOnly)
    {
        MatchManager.MeldSuccess = null;
        foreach (var group in GroupsOfType(type).ToList())
        {
            if (group.AddCards(cards, switchJoker, validateOnly)) yield break;
            yield return null;
        }
    }

    /// <summary>The same offer made at once; returns the accepting group or null.</summary>
    public CardsGroupHandler? MeldInPresentGroupNow(CardsGroupHandler.Type type, List<Card> cards, bool switchJoker, bool validateOnly)
    {
        MatchManager.MeldSuccess = null;
        foreach (var group in GroupsOfType(type).ToList())
            if (group.AddCards(cards, switchJoker, validateOnly)) return group;
        return null;
    }

    public List<CardsGroupHandler> GetActiveGroups() => Current.activeGroups;

    /// <summary>The groups lying on the table now, in place order (sequences, then sets).</summary>
    public IEnumerable<CardsGroupHandler> GroupsOnTable() => Current.groups.Where(g => g.isActive);

    /// <summary>A group's place number (what a tap on it reports), or -1.</summary>
    public int IndexOf(CardsGroupHandler group) => Current.groups.IndexOf(group);

    public void SetActiveGroups() => Current.UpdateActiveGroups();

    public void EnableGroups(bool enable, IReadOnlyList<int>? indeces)
    {
        var groups = Current.groups;
        if (indeces is null || indeces.Count == 0) foreach (var g in groups) g.isClickable = enable;
        else foreach (var i in indeces) if (i >= 0 && i < groups.Count) groups[i].isClickable = enable;
    }

    public void OnClickGroupButton(int index)
    {
        LogManager.Log("Playing group", !isLogsActive);
        LogManager.Log("containerIndex", !isLogsActive);
        var group = GetGroup(index);
        LogManager.Log($"OnClickGroupButton: {index} {group?.isActive} {group?.isClickable}", !isLogsActive);
        if (group is null || !group.isActive || !group.isClickable) return;
        var m = MatchManager.Instance;
        if (m.Hooks.Tutorial is { HasPendingTask: true } tutorial) tutorial.PerformTask();
        OpenGroupView?.Invoke(group);
    }

    /// <summary>Empties the places in use (or every place with <paramref name="deepClean"/>) and resets the indexes.</summary>
    public void CleanData(bool deepClean)
    {
        var c = Current;
        if (deepClean)
        {
            foreach (var container in containers)
            {
                foreach (var g in container.groups) g.Clear(true);
                container.sequenceIndex = 0;
                container.setIndex = container.setOffset;
                container.UpdateActiveGroups();
            }
            return;
        }
        for (var i = 0; i < c.sequenceIndex && i < c.groups.Count; i++) c.groups[i].Clear(true);
        for (var i = c.setOffset; i < c.setIndex && i < c.groups.Count; i++) c.groups[i].Clear(true);
        c.sequenceIndex = 0;
        c.setIndex = c.setOffset;
        c.UpdateActiveGroups();
    }

    /// <summary>Every card lying on the table in the current layout.</summary>
    public IEnumerable<Card> AllTableCards() => Current.groups.Where(g => g.isActive).SelectMany(g => g.SimpleCards);
}
