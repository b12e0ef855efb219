/*
 * Builds the two set-up panels and connects each to its listener. GameType and RoomInfo follow the
 * same order: Shell makes the hidden dimmer and panel, the listener goes on their root, and Wire
 * hands it the tween handlers that SetupPanel opens and closes with. Backing out by the cross or
 * the focus scope closes with a refund, while a choice or an accepted text closes without one and
 * runs the callback.
 */
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Engine.UI.Animation;
using RummyNine.Game.Presentation;
using RummyNine.Game.Screens.Menus;
using static RummyNine.Game.Screens.Menus.MenuLook;

namespace RummyNine.Game.Screens.SetupPanels;

/// <summary>Builds the match-type and text-entry panels on a set-up screen (practice, new room, room list).</summary>
public static class SetupPanelsBuilder
{
    public static GameTypeMenuEventListener GameType(GameObject screen)
    {
        var (root, panel) = Shell(screen, "GameTypePanel", new RectF(390, 200, 500, 320));
        var l = root.AddComponent<GameTypeMenuEventListener>();
        Wire(l, root, panel);
        Label(panel, "Title", new RectF(20, 20, 460, 44), L("Menus.Key50"), 30, Accent, TextAlignment.Center, true);
        // The numbers 0 and 1 are cast straight to MatchData.GameType, so they must keep matching
        // that enum's values.
        var single = Button(panel, "SingleButton", new RectF(40, 100, 420, 70), Face.Blue, L("Wording.Key13"), () => l.OnClickSelectGameTypeButton(0), 26);
        Label(panel, "SingleText", new RectF(40, 172, 420, 26), L("Menus.Key51"), 18, Muted, TextAlignment.Center);
        Button(panel, "TournamentButton", new RectF(40, 210, 420, 70), Face.Green, L("Common.Key30"), () => l.OnClickSelectGameTypeButton(1), 26);
        Label(panel, "TournamentText", new RectF(40, 282, 420, 26), L("Menus.Key52"), 18, Muted, TextAlignment.Center);
        CloseButton(panel, 500, () => l.OnClickCloseButton(true));
        Scope(panel, single, () => l.OnClickCloseButton(true));
        return l;
    }

    /// <summary>
    /// The type picks the panel's name, heading and input masking here, and the message for a short
    /// text on saving. The text must be longer than minLength: with 3, four characters are the
    /// fewest accepted.
    /// </summary>
    public static RoomInfoMenuEventListener RoomInfo(GameObject screen, RoomInfoMenuEventListener.Type type, int minLength)
    {
        var name = type == RoomInfoMenuEventListener.Type.Name ? "NamePanel" : "PasswordPanel";
        var (root, panel) = Shell(screen, name, new RectF(390, 220, 500, 260));
        var l = root.AddComponent<RoomInfoMenuEventListener>();
        Wire(l, root, panel);
        l.type = type;
        l.minLength = minLength;
        Label(panel, "Title", new RectF(20, 20, 460, 44), L(type == RoomInfoMenuEventListener.Type.Name ? "Menus.Key53" : "Menus.Key54"), 28, Accent, TextAlignment.Center, true);
        l.field = Field(panel, "Field", new RectF(40, 84, 420, 54), "", type == RoomInfoMenuEventListener.Type.Password ? InputContentType.Password : InputContentType.Standard, 24);
        var save = Button(panel, "SaveButton", new RectF(140, 170, 220, 62), Face.Green, "", l.OnClickSaveButton, 24);
        // Open writes the caption through this text, so the button starts blank. The lookup relies
        // on the button having a child named "Label" with a Text on it.
        l.btnText = save.GameObject.Find("Label")!.GetComponent<Text>()!;
        CloseButton(panel, 500, () => l.OnClickCloseButton(true));
        Scope(panel, save, () => l.OnClickCloseButton(true));
        return l;
    }

    /// <summary>The dimmed layer and the panel of a set-up panel, both hidden until it opens.</summary>
    public static (GameObject Root, GameObject Panel) Shell(GameObject screen, string name, RectF rect)
    {
        // Only the dimmer and the panel are hidden below; the root, which carries the listener, is
        // not switched off.
        var root = Ui.Stretch(screen, name);
        var dim = Dimmer(root, "Dimmer");
        dim.AddComponent<OpacityTweenHandler>().speed = 5f;
        dim.SetActive(false);
        var panel = Panel(root, "Panel", rect);
        // The panel scales about its middle, so the pivot moves there and the position must name
        // the centre: a rect at (390, 200) sized 500 by 320 gives (640, 360).
        panel.Rect.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        panel.Rect.AnchoredPosition = rect.Center;
        var scale = panel.AddComponent<ScaleTweenHandler>();
        scale.duration = 0.22f;
        panel.SetActive(false);
        return (root, panel);
    }

    /// <summary>
    /// Finds the dimmer by the name Shell gave it, so the two must change together. Call it before
    /// the panel is opened, closed or asked whether it is open.
    /// </summary>
    public static void Wire(SetupPanel l, GameObject root, GameObject panel)
    {
        l.opacityHandler = root.Find("Dimmer")!.GetComponent<OpacityTweenHandler>()!;
        l.selfPanel = panel.GetComponent<ScaleTweenHandler>()!;
    }

    /// <summary>
    /// The width must be that of the panel's rect: 500 puts the cross at 442 to 490, 10 from the
    /// right edge.
    /// </summary>
    public static Button CloseButton(GameObject panel, float panelWidth, Action click) =>
        Button(panel, "CloseButton", new RectF(panelWidth - 58, 10, 48, 48), Face.Grey, "\u2715", click, 22, tooltip: L("Menus.Key1"));

    /// <summary>
    /// The back action is passed separately from the cross's click, so a new panel must give both
    /// the same refund choice.
    /// </summary>
    public static void Scope(GameObject panel, Button? defaultButton, Action back)
    {
        var scope = panel.AddComponent<FocusScope>();
        scope.layer = 1;
        scope.defaultButton = defaultButton;
        scope.back = back;
    }
}
