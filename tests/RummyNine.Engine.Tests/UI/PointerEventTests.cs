/*
 * Checks how pointer and key input is routed to UI objects: hit testing, clicks, drags with drops,
 * hover and keys left for the scene. The harness plays the input against boxes at known places,
 * and the tests look at button clicks, at the object a raycast returns or at the calls noted by a
 * Recorder. Boxes are placed relative to their parent, and later siblings and children lie on top.
 */
using System.Numerics;
using RummyNine.Engine.UI;

namespace RummyNine.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// Notes the name of each event in the order received, so a test can compare whole sequences.
    /// It also acts as a draggable card, moving itself along with the pointer.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler,
        IDragHandler, IEndDragHandler, IDropHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Calls = new();
        public PointerEventData? LastEnd;
        public void OnPointerDown(PointerEventData e) => Calls.Add("down");
        public void OnPointerUp(PointerEventData e) => Calls.Add("up");
        public void OnPointerClick(PointerEventData e) => Calls.Add("click");
        public void OnBeginDrag(PointerEventData e) => Calls.Add("begin");
        /// <summary>
        /// A run of drag events is noted once, so the expected sequence does not depend on the
        /// number of steps. Reading the last entry needs a non-empty list, which holds because a
        /// drag follows at least "down" and "begin". Adding Delta keeps the object under the
        /// pointer.
        /// </summary>
        public void OnDrag(PointerEventData e) { if (Calls[^1] != "drag") Calls.Add("drag"); Rect.WorldPosition += e.Delta; }
        public void OnEndDrag(PointerEventData e) { Calls.Add("end"); LastEnd = e; }
        public void OnDrop(PointerEventData e) => Calls.Add("drop:" + e.PointerDrag?.Name);
        public void OnPointerEnter(PointerEventData e) => Calls.Add("enter");
        public void OnPointerExit(PointerEventData e) => Calls.Add("exit");
    }

    [Fact]
    public void A_click_on_a_button_label_reaches_the_button()
    {
        var t = new UiTestScene();
        var button = UiTestScene.At(UiFactory.CreateButton(t.Canvas, "Play", "Play"), 100, 100, 200, 60);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Makes the label itself the object that is hit. It has no click handler of the button's
        // kind, so the click has to travel up to the parent.
        button.GetComponentInChildrenLabel().RaycastTarget = true;

        t.Harness.Click("Canvas/Play/Label");

        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData("button off", 0)]
    [InlineData("group not interactable", 0)]
    [InlineData("released elsewhere", 0)]
    [InlineData("plain", 1)]
    public void A_button_clicks_only_when_interactable_and_released_over_it(string setting, int expected)
    {
        var t = new UiTestScene();
        var button = UiTestScene.At(UiFactory.CreateButton(t.Canvas, "Play", "Play"), 100, 100, 200, 60);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        if (setting == "button off") button.Interactable = false;
        if (setting == "group not interactable") t.Canvas.AddComponent<CanvasGroup>().Interactable = false;

        if (setting == "released elsewhere")
        {
            // Pressed on the button but released at (600, 600), outside its area of (100, 100) to
            // (300, 160): a click needs both halves over the same button.
            t.Harness.Press("Canvas/Play");
            t.Harness.Release(new Vector2(600, 600));
        }
        else t.Harness.Click("Canvas/Play");

        Assert.Equal(expected, clicks);
    }

    [Theory]
    [InlineData("later sibling covers", "Top")]
    [InlineData("top not a raycast target", "Bottom")]
    [InlineData("top inactive", "Bottom")]
    [InlineData("top group passes raycasts", "Bottom")]
    [InlineData("top group not interactable still blocks", "Top")]
    [InlineData("child covers parent", "Child")]
    [InlineData("child outside mask", "Bottom")]
    public void The_top_most_raycast_target_under_the_pointer_is_hit(string setting, string expected)
    {
        var t = new UiTestScene();
        t.Box("Bottom", 0, 0, 400, 400);
        var top = t.Box("Top", 100, 100, 200, 200);
        var child = t.Box("Child", 50, 50, 20, 20, top.GameObject);
        // The child lies at (150, 150) to (170, 170), right under the tested point, and would win
        // in the other cases if it were active.
        child.GameObject.SetActive(setting == "child covers parent");
        switch (setting)
        {
            case "top not a raycast target": top.RaycastTarget = false; break;
            case "top inactive": top.GameObject.SetActive(false); break;
            case "top group passes raycasts": top.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            // Not interactable differs from not blocking: such a group still catches the pointer
            // and so shields what lies below.
            case "top group not interactable still blocks": top.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "child outside mask":
                top.GameObject.SetActive(false);
                var masked = t.Box("Masked", 0, 0, 50, 50);
                masked.RaycastTarget = false;
                masked.GameObject.AddComponent<RectMask>();
                // Reaches far enough to cover (160, 160), but its parent's mask ends at 50. The
                // masked box is no target itself and Top is inactive, so only Bottom remains.
                t.Box("Spill", 0, 0, 300, 300, masked.GameObject);
                break;
        }
        t.Harness.Tick();

        var point = setting == "child outside mask" ? new Vector2(160, 160) : new Vector2(160, 160);
        // The point lies inside Bottom, Top, Child and Spill alike, so only the setting decides
        // which of them is hit.
        Assert.Equal(expected, t.Harness.Events.Raycast(point)?.Name);
    }

    [Fact]
    public void Dragging_sends_begin_drag_end_and_a_drop_to_the_target_under_the_card()
    {
        var t = new UiTestScene();
        var pile = t.Box("Pile", 600, 300, 120, 160);
        var pileRecorder = pile.GameObject.AddComponent<Recorder>();
        var card = t.Box("Card", 100, 300, 100, 150);
        var cardRecorder = card.GameObject.AddComponent<Recorder>();

        t.Harness.Drag("Canvas/Card", new Vector2(660, 380), steps: 8);

        // Exits are left out because they may fall anywhere in the sequence. The click still comes
        // after a drag, as the card has followed the pointer and lies under it at release.
        Assert.Equal(["enter", "down", "begin", "drag", "up", "end", "click"], cardRecorder.Calls.Where(c => c != "exit").Take(7));
        Assert.Contains("drop:Card", pileRecorder.Calls);
        // The card lies under the pointer too at this moment, so this checks that the dragged
        // object is passed over in favour of the drop target.
        Assert.Equal(pile.GameObject, cardRecorder.LastEnd!.ObjectUnderPointer);
        // The card followed the pointer.
        Assert.Equal(new Vector2(660, 380), SceneHarnessPoint(card), new Vector2Comparer(1f));
    }

    [Fact]
    public void A_move_below_the_threshold_is_a_click_not_a_drag()
    {
        var t = new UiTestScene();
        var card = t.Box("Card", 100, 100, 100, 150);
        var r = card.GameObject.AddComponent<Recorder>();

        // Moves by (3, 2), about 3.6 units in total, which is too little to begin a drag.
        t.Harness.Drag(new Vector2(150, 170), new Vector2(153, 172), steps: 2);

        Assert.DoesNotContain("begin", r.Calls);
        Assert.Contains("click", r.Calls);
    }

    [Fact]
    public void Hover_enter_and_exit_follow_the_pointer()
    {
        var t = new UiTestScene();
        var box = t.Box("Box", 100, 100, 100, 100);
        var r = box.GameObject.AddComponent<Recorder>();

        t.Harness.MovePointer(new Vector2(150, 150));
        // A second move inside the box must not raise another enter.
        t.Harness.MovePointer(new Vector2(160, 150));
        t.Harness.MovePointer(new Vector2(500, 500));

        Assert.Equal(["enter", "exit"], r.Calls);
    }

    [Fact]
    public void Unconsumed_keys_reach_the_scene_and_polling_sees_them_for_one_frame()
    {
        var t = new UiTestScene();
        var heard = new List<Key>();
        t.Harness.Events.KeyPressed += k => heard.Add(k.Key);

        t.Harness.Input.KeyDown(Key.Escape);
        t.Harness.Tick();
        Assert.True(t.Harness.Events.GetKeyDown(Key.Escape));
        Assert.True(t.Harness.Events.GetKey(Key.Escape));
        // Released before the next tick, so the second frame must no longer report the key as
        // newly pressed, and the listener must have heard it once only.
        t.Harness.Input.KeyUp(Key.Escape);
        t.Harness.Tick();

        Assert.False(t.Harness.Events.GetKeyDown(Key.Escape));
        Assert.Equal([Key.Escape], heard);
    }

    /// <summary>
    /// Gives the harness's own aiming point for the object, the same kind of point a drag aims at,
    /// so it can be compared with the drop position.
    /// </summary>
    private static Vector2 SceneHarnessPoint(Image i) => Engine.Testing.SceneHarness.PointIn(i.GameObject);

    /// <summary>
    /// Treats points within the tolerance as equal. Close points must then share a hash code, and a
    /// constant is the simple way to keep that rule.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}

internal static class ButtonTestExtensions
{
    /// <summary>
    /// Finds the label by its object name and throws if the button has no child called "Label" or
    /// that child has no Text.
    /// </summary>
    public static Text GetComponentInChildrenLabel(this Button b) => b.GameObject.Find("Label")!.GetComponent<Text>()!;
}
