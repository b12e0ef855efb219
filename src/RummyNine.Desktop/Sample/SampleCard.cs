using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;

namespace RummyNine.Desktop.Sample;

/// <summary>A card of the sample: dragged to move, tapped to raise; dropped on the pile it stays there.</summary>
internal sealed class SampleCard : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    private Vector2 grabOffset;
    private bool dragged, raised;

    public Vector2 Home { get; set; }
    public GameObject? Pile { get; set; }

    public void OnBeginDrag(PointerEventData e)
    {
        dragged = true;
        Rect.KillTweens();
        GameObject.SetAsLastSibling();
        grabOffset = Rect.WorldPosition - e.Position;
        Rect.TweenScale(new Vector2(1.08f), 0.1f);
    }

    public void OnDrag(PointerEventData e) => Rect.WorldPosition = e.Position + grabOffset;

    public void OnEndDrag(PointerEventData e)
    {
        Rect.TweenScale(Vector2.One, 0.1f);
        var onPile = Pile is not null && (e.ObjectUnderPointer == Pile || e.ObjectUnderPointer?.Parent == Pile);
        if (onPile) Rect.TweenWorldPosition(Pile!.Rect.WorldPosition, 0.2f);
    }

    public void OnPointerClick(PointerEventData e)
    {
        // A drag ends with a click on the same card; only a tap raises it.
        if (dragged) { dragged = false; return; }
        raised = !raised;
        Rect.TweenAnchoredPosition(Rect.AnchoredPosition + new Vector2(0, raised ? -30 : 30), 0.15f);
    }

    /// <summary>Flies back to its place in the row.</summary>
    public void ReturnHome(float delay)
    {
        raised = false;
        Rect.KillTweens();
        Rect.TweenAnchoredPosition(Home, 0.35f).SetDelay(delay).SetEase(Ease.OutBack);
    }
}
