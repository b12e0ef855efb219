using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Match;

namespace RummyNine.Game.Gameplay.Hand;

/// <summary>
/// The local hand's row of card views and the pool they come from. The row's children in order are
/// the hand as shown; views go back to the pool, hidden, when their card leaves the hand.
/// </summary>
public sealed class HandCardsHolder : Behaviour
{
    private GameObjectPool? pool;
    private int created;

    /// <summary>The row the views are laid out in (the hand's holder).</summary>
    public GameObject Row { get; private set; } = null!;

    /// <summary>Where returned views wait.</summary>
    public GameObject PoolHolder { get; private set; } = null!;

    /// <summary>Keeps the place of a card that is being taken from a pile.</summary>
    public GameObject PlaceHolder { get; private set; } = null!;

    /// <summary>Card width and gap of the plain layout.</summary>
    public float cardWidth = 78f, cardHeight = 118f, spacing = -18f;

    private MatchManager? match;

    /// <summary>Called for every new view, so the table's look can add its widgets.</summary>
    public Action<CardHandler>? OnViewCreated { get; set; }

    /// <summary>Raised when the placeholder takes a dragged card's face (the look shows it).</summary>
    public event Action<CardHandler>? PlaceHolderShows;

    internal void RaisePlaceHolderShows(CardHandler view) => PlaceHolderShows?.Invoke(view);

    /// <summary>The placeholder was put at the end of the row: the row's view puts it at its slot at once.</summary>
    public event Action? PlaceHolderAtEnd;

    /// <summary>
    /// Shows the placeholder last in the row, where a card taken from a pile goes, already at its slot: a card taken
    /// by a quick tap flies to it before the row would have glided it there.
    /// </summary>
    public void ShowPlaceHolderAtEnd()
    {
        PlaceHolder.SetParent(Row);
        PlaceHolder.SetAsLastSibling();
        PlaceHolder.SetActive(true);
        PlaceHolderAtEnd?.Invoke();
    }

    protected override void Awake()
    {
        Row = GameObject.Find("Row") ?? new GameObject("Row", GameObject);
        PoolHolder = GameObject.Find("Pool") ?? new GameObject("Pool", GameObject);
        PoolHolder.SetActive(false);
        PlaceHolder = GameObject.Find("PlaceHolder") ?? new GameObject("PlaceHolder", GameObject);
        PlaceHolder.SetActive(false);
        pool = new GameObjectPool(PoolHolder, holder =>
        {
            var o = new GameObject($"HandCard{created++}", holder);
            o.Rect.SizeDelta = new System.Numerics.Vector2(cardWidth, cardHeight);
            var view = o.AddComponent<CardHandler>();
            OnViewCreated?.Invoke(view);
            return o;
        });
    }

    /// <summary>Shows <paramref name="m"/>'s selection on the hand's views from now on.</summary>
    public void Follow(MatchManager m)
    {
        if (match is not null) match.SelectionChanged -= ShowSelection;
        match = m;
        m.SelectionChanged += ShowSelection;
        ShowSelection();
    }

    protected override void OnDestroy()
    {
        if (match is not null) match.SelectionChanged -= ShowSelection;
    }

    private void ShowSelection()
    {
        foreach (var view in Views) view.SetOrderNumber(match!.SelectionOrder(view.card));
    }

    /// <summary>The views of the hand in row order.</summary>
    public List<CardHandler> Views
    {
        get
        {
            var list = new List<CardHandler>();
            foreach (var child in Row.Children)
                if (child.GetComponent<CardHandler>() is { } v) list.Add(v);
            return list;
        }
    }

    /// <summary>A view from the pool showing <paramref name="card"/>, unraised, put last in the row.</summary>
    public CardHandler Take(Card card, bool visible)
    {
        var o = pool!.Get(Row);
        o.SetAsLastSibling();
        var view = o.GetComponent<CardHandler>()!;
        view.isFromDiscardedPile = false;
        view.isDragged = view.isDragging = view.isDiscarded = false;
        view.SetCard(card);
        view.SetOrderNumber(match?.SelectionOrder(card) ?? 0);
        o.SetActive(visible);
        Layout();
        return view;
    }

    public void Release(CardHandler view)
    {
        view.Lower();
        pool!.Release(view.GameObject);
        Layout();
    }

    /// <summary>Moves a card to another place in the row, as a drag along the hand does.</summary>
    public void MoveInRow(CardHandler view, int index)
    {
        if (view.GameObject.Parent != Row) return;
        view.GameObject.SetSiblingIndex(Math.Clamp(index, 0, Row.Children.Count - 1));
        Layout();
    }

    /// <summary>Lays the row out from the left, overlapping.</summary>
    public void Layout()
    {
        var x = 0f;
        foreach (var child in Row.Children)
        {
            child.Rect.Place(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(x, 0), new System.Numerics.Vector2(cardWidth, cardHeight), System.Numerics.Vector2.Zero);
            x += cardWidth + spacing;
        }
    }
}
