namespace RummyNine.Game.Cards;

/// <summary>The meld rules of the current scene's card manager, for code that holds a card and no rules object.</summary>
public static class CardSceneRules
{
    /// <summary>Resolves the card from its neighbours with the rules of the current scene's card manager.</summary>
    public static void SetInfo(this Card card, IReadOnlyList<Card> cards, int nextIndex, int prevIndex, bool forceUpdate = false) =>
        CardsManager.Instance.Rules.SetInfo(card, cards, nextIndex, prevIndex, forceUpdate);
}
