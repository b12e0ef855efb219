/*
 * Shows one purchase as a panel over the canvas and turns a button press or Escape into a single
 * outcome. Build makes the node tree and leaves it hidden. Ask keeps the caller's callback, fills
 * in the product line and shows the dialog; Choose hides it again and hands the outcome to that
 * kept callback.
 */
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Presentation;
using static RummyNine.Game.Screens.Menus.MenuLook;

namespace RummyNine.Game.Purchases;

/// <summary>
/// The test store's own dialog: striped and titled as a test so that nobody takes it for a real payment. It answers
/// once per purchase with the tester's choice; Escape cancels.
/// </summary>
public sealed class TestStoreDialog : Behaviour
{
    public Text product = null!;
    private Action<TestStoreOutcome>? answer;

    public bool IsOpen => GameObject.ActiveSelf;

    public void Ask(string productId, string price, Action<TestStoreOutcome> answer)
    {
        // A callback still waiting here would be replaced without being called; LocalTestStore
        // refuses a second purchase while one is pending.
        this.answer = answer;
        product.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, L("Shop.Key3"), productId, price);
        GameObject.SetActive(true);
        GameObject.SetAsLastSibling();
    }

    public void Choose(TestStoreOutcome outcome)
    {
        // The callback is taken and cleared, and the dialog hidden, before the call. A callback
        // that opens the next Ask therefore keeps its new answer and a visible dialog, and a
        // repeated Choose finds null and reports nothing.
        var pending = answer;
        answer = null;
        GameObject.SetActive(false);
        pending?.Invoke(outcome);
    }

    protected override void Update()
    {
        if (Scene.GetSystem<EventSystem>() is { } es && es.GetKeyDown(Key.Escape)) Choose(TestStoreOutcome.Cancel);
    }

    public static TestStoreDialog Build(GameObject canvas)
    {
        var root = Ui.Stretch(canvas, "TestStoreDialog");
        Ui.Image(root, null, new Color(0, 0, 0, 170), raycast: true);
        var panel = Ui.Node(root, "Panel", new RectF(330, 150, 620, 420));
        Ui.Image(panel, null, new Color(250, 236, 120), raycast: true);
        // Warning stripes along the top: this box must not look like any real store.
        for (var i = 0; i < 16; i++) Ui.Image(panel, "Stripe" + i, new RectF(i * 40, 0, 20, 20), null, new Color(30, 30, 30));
        // Added before the buttons, because their handlers capture it.
        var d = root.AddComponent<TestStoreDialog>();
        Ui.Label(panel, "Title", new RectF(20, 30, 580, 50), L("Shop.Key1"), 30, new Color(150, 20, 20), TextAlignment.Center, true).AutoSize = true;
        var note = Ui.Label(panel, "Note", new RectF(30, 86, 560, 80), L("Shop.Key2"), 20, new Color(40, 40, 40), TextAlignment.Center);
        note.Wrap = true;
        d.product = Ui.Label(panel, "Product", new RectF(30, 172, 560, 60), "", 22, new Color(20, 20, 20), TextAlignment.Center, true);
        d.product.Wrap = true;
        Button(panel, "CompleteButton", new RectF(30, 300, 180, 70), Face.Green, L("Shop.Key4"), () => d.Choose(TestStoreOutcome.Complete), 22);
        Button(panel, "CancelButton", new RectF(220, 300, 180, 70), Face.Grey, L("Shop.Key5"), () => d.Choose(TestStoreOutcome.Cancel), 22);
        Button(panel, "FailButton", new RectF(410, 300, 180, 70), Face.Red, L("Shop.Key6"), () => d.Choose(TestStoreOutcome.Fail), 22);
        root.SetActive(false);
        return d;
    }
}
