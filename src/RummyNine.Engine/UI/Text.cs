using System.Numerics;
using RummyNine.Engine.Graphics;

namespace RummyNine.Engine.UI;

/// <summary>
/// A text block inside the rectangle: font size, bold, alignment, word wrap, overflow and rich-text tags
/// (<see cref="RichText"/>). Layout is measured with the scene's <see cref="ITextMeasurer"/> and cached until
/// the content, style or rectangle size changes.
/// </summary>
public sealed class Text : Graphic
{
    private string content = "";
    private List<TextRun>? runs;
    private List<LaidRun>? laid;
    private Vector2 laidSize, laidBox;
    private float laidFontSize;
    private Color laidColor;
    private string? plain;

    /// <summary>The text, tags included.</summary>
    public string Content
    {
        get => content;
        set
        {
            value ??= "";
            if (content == value) return;
            content = value;
            Invalidate();
        }
    }

    public float FontSize { get => fontSize; set { if (fontSize != value) { fontSize = value; Invalidate(); } } }
    private float fontSize = 24f;

    public bool Bold { get => bold; set { if (bold != value) { bold = value; Invalidate(); } } }
    private bool bold;

    public TextAlignment Alignment { get => alignment; set { if (alignment != value) { alignment = value; Invalidate(); } } }
    private TextAlignment alignment = TextAlignment.TopLeft;

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap { get => wrap; set { if (wrap != value) { wrap = value; Invalidate(); } } }
    private bool wrap = true;

    public TextOverflow Overflow { get => overflow; set { if (overflow != value) { overflow = value; Invalidate(); } } }
    private TextOverflow overflow = TextOverflow.Overflow;

    /// <summary>When false, tags are shown as typed (input fields use this).</summary>
    public bool RichText { get => richText; set { if (richText != value) { richText = value; Invalidate(); } } }
    private bool richText = true;

    /// <summary>With <see cref="RichText"/>, reads only sprite tags: every other tag is shown as typed.</summary>
    public bool SpriteTagsOnly { get => spriteTagsOnly; set { if (spriteTagsOnly != value) { spriteTagsOnly = value; Invalidate(); } } }
    private bool spriteTagsOnly;

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool AutoSize { get => autoSize; set { if (autoSize != value) { autoSize = value; Invalidate(); } } }
    private bool autoSize;

    public float MinFontSize { get; set; } = 10f;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing != value) { lineSpacing = value; Invalidate(); } } }
    private float lineSpacing = 1.2f;

    /// <summary>Pictures for sprite tags.</summary>
    public SpriteSet? Sprites { get => sprites; set { sprites = value; Invalidate(); } }
    private SpriteSet? sprites;

    /// <summary>Shifts the drawn text inside the rectangle (input fields scroll long text with it).</summary>
    public Vector2 ContentOffset { get; set; }

    public Text() => RaycastTarget = false;

    /// <summary>
    /// Shows a text exactly as typed, no tag in it read: for what a player wrote (a name, a room name). The widget stays
    /// plain until <see cref="RichText"/> is set again.
    /// </summary>
    public void ShowAsTyped(string? typed)
    {
        RichText = false;
        Content = typed ?? "";
    }

    /// <summary>The text without tags, as a reader sees it.</summary>
    public string PlainText => plain ??= richText ? UI.RichText.Strip(content, spriteTagsOnly) : content;

    /// <summary>The styled runs of the content.</summary>
    public IReadOnlyList<TextRun> Runs => runs ??= richText
        ? UI.RichText.Parse(content, Color, bold, sprites, spriteTagsOnly)
        : [new TextRun(content, Color, bold)];

    /// <summary>The font size actually used after auto-sizing.</summary>
    public float ResolvedFontSize { get { EnsureLayout(); return laidFontSize; } }

    /// <summary>The laid-out runs (positions relative to the rectangle's top-left).</summary>
    public IReadOnlyList<LaidRun> Layout { get { EnsureLayout(); return laid!; } }

    /// <summary>Size of the laid-out block.</summary>
    public Vector2 TextSize { get { EnsureLayout(); return laidSize; } }

    /// <summary>Width and height of the content on one line per explicit line break, at <see cref="FontSize"/>.</summary>
    public Vector2 PreferredSize => TextLayout.Layout(Runs, Measurer, fontSize, Vector2.Zero, false, TextAlignment.TopLeft, TextOverflow.Overflow, lineSpacing).Size;

    private ITextMeasurer Measurer => Scene.Services.Text;

    private void Invalidate()
    {
        runs = null;
        laid = null;
        plain = null;
    }

    private void EnsureLayout()
    {
        var box = Rect.Size;
        if (laid is not null && box == laidBox && laidColor == Color) return;
        if (laidColor != Color) runs = null;
        var styled = Runs;
        var size = fontSize;
        if (autoSize)
        {
            // Judge the fit on the full text: truncation would hide the overflowing lines.
            while (size > MinFontSize)
            {
                var probe = TextLayout.Layout(styled, Measurer, size, box, wrap, alignment, TextOverflow.Overflow, lineSpacing).Size;
                if (probe.X <= box.X + 0.5f && probe.Y <= box.Y + 0.5f) break;
                size = Math.Max(MinFontSize, size - 1f);
            }
        }
        var result = TextLayout.Layout(styled, Measurer, size, box, wrap, alignment, overflow, lineSpacing);
        laid = result.Runs;
        laidSize = result.Size;
        laidBox = box;
        laidFontSize = size;
        laidColor = Color;
    }

    protected override void Populate(DrawList list, float alpha)
    {
        if (content.Length == 0) return;
        EnsureLayout();
        var m = Rect.WorldMatrix;
        var r = Rect.LocalRect;
        var origin = r.Min + ContentOffset;
        var tint = Tint;
        foreach (var run in laid!)
        {
            var c = ColorMath.Multiply(run.Color, tint).Fade(alpha);
            if (run.Sprite is { } sp)
                list.AddQuad(sp, m, new RectF(origin.X + run.Position.X, origin.Y + run.Position.Y, run.Width, run.Height),
                    new RectF(0, 0, sp.Width, sp.Height), Color.White.Fade(c.A / 255f));
            else list.AddText(run.Text, m, origin + run.Position, run.Width, laidFontSize, run.Bold, c);
        }
    }
}
