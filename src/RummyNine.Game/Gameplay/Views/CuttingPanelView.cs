/*
 * Draws the cutting panel and passes its button press on, while the state it shows is held by
 * TapMenuEventListener. Decorate builds the widgets on the panel's existing objects and ties them
 * to that listener; after that, LateUpdate copies the listener's values into them each frame while
 * the panel is open. A press travels in two stages: PressStep stores the listener's step on
 * pointer down, then the click hands the stored step to PressStartButton.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Gameplay.Cut;
using RummyNine.Game.Localization;
using RummyNine.Game.Presentation;

namespace RummyNine.Game.Gameplay.Views;

/// <summary>
/// The cutting panel: the deck, the cut pile the cards fly onto, the running count with its bar,
/// who cuts, deals and plays first, and the start/stop button that only the cutter sees.
/// </summary>
public sealed class CuttingPanelView : Behaviour
{
    public TapMenuEventListener panel = null!;
    public Text cardNo = null!, cutting = null!, dealing = null!, starting = null!, title = null!;
    public Image bar = null!;
    public Button start = null!;
    public GameObject allCards = null!, cutPile = null!;

    /// <summary>The panel's step when the button last went down: the click acts on that step only.</summary>
    public int stepAtPress = -1;

    /// <summary>Notes the step at the moment the start button is pressed down.</summary>
    private sealed class PressStep : Behaviour, IPointerDownHandler
    {
        public CuttingPanelView view = null!;

        /// <summary>
        /// Pointer down comes before the click, so if the panel moves on between the two, the click
        /// still carries the step the player saw when pressing.
        /// </summary>
        public void OnPointerDown(PointerEventData e) => view.stepAtPress = view.panel.taskNo;
    }

    public static CuttingPanelView Decorate(TapMenuEventListener panel)
    {
        var s = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        var view = panel.GameObject.AddComponent<CuttingPanelView>();
        view.panel = panel;
        var p = panel.Panel;
        Ui.Image(p, s?.DarkPanel, sliced: true, raycast: true);
        view.title = Ui.Label(p, "Title", new RectF(20, 14, 600, 40), LocalizationManager.Localize("GameplayMenu.Key201"), 30, Ui.TextGold, TextAlignment.Center, true);
        view.allCards = p.Find("AllCards")!;
        view.cutPile = p.Find("CutPile")!;
        // Edge is added before Top so that the top card is drawn over it; the shift of -4 on both
        // axes leaves a thin rim that reads as the stack's thickness.
        foreach (var pile in new[] { view.allCards, view.cutPile })
        {
            var size = pile.Rect.Size;
            Ui.Image(pile, "Edge", new RectF(-4, -4, size.X, size.Y), s?.StackEdge);
            Ui.Image(pile, "Top", new RectF(0, 0, size.X, size.Y), s?.GetCard(null, true));
        }
        foreach (var c in panel.cards) Ui.Image(c, s?.GetCard(null, true, false));
        view.cardNo = Ui.Label(p, "CardNo", new RectF(240, 130, 160, 90), "0", 64, Color.White, TextAlignment.Center, true);
        var barBack = Ui.Image(p, "Bar", new RectF(120, 286, 400, 14), null, new Color(0, 0, 0, 120));
        view.bar = Ui.Image(barBack.GameObject, "Fill", new RectF(0, 0, 400, 14), null, new Color(250, 200, 60));
        // LateUpdate drives the bar through FillAmount, so the image fills horizontally and its
        // rectangle stays 400 wide.
        view.bar.Type = ImageType.Filled;
        view.bar.FillMethod = FillMethod.Horizontal;
        view.bar.FillOrigin = 0;
        view.cutting = Ui.Label(p, "Cutting", new RectF(20, 60, 600, 26), "", 20);
        view.dealing = Ui.Label(p, "Dealing", new RectF(20, 310, 600, 26), "", 20);
        view.starting = Ui.Label(p, "Starting", new RectF(20, 236, 600, 26), "", 20);
        // Replaces the rectangle given on creation: the line ends up at y 336, directly below the
        // dealing line, which covers 310 to 336.
        view.starting.Rect.Place(Vector2.Zero, new Vector2(20, 336), new Vector2(600, 26), Vector2.Zero);
        // The lambda reads stepAtPress when the click happens, not when the button is built, so it
        // gets the step PressStep has just stored.
        view.start = Ui.Button(p, "StartButton", new RectF(220, 362, 200, 50), s?.GreenButton ?? Engine.Graphics.Sprite.White, "", null,
            LocalizationManager.Localize("GameplayMenu.Key202"), () => panel.PressStartButton(view.stepAtPress), 22);
        view.start.GameObject.AddComponent<PressStep>().view = view;
        return view;
    }

    protected override void LateUpdate()
    {
        if (!panel.IsOpen) return;
        cardNo.Content = panel.cardNoTxt;
        cutting.Content = panel.cuttingPlayerTxt;
        dealing.Content = panel.dealingPlayerTxt;
        starting.Content = panel.startingPlayerTxt;
        // With a known total the bar shows the share counted: 27 of 108 gives 0.25, the cast
        // keeping the division fractional. A total of zero would divide by zero, so the panel's
        // own slider value is used.
        bar.FillAmount = panel.totalCards > 0 ? panel.cardsCounting / (float)panel.totalCards : panel.slider;
        start.GameObject.SetActive(panel.startBtnShown);
        start.Interactable = panel.startBtnInteractable;
        Ui.SetButtonText(start, panel.startBtnTxt);
        allCards.SetActive(panel.allCardsShown);
        cutPile.SetActive(panel.requiredCardShown);
    }
}
