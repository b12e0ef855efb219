using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Hand;

namespace RummyNine.Game.Match;

/// <summary>
/// The local player's selection: the ids of the chosen hand cards in the order they were chosen. The hand's
/// views show it (raised, with their place in the order) by following <see cref="SelectionChanged"/>.
/// </summary>
public sealed partial class MatchManager
{
    private List<int> selection = new();

    /// <summary>The selected cards' ids (<see cref="CardIds"/>), first chosen first.</summary>
    public IReadOnlyList<int> selectedCards => selection;

    /// <summary>The numbers the selection names the local hand's cards by.</summary>
    public HandCardIds CardIds { get; } = new();

    /// <summary>Raised whenever the selection changes.</summary>
    public event Action? SelectionChanged;

    /// <summary>Adding: the new number of selected cards. Removing: -1.</summary>
    public int AddInSelectedCards(bool add, CardHandler card) => card.card is null ? -1 : AddInSelectedCards(add, card.card);

    /// <summary>Adding: the new number of selected cards. Removing: -1 (the later cards move up the order).</summary>
    public int AddInSelectedCards(bool add, Card card)
    {
        var id = CardIds.IdOf(card);
        var at = selection.IndexOf(id);
        if (add)
        {
            if (at >= 0) return at + 1;
            selection.Add(id);
            SelectionChanged?.Invoke();
            return selection.Count;
        }
        if (at < 0) return -1;
        selection.RemoveAt(at);
        SelectionChanged?.Invoke();
        return -1;
    }

    /// <summary>The card's place in the selection, counted from 1; 0 when it is not selected.</summary>
    public int SelectionOrder(Card? card) => card is null ? 0 : selection.IndexOf(CardIds.IdOf(card)) + 1;

    public bool IsSelected(Card? card) => SelectionOrder(card) > 0;

    /// <summary>The selected cards in selection order.</summary>
    public List<Card> SelectedCards()
    {
        var cards = new List<Card>(selection.Count);
        foreach (var id in selection)
            if (CardIds.CardOf(id) is { } card) cards.Add(card);
        return cards;
    }

    /// <summary>The hand views of the selected cards, in selection order.</summary>
    public List<CardHandler> SelectedViews()
    {
        var views = HandCards.Views;
        var chosen = new List<CardHandler>(selection.Count);
        foreach (var card in SelectedCards())
            if (views.Find(v => ReferenceEquals(v.card, card)) is { } view) chosen.Add(view);
        return chosen;
    }

    /// <summary>Empties the selection and forgets the newest taken card.</summary>
    public void ClearSelectedCards()
    {
        DropSelection();
        turnSettings.ForgetNewest();
    }

    /// <summary>Empties the selection, keeping the newest taken card.</summary>
    public void DropSelection()
    {
        if (selection.Count == 0) return;
        selection.Clear();
        SelectionChanged?.Invoke();
    }

    /// <summary>A new hand, or none: the selection is empty and the hand's cards are numbered afresh.</summary>
    private void ForgetHandCards()
    {
        ClearSelectedCards();
        CardIds.Clear();
    }

    /// <summary>
    /// Runs <paramref name="check"/> as if only <paramref name="card"/> were selected (the turn rules read the
    /// selection), without changing what the hand shows.
    /// </summary>
    private T AsIfOnlySelected<T>(Card card, Func<T> check)
    {
        var saved = selection;
        selection = new List<int> { CardIds.IdOf(card) };
        try
        {
            return check();
        }
        finally
        {
            selection = saved;
        }
    }

    /// <summary>Takes the selected cards out of the local hand in one step and returns their views to the pool.</summary>
    public void RemoveSelectedFromHand()
    {
        var views = SelectedViews();
        var cards = new List<Card>();
        foreach (var v in views) cards.Add(v.card!);
        var me = MyPlayer;
        me.AddCardsInHand(false, cards, false, false, false, me.ID);
        foreach (var v in views) HandCards.Release(v);
    }
}
