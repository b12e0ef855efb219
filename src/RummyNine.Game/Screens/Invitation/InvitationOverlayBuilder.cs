/*
 * Creates the invitation notice and the room details window under one root, and attaches the
 * handlers of both to that root. Each handler gets its window as its panel, and both windows start
 * hidden while the root stays active. At the end the notice is handed to the scene's
 * InvitationManager, if there is one.
 */
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Presence;
using RummyNine.Game.Presentation;
using RummyNine.Game.Screens.Menus;
using static RummyNine.Game.Screens.Menus.MenuLook;

namespace RummyNine.Game.Screens.Invitation;

/// <summary>The invitation notice and the invited room's details: above every screen, below the shared popups.</summary>
public static class InvitationOverlayBuilder
{
    public static GameObject Build(ScreenContext ctx)
    {
        var canvas = ctx.Scene.Canvas;
        var root = Ui.Stretch(canvas, "Invitations");
        // One past the screens' parent, so the root comes directly after it among the canvas's
        // children.
        root.SetSiblingIndex(ctx.Parent.SiblingIndex + 1);

        // The notice: a card at the top right that does not cover the rest of the screen.
        var tile = root.AddComponent<InvitationTile>();
        var notice = Panel(root, "InvitationNotice", new RectF(800, 100, 460, 200));
        tile.panel = notice;
        tile.profileImg = Ui.Image(notice, "Avatar", new RectF(20, 24, 80, 80), null);
        tile.invitationTxt = Label(notice, "Text", new RectF(116, 18, 330, 96), "", 22);
        tile.invitationTxt.Wrap = true;
        tile.invitationTxt.RichText = true;
        var bar = Ui.Image(notice, "TimerBack", new RectF(20, 118, 420, 10), null, new Color(255, 255, 255, 50));
        _ = bar;
        // Has the same rectangle as the faint track and is added after it, so the two line up
        // exactly.
        tile.timerFill = Ui.Image(notice, "TimerFill", new RectF(20, 118, 420, 10), null, Accent);
        tile.timerFill.Type = ImageType.Filled;
        tile.acceptBtn = Button(notice, "ViewButton", new RectF(20, 138, 200, 50), Face.Green, L("Presence.Key11"), tile.OnClickViewButton, 22);
        Button(notice, "RejectButton", new RectF(240, 138, 200, 50), Face.Red, L("Presence.Key12"), tile.OnClickRejectButton, 22);
        // Hides the card only; the tile component sits on the root and stays active.
        notice.SetActive(false);

        // The room details of an accepted invitation.
        var detailsRoot = Ui.Stretch(root, "RoomDetails");
        // The handler lives on the always-active root, so it hears the invitation manager while its panel is hidden.
        var details = root.AddComponent<InvitedRoomDetailsPanel>();
        Dimmer(detailsRoot, "Dimmer");
        var panel = Panel(detailsRoot, "Panel", new RectF(340, 130, 600, 460));
        Label(panel, "Title", new RectF(20, 16, 560, 48), L("Presence.Key13"), 30, Ui.TextGold, TextAlignment.Center, true);
        // Shared with Row, which moves it down 48 per call: the five rows start at 80, 128, 176,
        // 224 and 272, leaving 320 for the honor cards line, which ends 20 above the buttons.
        var y = 80f;
        // Adds a caption and an empty value label on one line and returns the value label, which
        // the details handler keeps for its text.
        Text Row(string key)
        {
            Label(panel, key + "Label", new RectF(40, y, 240, 40), L(key), 22, Muted);
            var value = Label(panel, key + "Value", new RectF(280, y, 290, 40), "", 22, Ui.TextLight, TextAlignment.Left, true);
            y += 48;
            return value;
        }
        details.playersTxt = Row("Presence.Key16");
        details.typeTxt = Row("Presence.Key17");
        details.jokersTxt = Row("Presence.Key18");
        details.turnTimeTxt = Row("Presence.Key19");
        details.feeTxt = Row("Presence.Key20");
        details.honorCardsTxt = Label(panel, "HonorCards", new RectF(40, y, 530, 40), "", 20, Ui.TextLight);
        details.confirmBtn = Button(panel, "ConfirmButton", new RectF(60, 380, 220, 60), Face.Green, L("Presence.Key21"), details.OnClickConfirmButton, 24);
        Button(panel, "CancelButton", new RectF(320, 380, 220, 60), Face.Grey, L("Presence.Key22"), details.OnClickCancelButton, 24);
        // The whole detailsRoot rather than the inner panel, so the dimmer is shown and hidden
        // along with the window.
        details.panel = detailsRoot;
        detailsRoot.SetActive(false);

        // Looked up once, here, so the manager has to be in the scene before Build runs to receive
        // the tile.
        if (ctx.Scene.Scene.GetInstance<InvitationManager>() is { } invitations) invitations.invitationTile = tile;
        return root;
    }
}
