using System.Collections;
using System.Numerics;

namespace RummyNine.Engine.UI.Animation;

/// <summary>
/// A set of pages that slide: a higher page comes in from the right (or from below) while the old one leaves the other
/// way, and a lower page the reverse. An attached pagination follows the sub-pages of the page shown.
/// </summary>
public sealed class PageHandler : Behaviour
{
    public enum AnimationType { Vertical = 0, Horizontal = 1 }

    /// <summary>The pages, each moved by its own position animation.</summary>
    public List<PositionTweenHandler> pages = new();
    public AnimationType animationType = AnimationType.Horizontal;
    public int currentPage, prevPage;
    public PaginationHandler? pagination;

    /// <summary>The slide vectors: minus the width across, the height down; computed when the handler is enabled.</summary>
    public Vector2 left, up;

    private Routine? change;

    protected internal override void OnEnable()
    {
        left = new Vector2(-Rect.Size.X, 0);
        up = new Vector2(0, Rect.Size.Y);
    }

    public void SelectPage(int newPage)
    {
        if (newPage == currentPage || newPage < 0 || newPage >= pages.Count) return;
        prevPage = currentPage;
        currentPage = newPage;
        StopRoutine(change);
        change = StartRoutine(Change());
    }

    /// <summary>Selects a page inside the current page (its own page handler).</summary>
    public void SelectSubPage(int index) => pages[currentPage].GetComponent<PageHandler>()?.SelectPage(index);

    private IEnumerator Change()
    {
        var p = animationType == AnimationType.Horizontal ? left : up;
        if (currentPage < prevPage) p = -p;
        var next = pages[currentPage];
        var old = pages[prevPage];
        next.GameObject.SetActive(true);
        next.Animate(Vector2.Zero, -p);
        yield return old.Animate(p, Vector2.Zero);
        old.GameObject.SetActive(false);
        pagination?.SetPagesCount(next.GetComponent<PageHandler>()?.pages.Count ?? 0, 0);
    }
}
