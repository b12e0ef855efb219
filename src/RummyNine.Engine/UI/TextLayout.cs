/*
 * Turns styled runs into positioned pieces of text and sprites. Layout first fills lines,
 * splitting at line breaks and, when wrapping, at words; then it merges neighbours of one style,
 * limits the visible lines, shortens them as the overflow mode asks, and only then assigns
 * positions. The local functions share the lists of lines and line widths, whose last entries are
 * the line being filled. Later steps sum run widths afresh, because merging and shortening do not
 * update that width list.
 */
using System.Numerics;
using RummyNine.Engine.Graphics;

namespace RummyNine.Engine.UI;

/// <summary>A piece of laid-out text: position of its top-left corner relative to the text block's top-left.</summary>
public readonly record struct LaidRun(string Text, Vector2 Position, float Width, float Height, Color Color, bool Bold, Sprite? Sprite);

/// <summary>Breaks styled runs into lines (word wrap, explicit line breaks) and positions them by alignment.</summary>
public static class TextLayout
{
    /// <summary>
    /// Lays out <paramref name="runs"/> in a box of <paramref name="box"/> size. With <paramref name="wrap"/> lines break
    /// at spaces (or inside a word that is wider than the box). Returns the runs and the block's size.
    /// </summary>
    public static (List<LaidRun> Runs, Vector2 Size) Layout(IReadOnlyList<TextRun> runs, ITextMeasurer measurer, float fontSize,
        Vector2 box, bool wrap, TextAlignment alignment, TextOverflow overflow, float lineSpacing = 1.2f)
    {
        var lineHeight = fontSize * lineSpacing;
        // Starts with one empty line, so empty input still yields a block one line high. Both
        // lists must grow together.
        var lines = new List<List<LaidRun>> { new() };
        var lineWidths = new List<float> { 0 };
        // MaxValue means "do not wrap"; PlaceSegment tests for exactly this value. A box without
        // width also turns wrapping off.
        var maxWidth = wrap && box.X > 0 ? box.X : float.MaxValue;

        foreach (var run in runs)
        {
            if (run.Sprite is { } sp)
            {
                var h = fontSize;
                // Sprites are as tall as the font and keep their proportions: 64x32 at size 24
                // becomes 48 wide.
                var w = h * sp.Width / sp.Height;
                // A sprite wider than the box stays on an empty line, as another break would gain
                // nothing.
                if (lineWidths[^1] + w > maxWidth && lines[^1].Count > 0) NewLine();
                Append(new LaidRun("", default, w, h, run.Color, run.Bold, sp));
                continue;
            }
            var text = run.Text;
            var start = 0;
            while (start < text.Length)
            {
                // Each line break opens a line, even with nothing after it: "a\n\nb" gives three
                // lines and "a\n" gives two.
                var nl = text.IndexOf('\n', start);
                var segmentEnd = nl < 0 ? text.Length : nl;
                PlaceSegment(text[start..segmentEnd], run);
                if (nl < 0) break;
                NewLine();
                start = nl + 1;
            }
        }

        // Merge neighbours of one style so a line becomes few draw commands.
        var merged = new List<List<LaidRun>>(lines.Count);
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var outLine = new List<LaidRun>(line.Count);
            foreach (var r in line)
            {
                if (outLine.Count > 0 && r.Sprite is null && outLine[^1] is { Sprite: null } last && last.Color == r.Color && last.Bold == r.Bold)
                    outLine[^1] = last with { Text = last.Text + r.Text, Width = last.Width + r.Width };
                else outLine.Add(r);
            }
            merged.Add(outLine);
        }

        // Counts the whole lines that fit, but at least one. At font size 24 and spacing 1.2 a
        // line is 28.8 high, so a box of 60 shows two. The added 0.01 keeps rounding errors from
        // losing a line that fits exactly.
        var visible = merged.Count;
        if (overflow != TextOverflow.Overflow && box.Y > 0)
            visible = Math.Clamp((int)MathF.Floor((box.Y + 0.01f) / lineHeight), 1, merged.Count);
        var truncated = visible < merged.Count;
        if (overflow == TextOverflow.Ellipsis && box.X > 0)
        {
            var last = visible - 1;
            // The last visible line gets dots when lines below it were dropped, or when it is
            // itself too wide.
            if (truncated || LineWidth(merged[last]) > box.X + 0.5f) merged[last] = Ellipsize(merged[last], measurer, fontSize, box.X);
        }
        else if (overflow == TextOverflow.Truncate && !wrap && box.X > 0)
        {
            for (var li = 0; li < visible; li++) merged[li] = Clip(merged[li], box.X);
        }

        var result = new List<LaidRun>();
        var blockHeight = visible * lineHeight;
        // Uses only the visible lines: a block 57.6 high centred in a box of 100 starts at 21.2. A
        // block taller than the box gets a negative offset.
        var vy = alignment switch
        {
            TextAlignment.Left or TextAlignment.Center or TextAlignment.Right => (box.Y - blockHeight) / 2,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => box.Y - blockHeight,
            _ => 0f,
        };
        var widest = 0f;
        for (var li = 0; li < visible; li++)
        {
            var line = merged[li];
            var width = LineWidth(line);
            widest = Math.Max(widest, width);
            var hx = alignment switch
            {
                TextAlignment.Top or TextAlignment.Center or TextAlignment.Bottom => (box.X - width) / 2,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => box.X - width,
                _ => 0f,
            };
            var x = hx;
            var y = vy + li * lineHeight;
            foreach (var r in line)
            {
                // Text sits in a band of 1.2 times the font size, centred in the line, so the
                // default spacing shifts nothing. At size 20 and spacing 2, text moves down by 8
                // and a sprite by 10.
                var ry = r.Sprite is null ? y + (lineHeight - fontSize * 1.2f) / 2 : y + (lineHeight - r.Height) / 2;
                result.Add(r with { Position = new Vector2(x, ry) });
                x += r.Width;
            }
        }
        return (result, new Vector2(widest, blockHeight));

        void NewLine()
        {
            // Spaces at the end of a wrapped line take no room.
            var line = lines[^1];
            // Only the last run is trimmed, and the line's width shrinks by the difference.
            if (line.Count > 0 && line[^1] is { Sprite: null } tail && tail.Text.EndsWith(' '))
            {
                var trimmed = tail.Text.TrimEnd(' ');
                var w = trimmed.Length == 0 ? 0 : measurer.Measure(trimmed, fontSize, tail.Bold).X;
                lineWidths[^1] -= tail.Width - w;
                line[^1] = tail with { Text = trimmed, Width = w };
            }
            lines.Add(new List<LaidRun>());
            lineWidths.Add(0);
        }

        void Append(LaidRun r)
        {
            lines[^1].Add(r);
            lineWidths[^1] += r.Width;
        }

        void PlaceSegment(string segment, TextRun run)
        {
            if (segment.Length == 0) return;
            if (maxWidth == float.MaxValue)
            {
                Append(new LaidRun(segment, default, measurer.Measure(segment, fontSize, run.Bold).X, fontSize, run.Color, run.Bold, null));
                return;
            }
            var i = 0;
            while (i < segment.Length)
            {
                // A word with the spaces that follow it.
                var j = i;
                while (j < segment.Length && segment[j] != ' ') j++;
                while (j < segment.Length && segment[j] == ' ') j++;
                var word = segment[i..j];
                var w = measurer.Measure(word, fontSize, run.Bold).X;
                var wordOnly = word.TrimEnd(' ');
                // Measured without trailing spaces so they cannot force a break. With 60 of 100
                // used, a word of 38 (44 with its space) stays; the line then counts 104, and
                // NewLine trims the excess at the next break.
                var wOnly = wordOnly.Length == word.Length ? w : measurer.Measure(wordOnly, fontSize, run.Bold).X;
                if (lineWidths[^1] + wOnly > maxWidth && lineWidths[^1] > 0) NewLine();
                if (wOnly > maxWidth)
                {
                    // Break a word that cannot fit on a line of its own.
                    var k = 0;
                    while (k < word.Length)
                    {
                        var fit = FitChars(word, k, maxWidth - lineWidths[^1], measurer, fontSize, run.Bold);
                        if (fit == 0 && lineWidths[^1] > 0) { NewLine(); continue; }
                        // Takes at least one character, or a box narrower than a single character
                        // would loop forever.
                        fit = Math.Max(1, fit);
                        var piece = word.Substring(k, fit);
                        Append(new LaidRun(piece, default, measurer.Measure(piece, fontSize, run.Bold).X, fontSize, run.Color, run.Bold, null));
                        k += fit;
                        // No break after the last piece, so the next word can continue on its
                        // line.
                        if (k < word.Length) NewLine();
                    }
                }
                else Append(new LaidRun(word, default, w, fontSize, run.Color, run.Bold, null));
                i = j;
            }
        }
    }

    /// <summary>
    /// Binary search for the largest number of characters, from the given index, that fits the
    /// room; 0 if none does. It relies on longer text never measuring narrower.
    /// </summary>
    private static int FitChars(string s, int from, float room, ITextMeasurer m, float size, bool bold)
    {
        int lo = 0, hi = s.Length - from;
        while (lo < hi)
        {
            // Rounds up so that lo = mid makes progress: with lo 3 and hi 4, rounding down would
            // test 3 forever.
            var mid = (lo + hi + 1) / 2;
            if (m.Measure(s.Substring(from, mid), size, bold).X <= room) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private static float LineWidth(List<LaidRun> line)
    {
        var w = 0f;
        foreach (var r in line) w += r.Width;
        return w;
    }

    /// <summary>
    /// Keeps whole runs from the left and stops at the first that ends more than 0.5 beyond the
    /// width.
    /// </summary>
    private static List<LaidRun> Clip(List<LaidRun> line, float width)
    {
        var result = new List<LaidRun>();
        var x = 0f;
        foreach (var r in line)
        {
            if (x + r.Width > width + 0.5f) break;
            result.Add(r);
            x += r.Width;
        }
        return result;
    }

    /// <summary>
    /// Removes characters from the end until the dots fit. With characters 10 wide, dots 30 and a
    /// width of 100, "Hello world" becomes "Hello w...". The given list is left unchanged.
    /// </summary>
    private static List<LaidRun> Ellipsize(List<LaidRun> line, ITextMeasurer m, float size, float width)
    {
        const string dots = "...";
        var result = new List<LaidRun>(line);
        while (true)
        {
            // Measured on each pass, because removing a run can change the style the dots take
            // over.
            var bold = result.Count > 0 && result[^1].Bold;
            var dotsWidth = m.Measure(dots, size, bold).X;
            var total = LineWidth(result);
            // An empty result also ends the loop, so the dots are returned even when they are
            // wider than the box.
            if (total + dotsWidth <= width + 0.5f || result.Count == 0)
            {
                var c = result.Count > 0 ? result[^1].Color : (line.Count > 0 ? line[0].Color : Color.White);
                if (result.Count > 0 && result[^1].Sprite is null)
                {
                    var tail = result[^1];
                    // Spaces before the dots are dropped, and the joined text is measured as a
                    // whole.
                    result[^1] = tail with { Text = tail.Text.TrimEnd(' ') + dots, Width = m.Measure(tail.Text.TrimEnd(' ') + dots, size, tail.Bold).X };
                }
                else result.Add(new LaidRun(dots, default, dotsWidth, size, c, bold, null));
                return result;
            }
            var lastRun = result[^1];
            // Sprites and runs of at most one character go as a whole, so no empty run is left to
            // carry the dots.
            if (lastRun.Sprite is not null || lastRun.Text.Length <= 1) { result.RemoveAt(result.Count - 1); continue; }
            var shorter = lastRun.Text[..^1];
            result[^1] = lastRun with { Text = shorter, Width = m.Measure(shorter, size, lastRun.Bold).X };
        }
    }
}
