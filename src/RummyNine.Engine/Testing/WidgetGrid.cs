/*
 * Fills a parent object with an evenly spaced grid of widgets as a repeatable rendering load.
 * Build lays out the cells row by row, then attaches a Ticker to the parent, whose Update rewrites
 * the collected labels with the frame number.
 */
using System.Globalization;
using System.Numerics;
using RummyNine.Engine.Graphics;
using RummyNine.Engine.UI;

namespace RummyNine.Engine.Testing;

/// <summary>
/// A screen covered with <c>count</c> widgets for measuring frame cost: panels with a label, every fifth a button.
/// Twenty labels change every frame, so text layout is part of the cost.
/// </summary>
public static class WidgetGrid
{
    public static void Build(GameObject parent, int count, Sprite? panel = null)
    {
        var size = parent.Rect.Size;
        // Picks columns so cells come out roughly square: 100 widgets on 1920 by 1080 give
        // sqrt(177.8) = 13.3, so 14 columns and 8 rows. The minimum of 1 keeps the divisions below
        // valid when count is 0.
        var columns = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(count * size.X / size.Y)));
        var rows = Math.Max(1, (int)Math.Ceiling(count / (double)columns));
        var w = size.X / columns;
        var h = size.Y / rows;
        var changing = new List<Text>();
        for (var i = 0; i < count; i++)
        {
            var label = i.ToString(CultureInfo.InvariantCulture);
            Behaviour widget = i % 5 == 0
                ? UiFactory.CreateButton(parent, "W" + label, label, fontSize: 12, sprite: panel)
                : UiFactory.CreateImage(parent, "W" + label, new Color((byte)(60 + i % 7 * 25), 90, (byte)(120 + i % 5 * 25)), panel);
            widget.Rect.Place(Vector2.Zero, new Vector2(i % columns * w + 1, i / columns * h + 1), new Vector2(w - 2, h - 2), Vector2.Zero);
            // Buttons got their label from the factory, so the changing ones come from panels
            // only: with enough widgets, the twenty are W1 to W24 without multiples of five.
            if (widget is Button) continue;
            var text = UiFactory.CreateText(widget.GameObject, "Label", label, 12, Color.White);
            text.Rect.Stretch();
            if (changing.Count < 20) changing.Add(text);
        }
        parent.AddComponent<Ticker>().Labels = changing;
    }

    private sealed class Ticker : Behaviour
    {
        public List<Text> Labels = new();

        protected internal override void Update()
        {
            var frame = Time.FrameCount.ToString(CultureInfo.InvariantCulture);
            foreach (var l in Labels) l.Content = frame;
        }
    }
}
