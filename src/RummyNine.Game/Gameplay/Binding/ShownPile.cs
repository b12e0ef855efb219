using RummyNine.Game.Gameplay.Views;

namespace RummyNine.Game.Gameplay.Binding;

/// <summary>A pile view's display taken from a <see cref="TablePicture"/>: the stock's count, the discard pile's top card.</summary>
public sealed class ShownPile : IPileDisplay
{
    /// <summary>The stock shows a back; any card stands for it.</summary>
    private static readonly Card Back = new("Joker", Card.Suites.JOKER, 0);

    public Card? ShownTopCard { get; private set; }

    public Card? ShownSecondCard => null;

    public int Count { get; private set; }

    public void ShowStock(int count)
    {
        Count = count;
        ShownTopCard = count > 0 ? Back : null;
    }

    public void ShowDiscard(int count, Card? top)
    {
        Count = count;
        ShownTopCard = top;
    }
}
