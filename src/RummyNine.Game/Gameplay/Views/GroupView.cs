using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Presentation;

namespace RummyNine.Game.Gameplay.Views;

/// <summary>
/// A group place on the table: a faint place marker, the faces of its cards (the table style, whose
/// index shows on the visible strip of overlapping cards) and the outline offered to a dragged card.
/// A tap on a group opens its detailed view.
/// </summary>
public sealed class GroupView : Behaviour, IPointerClickHandler
{
    public CardsGroupHandler group = null!;
    public TableCardsGroupHandler table = null!;
    private Image marker = null!;
    private bool dirty = true;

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

    public void OnPointerClick(PointerEventData e) => table.OnClickGroupButton(group.groupIndex);

    protected override void LateUpdate()
    {
        if (!dirty) return;
        dirty = false;
        var s = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        marker.Color = group.isActive ? new Color(255, 255, 255, 25) : new Color(255, 255, 255, 40);
        if (s is null || group.cards is null) return;
        foreach (var cell in group.cards)
        {
            if (cell.card is null) continue;
            var img = cell.transform.GetComponent<Image>() ?? Ui.Image(cell.transform, null);
            img.Sprite = s.GetCard(cell.card, false, forTable: true);
        }
    }
}
