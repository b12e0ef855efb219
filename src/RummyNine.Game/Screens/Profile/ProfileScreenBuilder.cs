/*
 * Assembles the profile screen as a tree of engine objects and hands the controls that change
 * later to one ProfileMenuEventListener. Build adds that listener first, because the helpers both
 * store controls in its fields and bind its methods to buttons. PlayerCard and Statistics fill the
 * screen itself, while AvatarPicker and NameEditor add hidden panels and return them so that Build
 * can collect their tween handlers. Texts that depend on the player start empty and bars start at
 * zero; filling them is left to the listener.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.Graphics;
using RummyNine.Engine.UI;
using RummyNine.Engine.UI.Animation;
using RummyNine.Game.Account;
using RummyNine.Game.Managers;
using RummyNine.Game.Presentation;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.SetupPanels;
using static RummyNine.Game.Screens.Menus.MenuLook;

namespace RummyNine.Game.Screens.Profile;

/// <summary>
/// The profile: the player's card (avatar, name, level) on the left, the statistics on the right, and the avatar
/// picker and name editor panels on top.
/// </summary>
public static class ProfileScreenBuilder
{
    /// <summary>
    /// Eight columns at a step of 92 take 736 units, which from x = 30 end at 766, inside the
    /// 780-wide panel. Check that sum when changing either number.
    /// </summary>
    private const int PickerColumns = 8;
    /// <summary>
    /// The step is 8 larger than the slot, and that difference is the gap between neighbours.
    /// </summary>
    private const float SlotSize = 84, SlotStep = 92;

    public static GameObject Build(ScreenContext ctx)
    {
        var screen = ctx.NewScreen("ProfileScreen");
        var l = screen.AddComponent<ProfileMenuEventListener>();
        Background(screen);
        Title(screen, L("Menus.Key110"));
        var back = BackButton(screen, l.OnClickBackButton);

        PlayerCard(l, screen);
        Statistics(l, screen);
        var avatarPanel = AvatarPicker(l, screen);
        var namePanel = NameEditor(l, screen);
        // Both arrays hold the avatar panel first and the name panel second, so one index means
        // the same panel in each. The handlers exist by now because SetupPanelsBuilder.Shell added
        // them.
        l.leanScaleHandlers = [avatarPanel.GetComponent<ScaleTweenHandler>()!, namePanel.GetComponent<ScaleTweenHandler>()!];
        l.panelDimmers = [Dimmer(avatarPanel), Dimmer(namePanel)];

        // This scope keeps its default layer; the two panels get scopes of their own with layer 1.
        // Its back action is the back button's handler, so both ways out behave alike.
        var scope = screen.AddComponent<FocusScope>();
        scope.defaultButton = back;
        scope.back = l.OnClickBackButton;
        // Comes last, when the listener's fields are filled. A scene without a ReferenceManager
        // skips the registration.
        ctx.Scene.Scene.GetInstance<ReferenceManager>()?.Register(l);
        return screen;
    }

    /// <summary>
    /// Shell puts the dimmer and the panel side by side under one root, so the dimmer is found
    /// through the panel's parent. The lookup depends on the name "Dimmer" that Shell gives it.
    /// </summary>
    private static OpacityTweenHandler Dimmer(GameObject panel) => panel.Parent!.Find("Dimmer")!.GetComponent<OpacityTweenHandler>()!;

    private static void PlayerCard(ProfileMenuEventListener l, GameObject screen)
    {
        var card = Panel(screen, "PlayerCard", new RectF(60, 110, 460, 580));
        var frame = Ui.Image(card, "AvatarFrame", new RectF(140, 24, 180, 180), SpritesManager.HasInstance ? SpritesManager.Instance.Frame : null, Accent, sliced: true);
        // The picture leaves 10 units of frame on each side (180 - 2 * 10 = 160) and has no sprite
        // until one is assigned.
        l.playerAvatar = Ui.Image(frame.GameObject, "Avatar", new RectF(10, 10, 160, 160), null);
        Button(card, "EditAvatarButton", new RectF(115, 214, 230, 50), Face.Blue, L("Profile.Key51"), l.OnClickEditAvatarButton, 20);
        // The name ends at x = 380, just before the edit button at 384, so a longer name is cut
        // with an ellipsis and does not run under the button.
        l.playerName = Label(card, "PlayerName", new RectF(20, 278, 360, 48), "", 30, null, TextAlignment.Center, true);
        l.playerName.Overflow = TextOverflow.Ellipsis;
        l.playerName.GameObject.AddComponent<RummyNine.Game.Localization.PlayerWrittenText>();
        Button(card, "EditNameButton", new RectF(384, 280, 56, 44), Face.Grey, "\u270E", l.OnClickEditNameButton, 22, tooltip: L("Profile.Key52"));
        l.levelTxt = Label(card, "Level", new RectF(20, 336, 420, 36), "", 26, Accent, TextAlignment.Center, true);
        l.levelProgressFill = Bar(card, "LevelBar", new RectF(50, 380, 360, 28), new Color(40, 160, 80));
        // Bar returns only its fill image, so the bar's node is looked up by name to hang the
        // progress text on it.
        l.levelProgressTxt = Label(card.Find("LevelBar")!, "Progress", new RectF(0, 0, 360, 28), "", 18, Color.White, TextAlignment.Center, true);
        Label(card, "LevelHint", new RectF(30, 412, 400, 26), L("Profile.Key53"), 16, Muted, TextAlignment.Center);

        var notice = Label(card, "GuestNotice", new RectF(24, 442, 412, 74), L("Profile.Key54"), 17, Muted, TextAlignment.Center);
        notice.Wrap = true;
        l.guestNotice = notice.GameObject;
        // The login and link buttons occupy the same rectangle, so only one may be active at a
        // time. The screen starts in the guest layout, with the notice and login active and the
        // link button switched off.
        l.loginButton = Button(card, "LoginButton", new RectF(120, 518, 220, 52), Face.Green, L("StartMenu.Key1"), l.OnClickLoginButton, 22);
        l.fbConnectBtn = Button(card, "LinkAccountButton", new RectF(120, 518, 220, 52), Face.Blue, L("Profile.Key55"), l.OnClickConnectWithFacebook, 22);
        l.fbConnectBtn.GameObject.SetActive(false);
    }

    private static void Statistics(ProfileMenuEventListener l, GameObject screen)
    {
        var panel = Panel(screen, "Statistics", new RectF(560, 110, 660, 580));
        Label(panel, "Heading", new RectF(30, 20, 600, 44), L("Profile.Key56"), 30, Accent, TextAlignment.Left, true);
        Label(panel, "WinPercentageLabel", new RectF(30, 86, 400, 40), L("Profile.Key57"), 24, null, TextAlignment.Left, true);
        l.winPercentageTxt = Label(panel, "WinPercentage", new RectF(430, 80, 200, 50), "", 36, Accent, TextAlignment.Right, true);
        l.winPercentageFill = Bar(panel, "WinPercentageBar", new RectF(30, 138, 600, 24), new Color(52, 110, 190));
        l.matchesPlayedTxt = StatRow(panel, 0, "MatchesPlayed", L("Profile.Key58"));
        l.matchesWonTxt = StatRow(panel, 1, "MatchesWon", L("Profile.Key59"));
        l.winStreakTxt = StatRow(panel, 2, "WinStreak", L("Profile.Key60"));
        l.highestStreakTxt = StatRow(panel, 3, "HighestStreak", L("Profile.Key61"));
    }

    /// <summary>
    /// Adds one line of the statistics and returns its value text for the listener to fill. Rows
    /// are 88 apart: row 0 starts at y = 200 and row 3 at 464, ending at 536 in the 580-high panel.
    /// A fifth row would end at 624, outside it.
    /// </summary>
    private static Text StatRow(GameObject panel, int row, string name, string label)
    {
        var o = Ui.Node(panel, name + "Row", new RectF(30, 200 + row * 88, 600, 72));
        Ui.Image(o, SpritesManager.HasInstance ? SpritesManager.Instance.SeatPanel : null, new Color(0, 0, 0, 110), sliced: true);
        Label(o, "Label", new RectF(20, 0, 420, 72), label, 24, null, TextAlignment.Left);
        return Label(o, name, new RectF(440, 0, 140, 72), "", 32, Accent, TextAlignment.Right, true);
    }

    /// <summary>A bar filled from the left; the fill image is returned.</summary>
    private static Image Bar(GameObject parent, string name, RectF rect, Color color)
    {
        var o = Ui.Node(parent, name, rect);
        Ui.Image(o, Sprite.White, new Color(0, 0, 0, 140));
        var fill = Ui.Image(Ui.Stretch(o, "Fill"), Sprite.White, color);
        // The image spans the whole bar and shows only its FillAmount share, so progress is
        // changed by setting one fraction, never by resizing. It starts empty.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        fill.FillAmount = 0;
        return fill;
    }

    /// <summary>
    /// Returns the panel and not Shell's root, because Build needs the scale handler that sits on
    /// the panel.
    /// </summary>
    private static GameObject AvatarPicker(ProfileMenuEventListener l, GameObject screen)
    {
        var (_, panel) = SetupPanelsBuilder.Shell(screen, "AvatarPanel", new RectF(250, 96, 780, 560));
        Label(panel, "Title", new RectF(20, 18, 740, 44), L("Profile.Key62"), 30, Accent, TextAlignment.Center, true);
        // Room for three rows, or 24 slots: 3 * 92 = 276 from y = 76 ends at 352, just above the
        // hint at 360. A 25th avatar would open a fourth row over the hint.
        var slots = Ui.Node(panel, "Avatars", new RectF(30, 76, PickerColumns * SlotStep, 3 * SlotStep));
        l.avatarsParent = slots;
        // One slot for each free avatar plus one for each entry of the default avatar list. The
        // player's own data is not consulted, so the number of slots does not depend on who is
        // signed in.
        var count = ProfileMenuEventListener.FreeAvatars + AvatarsData.CreateDefault().avatars.Count;
        for (var i = 0; i < count; i++)
        {
            // Slots run left to right, then down. For i = 10 the column is 10 % 8 = 2 and the row
            // is 10 / 8 = 1, giving x = 184 and y = 92.
            var rect = new RectF(i % PickerColumns * SlotStep, i / PickerColumns * SlotStep, SlotSize, SlotSize);
            var slot = Ui.Node(slots, $"Avatar ({i + 1})", rect);
            // The frame takes the raycasts and is the button's target graphic, so the whole slot
            // is clickable even while its picture has no sprite.
            var frame = Ui.Image(slot, SpritesManager.HasInstance ? SpritesManager.Instance.Frame : Sprite.White, l.normalAvatarColor, sliced: true, raycast: true);
            Ui.Image(slot, "Picture", new RectF(6, 6, SlotSize - 12, SlotSize - 12), null);
            var button = slot.AddComponent<Button>();
            button.TargetGraphic = frame;
            // Declared inside the loop, so each click handler captures its own slot. Capturing i
            // would hand every handler the final count.
            var control = slot;
            button.OnClick.AddListener(() => l.OnClickSelectAvatarButton(control));
        }
        var hint = Label(panel, "Hint", new RectF(30, 360, 720, 60), L("Profile.Key63"), 18, Muted, TextAlignment.Center);
        hint.Wrap = true;
        var save = Button(panel, "SaveButton", new RectF(40, 450, 220, 64), Face.Green, L("Profile.Key64"), l.OnClickSaveAvatarButton, 24);
        Button(panel, "CancelButton", new RectF(280, 450, 220, 64), Face.Grey, L("StartMenu.Key32"), l.OnClickCancelAvatarButton, 24);
        Button(panel, "GetMoreButton", new RectF(520, 450, 220, 64), Face.Blue, L("Profile.Key65"), l.OnClickGetMoreAvatarButton, 22);
        SetupPanelsBuilder.CloseButton(panel, 780, l.OnClickCancelAvatarButton);
        // The cross, the Cancel button and the scope's back action share one handler, so every way
        // of backing out cancels the choice alike.
        SetupPanelsBuilder.Scope(panel, save, l.OnClickCancelAvatarButton);
        return panel;
    }

    private static GameObject NameEditor(ProfileMenuEventListener l, GameObject screen)
    {
        var (_, panel) = SetupPanelsBuilder.Shell(screen, "NamePanel", new RectF(370, 220, 540, 280));
        Label(panel, "Title", new RectF(20, 20, 500, 44), L("Profile.Key66"), 28, Accent, TextAlignment.Center, true);
        // The limit comes from the account protocol's own constant, which keeps the field in step
        // with the longest name the protocol allows.
        l.nameField = Field(panel, "NameField", new RectF(40, 84, 460, 56), L("StartMenu.Key6"), limit: RummyNine.Protocol.Account.AccountLimits.MaxNameLength);
        var save = Button(panel, "SaveButton", new RectF(40, 180, 220, 64), Face.Green, L("Profile.Key64"), l.OnClickSaveNameButton, 24);
        Button(panel, "CancelButton", new RectF(280, 180, 220, 64), Face.Grey, L("StartMenu.Key32"), l.OnClickCancelNameButton, 24);
        SetupPanelsBuilder.CloseButton(panel, 540, l.OnClickCancelNameButton);
        SetupPanelsBuilder.Scope(panel, save, l.OnClickCancelNameButton);
        return panel;
    }
}
