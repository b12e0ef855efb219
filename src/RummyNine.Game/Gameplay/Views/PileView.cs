using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Gameplay.Piles;
using RummyNine.Game.Presentation;

namespace RummyNine.Game.Gameplay.Views;

/// <summary>
/// A pile on the table: the stock as a stack of backs whose edge grows with the count, the discard
/// pile face up with the card beneath shown while the top one is dragged, and the drop outline.
/// A press, drag and release on the pile is the local player's take.
/// </summary>
public sealed class PileView : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public CardsPileHandler pile = null!;
    public Image top = null!;
    public Image? second;
    public Text? countTxt;
    private bool dirty = true;
    private int restoreIndex = -1;

    public static PileView Decorate(CardsPileHandler pile)
    {
        var s = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        var o = pile.GameObject;
        var view = o.AddComponent<PileView>();
        view.pile = pile;
        var size = o.Rect.Size;
        // The pile's place: a faint card outline, also the target of presses when the pile is empty.
        Ui.Image(o, s?.SeatPanel, new Color(255, 255, 255, 90), sliced: true, raycast: true);
        if (pile.cardOnTop is { } topObject)
        {
            view.top = Ui.Image(topObject, s?.GetCard(null, true));
        }
        if (pile.secondCard is { } secondObject) view.second = Ui.Image(secondObject, null);
        if (pile.outline is { } outline) Ui.Image(outline, s?.Frame, TableArt.Highlight, sliced: true);
        foreach (var stack in pile.stackImages) Ui.Image(stack, s?.StackEdge);
        if (!pile.isDiscardedPile)
        {
            var badge = Ui.Image(o, "CountBg", new RectF(size.X - 22, -12, 34, 34), s?.Disc, new Color(20, 20, 24, 220));
            view.countTxt = Ui.Label(badge.GameObject, "Count", new RectF(0, 0, 34, 34), "", 16, Color.White, TextAlignment.Center, true);
        }
        pile.DisplayChanged += _ => view.dirty = true;
        return view;
    }

    public void OnPointerDown(PointerEventData e)
    {
        pile.OnPointerDown();
        if (!pile.isDragging) return;
        // Lifted above the groups and the hand while it follows the pointer.
        restoreIndex = GameObject.SiblingIndex;
        GameObject.SetAsLastSibling();
        dirty = true;
    }

    public void OnDrag(PointerEventData e) => pile.OnDrag(e.Delta);

    /// <summary>
    /// Every release reaches the pile, a refused press included: the release is where the refusal
    /// is explained (not the player's turn, the tutorial's closed discard pile).
    /// </summary>
    public void OnPointerUp(PointerEventData e)
    {
        pile.OnClick();
        if (restoreIndex >= 0) GameObject.SetSiblingIndex(restoreIndex);
        restoreIndex = -1;
        dirty = true;
    }

    protected override void LateUpdate()
    {
        if (!dirty) return;
        dirty = false;
        var s = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        if (s is null) return;
        if (top is not null && pile.ShownTopCard is { } card) top.Sprite = s.GetCard(card, !pile.isDiscardedPile);
        if (second is not null && pile.ShownSecondCard is { } under) second.Sprite = s.GetCard(under, false);
        if (countTxt is not null)
        {
            countTxt.Content = pile.Count.ToString();
            countTxt.GameObject.Parent!.SetActive(pile.Count > 0);
        }
    }
}
