using System.Globalization;
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;

namespace RummyNine.Desktop.Sample;

/// <summary>A screen covered with widgets (panels with labels, every fifth a button) for measuring frame cost.
/// A few labels change every frame so text layout is part of the cost.</summary>
internal static class StressScreen
{
    public static void Build(GameObject canvas, int count)
    {
        var columns = (int)Math.Ceiling(Math.Sqrt(count * 16.0 / 9.0));
        var rows = (int)Math.Ceiling(count / (double)columns);
        var w = 1280f / columns;
        var h = 720f / rows;
        var panel = CardArt.Panel();
        var changing = new List<Text>();
        for (var i = 0; i < count; i++)
        {
            var x = i % columns * w;
            var y = i / columns * h;
            Behaviour widget = i % 5 == 0
                ? UiFactory.CreateButton(canvas, "W" + i, i.ToString(CultureInfo.InvariantCulture), fontSize: 12, sprite: panel)
                : UiFactory.CreateImage(canvas, "W" + i, new Color((byte)(60 + i % 7 * 25), 90, (byte)(120 + i % 5 * 25)), panel);
            widget.Rect.Place(Vector2.Zero, new Vector2(x + 1, y + 1), new Vector2(w - 2, h - 2), Vector2.Zero);
            if (widget is not Button)
            {
                var label = UiFactory.CreateText(widget.GameObject, "Label", i.ToString(CultureInfo.InvariantCulture), 12, Color.White);
                label.Rect.Stretch();
                if (changing.Count < 20) changing.Add(label);
            }
        }
        canvas.AddComponent<Ticker>().Labels = changing;
    }

    private sealed class Ticker : Behaviour
    {
        public List<Text> Labels = new();

        protected override void Update()
        {
            var frame = Time.FrameCount.ToString(CultureInfo.InvariantCulture);
            foreach (var l in Labels) l.Content = frame;
        }
    }
}
