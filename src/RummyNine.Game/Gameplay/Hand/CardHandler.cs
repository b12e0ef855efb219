using System.Numerics;
using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Match;

namespace RummyNine.Game.Gameplay.Hand;

/// <summary>
/// One card of the local hand: the card shown, its selection (with the selection-order badge) and
/// the marks the turn rules read. Dragging along the row and onto the piles and groups lives in the
/// table's look (another partial file of this class).
/// </summary>
public sealed partial class CardHandler : Behaviour
{
    /// <summary>Where a selected card's face rises to: its top just under the hint line above the hand (the layout's selected rise).</summary>
    public static readonly Vector2 higlightedPos = new(0, -44);

    public Card? card;
    public bool isDragable = true;
    public bool isFromDiscardedPile;
    public bool isDragged;
    public bool isDragging;
    public bool isDiscarded;
    public bool isLogsActive = true;

    /// <summary>The card's place in the match's selection, shown on its badge (0: not selected).</summary>
    public int OrderNumber { get; private set; }

    /// <summary>The card is in the match's selection (the view shows it raised).</summary>
    public bool isSelected => OrderNumber > 0;

    /// <summary>The frame around a card just taken from the discard pile.</summary>
    public bool IsHighlightFrameShown { get; private set; }

    /// <summary>The face is raised (selected).</summary>
    public Vector2 FaceOffset { get; private set; }

    /// <summary>Raised whenever what the view shows changes, so a drawn face can refresh.</summary>
    public event Action<CardHandler>? Changed;

    public void SetCard(Card newCard)
    {
        card = newCard;
        IsHighlightFrameShown = false;
        Changed?.Invoke(this);
    }

    /// <summary>Adds the card to the match's selection or takes it out; the hand shows the change.</summary>
    public void HighlightCard(bool select)
    {
        if (MatchManager.HasInstance) MatchManager.Instance.AddInSelectedCards(select, this);
        else SetOrderNumber(select ? 1 : 0);
    }

    /// <summary>Shows the card unselected, as a view fresh from the pool is.</summary>
    public void Lower() => SetOrderNumber(0);

    /// <summary>Shows the card's place in the selection: raised with its number on the badge, or lowered for 0.</summary>
    public void SetOrderNumber(int order)
    {
        OrderNumber = order;
        FaceOffset = order > 0 ? higlightedPos : Vector2.Zero;
        Changed?.Invoke(this);
    }

    public void HighLightCardBounder(bool active)
    {
        IsHighlightFrameShown = active;
        Changed?.Invoke(this);
    }

    /// <summary>A tap on the card: toggles the selection when the card reacts.</summary>
    public void OnClickCardButton()
    {
        if (!isDragable || isDragged) return;
        Managers.LogManager.Log("Clicked", !isLogsActive);
        HighlightCard(!isSelected);
    }

    public override string ToString() => $"{Name}: {card}";
}
