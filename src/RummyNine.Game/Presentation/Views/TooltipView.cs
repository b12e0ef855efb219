/*
 * Polls the scene's EventSystem each frame and shows, moves or hides one box to match the current
 * tooltip. Build creates the box hidden under a canvas-sized node. LateUpdate raises that node to
 * last sibling while a tooltip is shown, so the box draws above the canvas's other children.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;

namespace RummyNine.Game.Presentation.Views;

/// <summary>Shows the help text of the widget under a resting pointer, beside the pointer and inside the screen.</summary>
public sealed class TooltipView : Behaviour
{
    public Text text = null!;
    public GameObject box = null!;

    public static TooltipView Build(GameObject canvas)
    {
        var s = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        var o = Ui.Node(canvas, "Tooltip", new RectF(0, 0, 1280, 720));
        var v = o.AddComponent<TooltipView>();
        v.box = Ui.Node(o, "Box", new RectF(0, 0, 220, 34));
        Ui.Image(v.box, s?.LightPanel, new Color(255, 250, 220), sliced: true);
        v.text = Ui.Label(v.box, "Text", new RectF(8, 4, 204, 26), "", 17, new Color(30, 30, 30), TextAlignment.Center);
        v.text.Wrap = false;
        v.box.SetActive(false);
        return v;
    }

    protected override void LateUpdate()
    {
        var tip = EventSystem.For(Scene).CurrentTooltip;
        if (tip is not { } t)
        {
            box.SetActive(false);
            return;
        }
        GameObject.SetAsLastSibling();
        text.Content = t.Text;
        // The text is set first because the width is measured from it: 10 of padding on each side,
        // held between 60 and 420.
        var width = Math.Clamp(text.PreferredSize.X + 20, 60, 420);
        var p = t.Position + new Vector2(14, 20);
        // Keeps 4 units free at the edges of the 1280 by 720 area: with the pointer at x 1200, a
        // 200-wide box moves from 1214 back to 1076.
        p.X = Math.Clamp(p.X, 4, 1276 - width);
        p.Y = Math.Clamp(p.Y, 4, 716 - 34);
        box.Rect.Place(Vector2.Zero, p, new Vector2(width, 34), Vector2.Zero);
        text.Rect.Place(Vector2.Zero, new Vector2(10, 4), new Vector2(width - 20, 26), Vector2.Zero);
        box.SetActive(true);
    }
}
