/*
 * Dresses the dealing deck's objects with card backs and a count badge in Decorate, then copies
 * the handler's remaining count into the badge each frame while the deck is shown.
 */
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Gameplay.Cut;
using RummyNine.Game.Presentation;

namespace RummyNine.Game.Gameplay.Views;

/// <summary>The dealing deck: a stack of backs with the number of cards left, and the cards that fly from it.</summary>
public sealed class DealingDeckView : Behaviour
{
    public DealingCardsHandler deck = null!;
    public Text count = null!;

    public static DealingDeckView Decorate(DealingCardsHandler deck)
    {
        var s = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        var view = deck.GameObject.AddComponent<DealingDeckView>();
        view.deck = deck;
        var d = deck.Deck;
        var size = d.Rect.Size;
        Ui.Image(d, "Edge", new RectF(-4, -4, size.X, size.Y), s?.StackEdge);
        Ui.Image(d, "Top", new RectF(0, 0, size.X, size.Y), s?.GetCard(null, true));
        // The badge overhangs the corner evenly: it starts 22 inside the right edge and is 34
        // wide, so 12 stick out, matching the -12 offset in y.
        var badge = Ui.Image(d, "CountBg", new RectF(size.X - 22, -12, 34, 34), s?.Disc, new Color(20, 20, 24, 220));
        view.count = Ui.Label(badge.GameObject, "Count", new RectF(0, 0, 34, 34), "", 16, Color.White, TextAlignment.Center, true);
        // Backs go only to the cards in the list at this moment, so the handler's animating cards
        // must exist before Decorate is called.
        foreach (var card in deck.animatingCards) Ui.Image(card, s?.GetCard(null, true));
        return view;
    }

    protected override void LateUpdate()
    {
        if (!deck.IsShown) return;
        count.Content = deck.cardsCount.ToString();
    }
}
