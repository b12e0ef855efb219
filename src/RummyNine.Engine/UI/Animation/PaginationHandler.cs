using System.Numerics;

namespace RummyNine.Engine.UI.Animation;

/// <summary>The page indicator: one scale-animated mark per page, each in its own slot; the current one is large.</summary>
public sealed class PaginationHandler : Behaviour
{
    public List<ScaleTweenHandler> pageBtns = new();

    /// <summary>The small and the large scale of a mark.</summary>
    public Vector2 sacles = new(0.6f, 1f);

    public int currentPage, prevPage;

    /// <summary>Raised with the new page index.</summary>
    public event Action<int>? onStateChange;

    public void SetPagesCount(int count, int firstPageIndex)
    {
        for (var i = 0; i < pageBtns.Count; i++)
        {
            pageBtns[i].GameObject.Parent?.SetActive(i < count);
            // Every page's mark shows, small; the current one grows.
            pageBtns[i].NoAnimation(true, sacles.X);
        }
        if (count > 0) OnClickPage(firstPageIndex);
    }

    public void OnClickPage(int newPage)
    {
        if (newPage < 0 || newPage >= pageBtns.Count) return;
        prevPage = currentPage;
        currentPage = newPage;
        if (prevPage != newPage && prevPage < pageBtns.Count) pageBtns[prevPage].Animate(false, sacles.Y, sacles.X);
        pageBtns[newPage].Animate(true, sacles.X, sacles.Y);
        onStateChange?.Invoke(newPage);
    }
}
