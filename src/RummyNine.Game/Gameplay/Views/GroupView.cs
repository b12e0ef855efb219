using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Presentation;

namespace RummyNine.Game.Gameplay.Views;

/// <summary>
/// A group place on the table: a faint place marker, the faces of its cards (the table style, whose
/// index shows on the visible strip of overlapping cards) and the outline offered to a dragged card.
/// A tap on one of the match's groups opens its detailed view. A place built by <see cref="Build"/> shows the cells of
/// a table model's group instead (<see cref="Show"/>) and takes no input.
/// </summary>
public sealed class GroupView : Behaviour, IPointerClickHandler
{
    /// <summary>The match's group and groups (null for a place that shows a model's group).</summary>
    public CardsGroupHandler? group;
    public TableCardsGroupHandler? table;
    private Image marker = null!;
    private bool dirty = true;

    /// <summary>A shown-only place: the cards of the group it shows by cell (null: an empty place) and its cell objects.</summary>
    private Card?[]? shown;
    private readonly List<GameObject> cellObjects = new();

    public static GroupView Decorate(CardsGroupHandler group, TableCardsGroupHandler table)
    {
        var s = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        var o = group.GameObject;
        var view = o.AddComponent<GroupView>();
        view.group = group;
        view.table = table;
        // Added to the place itself: the place's children are its outline and cells, counted by position.
        view.marker = Ui.Image(o, s?.SeatPanel, new Color(255, 255, 255, 40), sliced: true, raycast: true);
        if (group.outline is { } outline) Ui.Image(outline, s?.Frame, TableArt.Highlight, sliced: true);
        for (var i = 1; i < o.Children.Count; i++) Ui.Image(o.Children[i], null);
        group.DisplayChanged += _ => view.dirty = true;
        return view;
    }

    /// <summary>Place <paramref name="index"/> of the layout, built as the match's places are, showing no group yet.</summary>
    public static GroupView Build(GameObject parent, TableLayout layout, int index)
    {
        var s = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        var o = GroupPlaceObjects.Build(parent, layout, index);
        var view = o.AddComponent<GroupView>();
        view.marker = Ui.Image(o, s?.SeatPanel, new Color(255, 255, 255, 40), sliced: true, raycast: false);
        if (o.Find("Outline") is { } outline) Ui.Image(outline, s?.Frame, TableArt.Highlight, sliced: true);
        var cells = index < layout.SequencePlaces ? 14 : 9;
        for (var i = 0; i < cells; i++)
        {
            var cell = o.Find("Cell" + i)!;
            Ui.Image(cell, null);
            view.cellObjects.Add(cell);
        }
        return view;
    }

    /// <summary>Shows a group's cards by cell (null: the place is empty). The list is copied, its cards are not changed.</summary>
    public void Show(IReadOnlyList<Card?>? cells)
    {
        shown = cells?.ToArray();
        dirty = true;
    }

    /// <summary>The card drawn in a cell of a shown-only place (null: none).</summary>
    public Card? ShownCard(int cell) => shown is not null && cell < shown.Length ? shown[cell] : null;

    public void OnPointerClick(PointerEventData e)
    {
        if (group is not null) table?.OnClickGroupButton(group.groupIndex);
    }

    protected override void LateUpdate()
    {
        if (!dirty) return;
        dirty = false;
        var s = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        if (group is null)
        {
            ShowModel(s);
            return;
        }
        marker.Color = group.isActive ? new Color(255, 255, 255, 25) : new Color(255, 255, 255, 40);
        if (s is null || group.cards is null) return;
        foreach (var cell in group.cards)
        {
            if (cell.card is null) continue;
            var img = cell.transform.GetComponent<Image>() ?? Ui.Image(cell.transform, null);
            img.Sprite = s.GetCard(cell.card, false, forTable: true);
        }
    }

    private void ShowModel(SpritesManager? s)
    {
        marker.Color = shown is not null ? new Color(255, 255, 255, 25) : new Color(255, 255, 255, 40);
        for (var i = 0; i < cellObjects.Count; i++)
        {
            var card = ShownCard(i);
            cellObjects[i].SetActive(card is not null);
            if (card is not null && s is not null) cellObjects[i].GetComponent<Image>()!.Sprite = s.GetCard(card, false, forTable: true);
        }
    }
}
