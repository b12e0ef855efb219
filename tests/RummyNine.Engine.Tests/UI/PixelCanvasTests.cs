/*
 * Checks the software drawing of shapes, blending, gradients and noise by reading single pixels
 * back. Each test draws on a small PixelCanvas of its own and compares either coverage through
 * alpha or colour within narrow ranges. Pixel centres lie half a unit in from their index, which
 * explains several of the expected values.
 */
using System.Numerics;
using RummyNine.Engine.Graphics;

namespace RummyNine.Engine.Tests.UI;

public class PixelCanvasTests
{
    private static readonly Color Ink = new(200, 30, 40);

    /// <summary>
    /// Points are chosen clear of the edges. The ring has radius 35 and width 10, so it covers
    /// distances 30 to 40 from the centre: (50, 15) at about 35 is on it and (50, 50) is in the
    /// hole. The line is 6 thick around y = 50 and ends near 53, well before 60. The arc runs from
    /// 0 to 120 degrees, and (15, 50) would be at 270.
    /// </summary>
    public static TheoryData<string, int, int, bool> Points => new()
    {
        // shape, x, y, covered
        { "rounded", 50, 50, true },
        { "rounded", 1, 1, false },      // cut off by the corner radius
        { "rounded", 50, 1, true },      // the straight edge reaches the border
        { "ring", 50, 15, true },
        { "ring", 50, 50, false },       // the hole
        { "arc", 85, 50, true },         // start at up, a quarter clockwise passes the right side
        { "arc", 15, 50, false },
        { "line", 50, 50, true },
        { "line", 50, 60, false },
        { "polygon", 50, 40, true },
        { "polygon", 5, 90, false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Shapes_cover_their_inside_and_leave_the_outside(string shape, int x, int y, bool covered)
    {
        var c = new PixelCanvas(100, 100);
        switch (shape)
        {
            case "rounded": c.FillRoundedRect(new RectF(0, 0, 100, 100), 20, Ink); break;
            case "ring": c.StrokeCircle(new Vector2(50, 50), 35, 10, Ink); break;
            case "arc": c.StrokeArc(new Vector2(50, 50), 35, 10, 0, 120, Ink); break;
            case "line": c.DrawLine(new Vector2(10, 50), new Vector2(90, 50), 6, Ink); break;
            case "polygon": c.FillPolygon([new Vector2(50, 5), new Vector2(95, 95), new Vector2(5, 80)], Ink); break;
        }
        // Above 128 means more than half covered, so a faint smoothed edge does not count as
        // inside.
        Assert.Equal(covered, c.GetPixel(x, y).A > 128);
    }

    [Fact]
    public void Edges_are_smoothed_and_blending_keeps_straight_colour()
    {
        var c = new PixelCanvas(20, 20);
        // The centre of pixel (15, 10) is (15.5, 10.5), about 5.52 from the circle's centre, which
        // puts it almost on the radius of 5.5.
        c.FillCircle(new Vector2(10, 10), 5.5f, Ink);
        // A pixel centred on the edge is about half covered, in the shape's own colour.
        var edge = c.GetPixel(15, 10);
        Assert.InRange(edge.A, 60, 200);
        // The colour channels must be those of Ink unchanged, with only alpha lowered; channels
        // multiplied by alpha would come out darker.
        Assert.Equal(Ink with { A = edge.A }, edge);

        // Halfway between 255 and 200, 30 and 40 lies 227.5, 142.5 and 147.5, and the ranges leave
        // room for rounding either way.
        c.Clear(Color.White).FillRect(new RectF(0, 0, 20, 20), Ink.WithAlpha(0.5f));
        // Half red over white: each channel halfway, fully opaque.
        var mixed = c.GetPixel(3, 3);
        Assert.Equal(255, mixed.A);
        Assert.InRange(mixed.R, 226, 229);
        Assert.InRange(mixed.G, 141, 144);
        Assert.InRange(mixed.B, 146, 149);
    }

    [Fact]
    public void Gradients_run_from_one_colour_to_the_other_and_noise_is_repeatable()
    {
        // A width of 101 gives a true middle pixel: the centre of pixel 50 is at 50.5 of 101,
        // exactly half of the gradient.
        var c = new PixelCanvas(101, 1).FillAll(Brush.Linear(new Vector2(0, 0), new Vector2(101, 0), Color.Black, Color.White));
        Assert.True(c.GetPixel(0, 0).R < 5);
        Assert.True(c.GetPixel(100, 0).R > 250);
        Assert.InRange(c.GetPixel(50, 0).R, 120, 135);

        var a = new PixelCanvas(16, 16).Clear(Color.Gray).AddNoise(0.1f, seed: 3).ToSprite("a");
        var b = new PixelCanvas(16, 16).Clear(Color.Gray).AddNoise(0.1f, seed: 3).ToSprite("b");
        Assert.Equal(a.Pixels, b.Pixels);
        // Each fourth value is the red channel. One that differs from the plain grey of 128 shows
        // that noise was added at all, since two untouched canvases would be equal as well.
        Assert.Contains(a.Pixels.Where((_, i) => i % 4 == 0), v => v != 128);
    }
}
