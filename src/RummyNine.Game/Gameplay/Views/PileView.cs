using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Gameplay.Piles;
using RummyNine.Game.Presentation;

namespace RummyNine.Game.Gameplay.Views;

/// <summary>
/// A pile on the table: the stock as a stack of backs whose edge grows with the count, the discard
/// pile face up with the card beneath shown while the top one is dragged, and the drop outline.
/// A press, drag and release on the match's pile is the local player's take. It draws what its
/// <see cref="display"/> says: the match's pile handler, or a table model's pile (<see cref="Build"/>), which
/// only shows and takes no input.
/// </summary>
public sealed class PileView : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The match's pile (null for a pile that only shows a model's).</summary>
    public CardsPileHandler? pile;
    public IPileDisplay display = null!;
    public bool isDiscardPile;
    public Image top = null!;
    public Image? second;
    public Text? countTxt;

    /// <summary>A shown-only pile sets its images' visibility itself (the match's pile handler does it for its own).</summary>
    private readonly List<GameObject> stacks = new();
    private bool ownsVisibility;
    private bool dirty = true;
    private int restoreIndex = -1;

    public static PileView Decorate(CardsPileHandler pile)
    {
        var view = pile.GameObject.AddComponent<PileView>();
        view.pile = pile;
        view.display = pile;
        view.isDiscardPile = pile.isDiscardedPile;
        view.Dress(pile.cardOnTop, pile.secondCard, pile.outline, pile.stackImages);
        pile.DisplayChanged += _ => view.dirty = true;
        return view;
    }

    /// <summary>
    /// A pile that shows <paramref name="display"/> on the table's own objects (built like the match's piles); call
    /// <see cref="Refresh"/> when it changes.
    /// </summary>
    public static PileView Build(GameObject parent, string name, RectF rect, bool discard, IPileDisplay display)
    {
        var parts = PileObjects.Build(parent, name, rect, discard);
        var view = parts.Pile.AddComponent<PileView>();
        view.display = display;
        view.isDiscardPile = discard;
        view.ownsVisibility = true;
        view.Dress(parts.CardOnTop, parts.SecondCard, parts.Outline, parts.Stack);
        return view;
    }

    public void Refresh() => dirty = true;

    private void Dress(GameObject? topObject, GameObject? secondObject, GameObject? outline, IReadOnlyList<GameObject> stackImages)
    {
        var s = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        var o = GameObject;
        var size = o.Rect.Size;
        // The pile's place: a faint card outline, also the target of presses when the pile is empty.
        Ui.Image(o, s?.SeatPanel, new Color(255, 255, 255, 90), sliced: true, raycast: true);
        if (topObject is not null) top = Ui.Image(topObject, s?.GetCard(null, true));
        if (secondObject is not null) second = Ui.Image(secondObject, null);
        if (outline is not null) Ui.Image(outline, s?.Frame, TableArt.Highlight, sliced: true);
        foreach (var stack in stackImages) Ui.Image(stack, s?.StackEdge);
        stacks.AddRange(stackImages);
        if (!isDiscardPile)
        {
            var badge = Ui.Image(o, "CountBg", new RectF(size.X - 22, -12, 34, 34), s?.Disc, new Color(20, 20, 24, 220));
            countTxt = Ui.Label(badge.GameObject, "Count", new RectF(0, 0, 34, 34), "", 16, Color.White, TextAlignment.Center, true);
        }
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (pile is null) return;
        pile.OnPointerDown();
        if (!pile.isDragging) return;
        // Lifted above the groups and the hand while it follows the pointer.
        restoreIndex = GameObject.SiblingIndex;
        GameObject.SetAsLastSibling();
        dirty = true;
    }

    public void OnDrag(PointerEventData e) => pile?.OnDrag(e.Delta);

    /// <summary>
    /// Every release reaches the pile, a refused press included: the release is where the refusal
    /// is explained (not the player's turn, the tutorial's closed discard pile).
    /// </summary>
    public void OnPointerUp(PointerEventData e)
    {
        if (pile is null) return;
        pile.OnClick();
        if (restoreIndex >= 0) GameObject.SetSiblingIndex(restoreIndex);
        restoreIndex = -1;
        dirty = true;
    }

    protected override void LateUpdate()
    {
        if (!dirty) return;
        dirty = false;
        if (ownsVisibility)
        {
            top?.GameObject.SetActive(display.ShownTopCard is not null);
            second?.GameObject.SetActive(display.ShownSecondCard is not null);
            for (var i = 0; i < stacks.Count; i++) stacks[i].SetActive(i < display.Count);
        }
        if (countTxt is not null)
        {
            countTxt.Content = display.Count.ToString();
            countTxt.GameObject.Parent!.SetActive(display.Count > 0);
        }
        var s = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        if (s is null) return;
        if (top is not null && display.ShownTopCard is { } card) top.Sprite = s.GetCard(card, !isDiscardPile);
        if (second is not null && display.ShownSecondCard is { } under) second.Sprite = s.GetCard(under, false);
    }
}
