/*
 * Builds the shared widgets of the menu screens, each call adding new objects under the given
 * parent and returning the part a caller goes on to use. Pictures come from the sprites manager,
 * and where it is missing most faces fall back to a plain white sprite with a flat colour, so a
 * screen can still be built. Images, labels and buttons go through Ui, while fields, toggles,
 * drop-downs and sliders are made by UiFactory first and then placed and recoloured here. Apart
 * from the colour constants no state is kept.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.Graphics;
using RummyNine.Engine.UI;
using RummyNine.Game.Localization;
using RummyNine.Game.Presentation;

namespace RummyNine.Game.Screens.Menus;

/// <summary>
/// The look shared by the menu screens: the felt behind every screen, a title, dark panels, the table's button faces,
/// light fields, toggles, drop-downs and sliders. Rectangles are top-left corner and size in the parent's space.
/// </summary>
public static class MenuLook
{
    public static readonly Color Muted = new(200, 210, 200);
    public static readonly Color FieldText = new(30, 32, 36);
    public static readonly Color Accent = new(255, 211, 0);

    public static string L(string key) => LocalizationManager.Localize(key);

    /// <summary>
    /// Looked up again at each use, and null while no manager exists, so callers need a fallback.
    /// </summary>
    private static SpritesManager? Sprites => SpritesManager.HasInstance ? SpritesManager.Instance : null;

    /// <summary>The felt under a whole screen; it also keeps clicks from reaching anything behind the screen.</summary>
    public static Image Background(GameObject screen)
    {
        var s = Sprites;
        // White leaves a painted felt in its own colours; without painted art the same image is
        // tinted dark green instead.
        var felt = Ui.Image(screen, s?.Felt ?? Sprite.White, s is { IsPainted: true } ? Color.White : new Color(26, 96, 56), raycast: true);
        // A soft dark band at the top carries the title and the back button.
        var band = Ui.Node(screen, "TopBand", new RectF(0, 0, 1280, 92));
        Ui.Image(band, null, new Color(0, 0, 0, 90));
        return felt;
    }

    /// <summary>
    /// Centred across the 1280 units of the top band (240 + 800 + 240), which leaves the back
    /// button at 20 to 80 uncovered.
    /// </summary>
    public static Text Title(GameObject screen, string text) =>
        Ui.Label(screen, "Title", new RectF(240, 14, 800, 64), text, 40, Ui.TextGold, TextAlignment.Center, true);

    public static GameObject Panel(GameObject parent, string name, RectF rect)
    {
        var o = Ui.Node(parent, name, rect);
        // The dark, nearly opaque colour is used only without a manager; otherwise no tint is
        // passed. Raycast makes the panel take clicks, so they do not fall through to a layer
        // below.
        Ui.Image(o, Sprites?.DarkPanel ?? Sprite.White, Sprites is null ? new Color(24, 30, 38, 245) : null, sliced: true, raycast: true);
        return o;
    }

    public enum Face { Green, Blue, Red, Grey }

    public static Button Button(GameObject parent, string name, RectF rect, Face face, string caption, Action onClick, float fontSize = 24, TableArt.Icon? icon = null, string? tooltip = null)
    {
        var s = Sprites;
        // The final fallback covers the whole switch: a missing manager and a missing face sprite
        // both end in the white sprite.
        var sprite = face switch
        {
            Face.Green => s?.GreenButton,
            Face.Red => s?.RedButton,
            Face.Grey => s?.GreyButton,
            _ => s?.BlueButton,
        } ?? Sprite.White;
        // An icon without a picture in the table gives null, and the button is then made with its
        // caption alone.
        var iconSprite = icon is { } i && s is not null ? s.Icons.GetValueOrDefault(i) : null;
        return Ui.Button(parent, name, rect, sprite, caption, iconSprite, tooltip, onClick, fontSize);
    }

    /// <summary>A round back button at the top left; Escape does the same.</summary>
    public static Button BackButton(GameObject screen, Action onClick) =>
        Button(screen, "BackButton", new RectF(20, 16, 60, 60), Face.Grey, "\u2190", onClick, 30, tooltip: L("Menus.Key1"));

    /// <summary>
    /// A null colour means Ui.TextLight, since a Color cannot be a default parameter value.
    /// </summary>
    public static Text Label(GameObject parent, string name, RectF rect, string text, float size = 22, Color? color = null, TextAlignment align = TextAlignment.Left, bool bold = false) =>
        Ui.Label(parent, name, rect, text, size, color ?? Ui.TextLight, align, bold);

    public static InputField Field(GameObject parent, string name, RectF rect, string placeholder, InputContentType type = InputContentType.Standard, int limit = 64)
    {
        var field = UiFactory.CreateInputField(parent, name, placeholder, 22);
        field.Rect.Place(Vector2.Zero, rect.Min, rect.Size, Vector2.Zero);
        // Only painted art replaces the background; otherwise the factory's own one stays.
        if (Sprites?.LightPanel is { } panel && Sprites.IsPainted)
        {
            var bg = field.GetComponent<Image>()!;
            bg.Sprite = panel;
            bg.Type = ImageType.Sliced;
            bg.SliceScale = 0.5f;
            bg.Color = Color.White;
        }
        field.ContentType = type;
        field.CharacterLimit = limit;
        if (field.TextComponent is { } t) t.Color = FieldText;
        return field;
    }

    public static Toggle Toggle(GameObject parent, string name, RectF rect, string label, bool isOn)
    {
        var toggle = UiFactory.CreateToggle(parent, name, label, isOn, 22);
        toggle.Rect.Place(Vector2.Zero, rect.Min, rect.Size, Vector2.Zero);
        // Found by child name, so if the factory's "Label" were renamed the text would keep its
        // old colour without an error.
        if (toggle.GameObject.Find("Label")?.GetComponent<Text>() is { } t) t.Color = Ui.TextLight;
        if (toggle.Checkmark is Image check) check.Color = new Color(40, 160, 80);
        return toggle;
    }

    public static Dropdown Dropdown(GameObject parent, string name, RectF rect, IEnumerable<string> options)
    {
        var d = UiFactory.CreateDropdown(parent, name, options, 22);
        d.Rect.Place(Vector2.Zero, rect.Min, rect.Size, Vector2.Zero);
        d.ItemHeight = 40;
        return d;
    }

    public static Slider Slider(GameObject parent, string name, RectF rect, float min, float max, float value)
    {
        // Whole numbers only, so the arrow keys in MenuKeyboard move it by 1 and not by a tenth of
        // its range.
        var s = UiFactory.CreateSlider(parent, name, min, max, value, wholeNumbers: true);
        s.Rect.Place(Vector2.Zero, rect.Min, rect.Size, Vector2.Zero);
        // The handle grows with the row: a height of 24 gives 40.
        if (s.HandleRect is { } h) h.SizeDelta = new Vector2(28, rect.Height + 16);
        if (s.FillRect?.GameObject.GetComponent<Image>() is { } fill) fill.Color = new Color(40, 160, 80);
        return s;
    }

    /// <summary>A dimmed full-screen layer under a panel; it takes the clicks meant for what lies below.</summary>
    public static GameObject Dimmer(GameObject parent, string name)
    {
        var o = Ui.Stretch(parent, name);
        // Starts at zero alpha, so nothing is darkened until the alpha is raised.
        Ui.Image(o, null, new Color(0, 0, 0, 255), raycast: true).Alpha = 0;
        return o;
    }
}
