using System.Numerics;
using RummyNine.Engine.Graphics;

namespace RummyNine.Engine.UI;

/// <summary>
/// Builds the standard widgets as small object trees with plain colours; screens restyle them as they like.
/// Child names are fixed ("Label", "Checkmark", "Fill", "Handle", "Text Area/Text", "Text Area/Placeholder",
/// "Viewport/Content") so code and tests can find the parts by path.
/// </summary>
public static class UiFactory
{
    public static readonly Color DarkText = new(30, 30, 30);
    public static readonly Color ButtonColor = new(52, 110, 190);
    public static readonly Color FieldColor = new(250, 250, 250);

    /// <summary>An empty object with a rectangle.</summary>
    public static GameObject CreateObject(GameObject parent, string name) => new(name, parent);

    public static Image CreateImage(GameObject parent, string name, Color color, Sprite? sprite = null)
    {
        var image = new GameObject(name, parent).AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        if (sprite is { Border.IsZero: false }) image.Type = ImageType.Sliced;
        return image;
    }

    public static Text CreateText(GameObject parent, string name, string content, float fontSize = 24f, Color? color = null,
        TextAlignment alignment = TextAlignment.Center)
    {
        var text = new GameObject(name, parent).AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color ?? DarkText;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A button with a background image and a "Label" text over it.</summary>
    public static Button CreateButton(GameObject parent, string name, string label, Color? background = null, Color? labelColor = null,
        float fontSize = 24f, Sprite? sprite = null)
    {
        var image = CreateImage(parent, name, background ?? ButtonColor, sprite);
        image.Rect.SizeDelta = new Vector2(200, 56);
        var text = CreateText(image.GameObject, "Label", label, fontSize, labelColor ?? Color.White);
        text.Rect.Stretch(8, 4, 8, 4);
        text.Overflow = TextOverflow.Ellipsis;
        text.Wrap = false;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>A toggle: a box ("Background") with a "Checkmark" inside, and a "Label" to its right.</summary>
    public static Toggle CreateToggle(GameObject parent, string name, string label, bool isOn = false, float fontSize = 24f)
    {
        var root = new GameObject(name, parent);
        root.Rect.SizeDelta = new Vector2(240, 40);
        // A clear hit area makes the label clickable too.
        var hit = root.AddComponent<Image>();
        hit.Color = Color.Clear;
        var box = CreateImage(root, "Background", FieldColor);
        box.Rect.Place(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(32, 32), new Vector2(0, 0.5f));
        var check = CreateImage(box.GameObject, "Checkmark", ButtonColor);
        check.Rect.Stretch(6, 6, 6, 6);
        var text = CreateText(root, "Label", label, fontSize, DarkText, TextAlignment.Left);
        text.Rect.Stretch(42, 0, 0, 0);
        var toggle = root.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A horizontal slider: the track is the object's image, with "Fill" and "Handle" children.</summary>
    public static Slider CreateSlider(GameObject parent, string name, float min = 0f, float max = 1f, float value = 0f, bool wholeNumbers = false)
    {
        var track = CreateImage(parent, name, new Color(200, 200, 210));
        track.Rect.SizeDelta = new Vector2(260, 12);
        var fill = CreateImage(track.GameObject, "Fill", ButtonColor);
        fill.RaycastTarget = false;
        fill.Rect.AnchorMin = Vector2.Zero;
        fill.Rect.AnchorMax = new Vector2(0, 1);
        fill.Rect.SizeDelta = Vector2.Zero;
        var handle = CreateImage(track.GameObject, "Handle", Color.White);
        handle.Rect.SizeDelta = new Vector2(24, 16);
        var handleBorder = CreateImage(handle.GameObject, "Border", new Color(90, 90, 100));
        handleBorder.Rect.Stretch(-2, -2, -2, -2);
        handleBorder.GameObject.SetAsFirstSibling();
        handleBorder.RaycastTarget = false;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A drop-down with a "Label" caption and an "Arrow".</summary>
    public static Dropdown CreateDropdown(GameObject parent, string name, IEnumerable<string> options, float fontSize = 22f)
    {
        var bg = CreateImage(parent, name, FieldColor);
        bg.Rect.SizeDelta = new Vector2(240, 48);
        var caption = CreateText(bg.GameObject, "Label", "", fontSize, DarkText, TextAlignment.Left);
        caption.Rect.Stretch(12, 2, 36, 2);
        caption.Wrap = false;
        caption.Overflow = TextOverflow.Ellipsis;
        var arrow = CreateText(bg.GameObject, "Arrow", "\u25BC", fontSize * 0.7f, DarkText);
        arrow.Rect.Place(new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(24, 24), new Vector2(1, 0.5f));
        var dropdown = bg.GameObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = bg;
        dropdown.CaptionText = caption;
        dropdown.AddOptions(options);
        return dropdown;
    }

    /// <summary>An input field: background image, "Text Area" (clipping) with "Placeholder" and "Text".</summary>
    public static InputField CreateInputField(GameObject parent, string name, string placeholder = "", float fontSize = 22f)
    {
        var bg = CreateImage(parent, name, FieldColor);
        bg.Rect.SizeDelta = new Vector2(300, 48);
        var area = new GameObject("Text Area", bg.GameObject);
        area.Rect.Stretch(10, 4, 10, 4);
        area.AddComponent<RectMask>();
        var ph = CreateText(area, "Placeholder", placeholder, fontSize, new Color(140, 140, 150), TextAlignment.Left);
        ph.Rect.Stretch();
        ph.Wrap = false;
        var text = CreateText(area, "Text", "", fontSize, DarkText, TextAlignment.Left);
        text.Rect.Stretch();
        var field = bg.GameObject.AddComponent<InputField>();
        field.TargetGraphic = bg;
        field.TextComponent = text;
        field.Placeholder = ph;
        field.HighlightedColor = Color.White;
        field.PressedColor = Color.White;
        field.SetTextWithoutNotify("");
        return field;
    }

    /// <summary>
    /// A scroll list: the object's image catches the wheel and drags, "Viewport" clips, and "Viewport/Content" is laid out
    /// by a <see cref="LayoutGroup"/> that fits its size to the children.
    /// </summary>
    public static ScrollList CreateScrollList(GameObject parent, string name, Color? background = null, bool vertical = true, float spacing = 0f)
    {
        var bg = CreateImage(parent, name, background ?? new Color(240, 240, 240));
        bg.Rect.SizeDelta = new Vector2(300, 300);
        var viewport = new GameObject("Viewport", bg.GameObject);
        viewport.Rect.Stretch();
        viewport.AddComponent<RectMask>();
        var content = new GameObject("Content", viewport);
        if (vertical)
        {
            content.Rect.AnchorMin = Vector2.Zero;
            content.Rect.AnchorMax = new Vector2(1, 0);
        }
        else
        {
            content.Rect.AnchorMin = Vector2.Zero;
            content.Rect.AnchorMax = new Vector2(0, 1);
        }
        content.Rect.Pivot = Vector2.Zero;
        content.Rect.AnchoredPosition = Vector2.Zero;
        content.Rect.SizeDelta = Vector2.Zero;
        var layout = content.AddComponent<LayoutGroup>();
        layout.Axis = vertical ? LayoutAxis.Vertical : LayoutAxis.Horizontal;
        layout.Spacing = spacing;
        layout.FitContent = true;
        layout.StretchCrossAxis = true;
        var list = bg.GameObject.AddComponent<ScrollList>();
        list.Viewport = viewport.Rect;
        list.Content = content.Rect;
        list.Vertical = vertical;
        list.Horizontal = !vertical;
        return list;
    }

    /// <summary>Adds (or returns) the object's group opacity component.</summary>
    public static CanvasGroup GetOrAddCanvasGroup(GameObject o) => o.GetComponent<CanvasGroup>() ?? o.AddComponent<CanvasGroup>();
}
