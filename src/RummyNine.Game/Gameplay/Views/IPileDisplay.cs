namespace RummyNine.Game.Gameplay.Views;

/// <summary>What a pile view draws: the top card, the card under it while the top one is dragged, and the count.</summary>
public interface IPileDisplay
{
    /// <summary>The card the top image shows (null: the pile is empty).</summary>
    Card? ShownTopCard { get; }

    /// <summary>The card shown under the top one while it is dragged (null: none).</summary>
    Card? ShownSecondCard { get; }

    int Count { get; }
}
