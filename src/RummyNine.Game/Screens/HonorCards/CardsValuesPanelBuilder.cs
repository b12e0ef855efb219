/*
 * Lays out the panel on which the player sets the honor card values, and fills the lists that its
 * listener and its flip animator work from. Both pair their lists by position, so one loop adds a
 * card image, its face and its drop-down together for each honor card. The drop-downs get their
 * real options later, when the listener's Open runs.
 */
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Cards;
using RummyNine.Game.Presentation;
using RummyNine.Game.Screens.SetupPanels;
using static RummyNine.Game.Screens.Menus.MenuLook;

namespace RummyNine.Game.Screens.HonorCards;

/// <summary>The card-values panel: the flip decoration, one drop-down per honor card, save-as-default, save and cancel.</summary>
public static class CardsValuesPanelBuilder
{
    // Joker, Jack of spades, Queen of hearts, King of diamonds, Ace of clubs: the faces in the table's picture order.
    private static readonly int[] FaceIndices = { 52, 23, 50, 38, 0 };

    public static CardsValuesMenuEventListener Build(GameObject screen, SpritesManager? sprites)
    {
        var (root, panel) = SetupPanelsBuilder.Shell(screen, "CardsValuesPanel", new RectF(290, 110, 700, 520));
        var l = root.AddComponent<CardsValuesMenuEventListener>();
        SetupPanelsBuilder.Wire(l, root, panel);
        Label(panel, "Title", new RectF(20, 18, 660, 44), L("Menus.Key60"), 30, Accent, TextAlignment.Center, true);
        var hint = Label(panel, "Hint", new RectF(40, 62, 620, 30), L("Menus.Key61"), 18, Muted, TextAlignment.Center);
        hint.Wrap = true;

        var row = Ui.Node(panel, "Cards", new RectF(0, 100, 700, 130));
        var animator = row.AddComponent<HonorCardsValuesAnimator>();
        animator.back = sprites?.backs.FirstOrDefault();
        var names = new[] { "Joker", "Jack", "Queen", "King", "Ace" };
        // Each pass reads names and FaceIndices at i, so Count must not exceed their five entries.
        for (var i = 0; i < RummyNine.Rules.Cards.HonorCards.Count; i++)
        {
            var x = 60 + i * 124;
            var card = Ui.Image(row, names[i] + "Card", new RectF(x + 22, 0, 84, 120), null);
            // Flipping scales the card's width, so the pivot sits in the middle to make it narrow
            // towards its centre line.
            card.Rect.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
            // The centre of the 84 by 120 card: x + 22 + 42 = x + 64 across, and 60 down.
            card.Rect.AnchoredPosition = new System.Numerics.Vector2(x + 64, 60);
            animator.cards.Add(card);
            // The highest index used is 52, hence more than 52 faces are needed; otherwise a null
            // is added, which keeps faces in step with cards.
            animator.faces.Add(sprites is { faces.Length: > 52 } ? sprites.faces[FaceIndices[i]] : null);
            Label(panel, names[i] + "Label", new RectF(x, 240, 128, 28), L("Menus.Key" + (62 + i)), 20, null, TextAlignment.Center, true);
            var d = Dropdown(panel, names[i] + "Value", new RectF(x + 14, 272, 100, 48), new[] { "" });
            d.MaxVisibleItems = 6;
            // The position in this list is the index the listener uses for the value table and for
            // valueLimits.
            l.cardValues.Add(d);
        }
        l.saveAsDefault = Toggle(panel, "SaveAsDefault", new RectF(60, 350, 600, 40), L("Menus.Key67"), true);
        var save = Button(panel, "SaveButton", new RectF(120, 420, 220, 64), Face.Green, L("Menus.Key68"), l.OnClickSaveButton, 24);
        Button(panel, "CancelButton", new RectF(360, 420, 220, 64), Face.Grey, L("StartMenu.Key32"), l.OnClickCancelButton, 24);
        SetupPanelsBuilder.CloseButton(panel, 700, l.OnClickCancelButton);
        SetupPanelsBuilder.Scope(panel, save, l.OnClickCancelButton);
        return l;
    }
}
