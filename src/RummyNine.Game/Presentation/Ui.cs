/*
 * Builds widgets by creating a child object, placing its rectangle and adding components to it.
 * The helpers stack up: the overloads that take a parent and a rectangle call Node and then the
 * overload that works on an existing object, and Button combines a face, an icon and a label in
 * this way. SetButtonText later finds a button's caption by the child name that Button gave it.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.Graphics;
using RummyNine.Engine.UI;

namespace RummyNine.Game.Presentation;

/// <summary>
/// Short hands for building the table's widgets in code. Rectangles are given by their top-left
/// corner and size in the parent's space (the canvas is the 1280 x 720 design space).
/// </summary>
public static class Ui
{
    public static readonly Color TextLight = new(245, 242, 230);
    public static readonly Color TextGold = new(255, 211, 0);

    /// <summary>
    /// The last argument of Place is the pivot. Zero makes the position mean the top-left corner,
    /// where Centered passes a half to make it mean the middle.
    /// </summary>
    public static GameObject Node(GameObject parent, string name, RectF rect)
    {
        var o = new GameObject(name, parent);
        o.Rect.Place(Vector2.Zero, rect.Min, rect.Size, Vector2.Zero);
        return o;
    }

    /// <summary>An object whose pivot is its centre, placed at <paramref name="center"/>.</summary>
    public static GameObject Centered(GameObject parent, string name, Vector2 center, Vector2 size)
    {
        var o = new GameObject(name, parent);
        o.Rect.Place(Vector2.Zero, center, size, new Vector2(0.5f, 0.5f));
        return o;
    }

    public static GameObject Stretch(GameObject parent, string name)
    {
        var o = new GameObject(name, parent);
        o.Rect.Stretch();
        return o;
    }

    /// <summary>
    /// Adds the image to an existing object. Without a colour it is white, and it takes no pointer
    /// hits unless raycast is set, so decoration does not get in the way of the buttons.
    /// </summary>
    public static Image Image(GameObject o, Sprite? sprite, Color? color = null, bool sliced = false, bool raycast = false)
    {
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.RaycastTarget = raycast;
        if (sliced)
        {
            img.Type = ImageType.Sliced;
            img.SliceScale = 0.5f;
        }
        return img;
    }

    /// <summary>
    /// Has no raycast choice, so the image stays out of hit tests; use Node with the other overload
    /// for one that must catch the pointer.
    /// </summary>
    public static Image Image(GameObject parent, string name, RectF rect, Sprite? sprite, Color? color = null, bool sliced = false) =>
        Image(Node(parent, name, rect), sprite, color, sliced);

    public static Text Label(GameObject o, string content, float size, Color? color = null, TextAlignment align = TextAlignment.Center, bool bold = false)
    {
        var t = o.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Color = color ?? TextLight;
        t.Alignment = align;
        t.Bold = bold;
        return t;
    }

    public static Text Label(GameObject parent, string name, RectF rect, string content, float size, Color? color = null, TextAlignment align = TextAlignment.Center, bool bold = false) =>
        Label(Node(parent, name, rect), content, size, color, align, bold);

    /// <summary>A button with a face, an optional icon and an optional caption.</summary>
    public static Button Button(GameObject parent, string name, RectF rect, Sprite face, string? caption, Sprite? icon, string? tooltip, Action onClick, float fontSize = 20f)
    {
        var o = Node(parent, name, rect);
        // The face is the one part that takes hits, and it is also the button's target graphic.
        var img = Image(o, face, sliced: true, raycast: true);
        var b = o.AddComponent<Button>();
        b.TargetGraphic = img;
        b.TooltipText = tooltip;
        b.OnClick.AddListener(onClick);
        var textLeft = 0f;
        if (icon is not null)
        {
            // The icon is a square with 6 units free above and below, up to 40. A button 50 high
            // gets a 38 unit icon, and the height must exceed 12 for there to be one at all.
            var s = Math.Min(rect.Height - 12, 40);
            var iconX = caption is null ? (rect.Width - s) / 2 : 10;
            Image(o, "Icon", new RectF(iconX, (rect.Height - s) / 2, s, s), icon);
            // The caption is centred in what the icon leaves. With a 38 unit icon in a button 200
            // wide, the label starts at 48 and is 152 wide.
            if (caption is not null) textLeft = iconX + s;
        }
        // An empty caption still creates the label, so a text can be set later; null creates none.
        if (caption is not null)
        {
            var t = Label(o, "Label", new RectF(textLeft, 0, rect.Width - textLeft, rect.Height), caption, fontSize, Color.White, TextAlignment.Center, true);
            t.AutoSize = true;
        }
        return b;
    }

    public static void SetButtonText(Button b, string text)
    {
        // Relies on the child name "Label" used in Button. A button built without a caption is
        // left unchanged.
        if (b.GameObject.Find("Label")?.GetComponent<Text>() is { } t) t.Content = text;
    }
}
