using System.Text;
using RummyNine.Engine.Graphics;

namespace RummyNine.Engine.UI;

/// <summary>
/// Parses the rich-text tags the game uses into styled runs: <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c>,
/// <c>&lt;color=red&gt;</c> and <c>&lt;/color&gt;</c>; <c>&lt;b&gt;</c> and <c>&lt;/b&gt;</c>; <c>&lt;sprite=N&gt;</c>,
/// <c>&lt;sprite name=X&gt;</c> and <c>&lt;sprite index=N&gt;</c>. Anything else, including an unknown tag, is shown literally.
/// A colour tag whose value cannot be read keeps the current colour (its closing tag still pairs with it).
/// A sprite that the set does not have is dropped. With <c>spritesOnly</c> only sprite tags are read, so text typed by
/// another player can show inline pictures but never restyle itself. <c>&lt;lt&gt;</c> is a literal <c>&lt;</c>, which is
/// how <see cref="Escape"/> puts a player's text inside formatted text so that it shows exactly as typed.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string source, Color baseColor, bool baseBold, SpriteSet? sprites = null, bool spritesOnly = false)
    {
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        var boldDepth = 0;
        var sb = new StringBuilder();
        var color = baseColor;

        for (var i = 0; i < source.Length; i++)
        {
            var ch = source[i];
            if (ch == '<')
            {
                var close = source.IndexOf('>', i + 1);
                if (close > i && TryTag(source.AsSpan(i + 1, close - i - 1)))
                {
                    i = close;
                    continue;
                }
            }
            sb.Append(ch);
        }
        Flush();
        return runs;

        bool TryTag(ReadOnlySpan<char> tag)
        {
            if (tag.Equals(LiteralOpen, StringComparison.Ordinal)) { sb.Append('<'); return true; }
            if (spritesOnly && !tag.StartsWith("sprite", StringComparison.OrdinalIgnoreCase)) return false;
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { Flush(); boldDepth++; return true; }
            if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { Flush(); boldDepth = Math.Max(0, boldDepth - 1); return true; }
            if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
            {
                Flush();
                color = colors.Count > 0 ? colors.Pop() : baseColor;
                return true;
            }
            if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
            {
                Flush();
                var value = tag["color=".Length..].ToString();
                colors.Push(color);
                if (Color.Parse(value) is { } c) color = baseColor.A == 255 ? c : c.Fade(baseColor.A / 255f);
                return true;
            }
            if (tag.StartsWith("sprite", StringComparison.OrdinalIgnoreCase))
            {
                var rest = tag["sprite".Length..].Trim();
                Sprite? sprite = null;
                if (rest.StartsWith('='))
                {
                    if (!int.TryParse(rest[1..].Trim().Trim('"'), out var index)) return false;
                    sprite = sprites?.Get(index);
                }
                else if (rest.StartsWith("name=", StringComparison.OrdinalIgnoreCase))
                    sprite = sprites?.Get(rest["name=".Length..].Trim().Trim('"').ToString());
                else if (rest.StartsWith("index=", StringComparison.OrdinalIgnoreCase))
                {
                    if (!int.TryParse(rest["index=".Length..].Trim().Trim('"'), out var index)) return false;
                    sprite = sprites?.Get(index);
                }
                else return false;
                Flush();
                if (sprite is not null) runs.Add(new TextRun("", color, boldDepth > 0 || baseBold, sprite));
                return true;
            }
            return false;
        }

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), color, boldDepth > 0 || baseBold));
            sb.Clear();
        }
    }

    private const string LiteralOpen = "lt";

    /// <summary>
    /// A text another player wrote, made safe to put inside formatted text: every <c>&lt;</c> becomes a literal one, so no
    /// tag in it is read and it shows exactly as typed. A widget that shows only such a text uses <see cref="Text.ShowAsTyped"/>.
    /// </summary>
    public static string Escape(string? typed) =>
        string.IsNullOrEmpty(typed) || typed.IndexOf('<') < 0 ? typed ?? "" : typed.Replace("<", "<" + LiteralOpen + ">", StringComparison.Ordinal);

    /// <summary>The text without its tags (sprites left out).</summary>
    public static string Strip(string source, bool spritesOnly = false)
    {
        if (source.IndexOf('<') < 0) return source;
        var runs = Parse(source, Color.White, false, null, spritesOnly);
        return string.Concat(runs.Select(r => r.Text));
    }
}
