/*
 * Checks that an invitation arriving at a practice table can be seen and answered there, and that
 * a shared popup still covers it. ToPracticeTable clicks through the menus as a guest until the
 * match is on, then the test hands an invitation straight to InvitationManager. What lies on top
 * is judged by sibling order under the canvas, where later children are drawn over earlier ones,
 * and by a raycast at a widget's centre.
 */
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Presence;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Tests.Screens.Menus;
using RummyNine.Protocol.Presence;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.Tests.Screens.Invitation;

/// <summary>An invitation that comes while the player is at a table: its notice is seen and answered there.</summary>
public sealed class InvitationNoticeTests
{
    private const string Notice = "Canvas/Invitations/InvitationNotice";

    /// <summary>
    /// Settle follows each click because Click refuses an object that is not active, and the next
    /// button may only appear once the change before it is done. The last assertion stops the test
    /// here if the route no longer ends at the table.
    /// </summary>
    private static void ToPracticeTable(MenuTestScene s)
    {
        s.Click("Canvas/Menus/StartScreen/Panel/GuestTab");
        s.Settle();
        s.Click("Canvas/Menus/StartScreen/Panel/Pages/GuestPage/GuestButton");
        s.Settle();
        s.Click("Canvas/Menus/MainMenuScreen/PlayButton");
        s.Settle();
        s.Click("Canvas/Menus/GameModeScreen/PracticeCard/PracticeButton");
        s.Settle();
        s.Click("Canvas/Menus/PracticeScreen/Panel/PlayButton");
        s.Settle();
        s.Click("Canvas/Menus/PracticeScreen/GameTypePanel/Panel/SingleButton");
        s.Settle();
        Assert.Equal(States.Gameplay, s.Menu.currentState);
    }

    private static HubInvitation Invitation() => new() { senderName = "Ana", isTournament = true, maxPlayers = 4, duration = 60, turnTime = 30 };

    /// <summary>Whether the top-most widget at the centre of <paramref name="path"/> is that object or one of its children.</summary>
    private static bool OnTop(MenuTestScene s, string path)
    {
        var o = s.Find(path);
        var hit = EventSystem.For(s.Scene).Raycast(o.Rect.WorldRect.Center);
        // The hit may be a label inside the button, so the search climbs through the parents.
        // Hitting nothing, or passing the root without a match, gives false.
        for (var p = hit; p is not null; p = p.Parent)
            if (p == o) return true;
        return false;
    }

    /// <summary>
    /// Lists the canvas's children in drawing order for the failure messages, marking inactive
    /// ones, as in "Menus(off), Table".
    /// </summary>
    private static string Order(MenuTestScene s) => string.Join(", ", s.Find("Canvas").Children.Select(c => c.Name + (c.ActiveSelf ? "" : "(off)")));

    [Fact]
    public void An_invitation_that_arrives_during_a_match_shows_over_the_table_and_its_buttons_answer()
    {
        using var s = new MenuTestScene();
        ToPracticeTable(s);
        var invitations = s.Scene.GetInstance<InvitationManager>()!;
        invitations.OnInvitationReceived(Invitation());
        s.Settle();
        Assert.True(s.Find(Notice).ActiveInHierarchy);
        // Drawn in the canvas's order: the table came to the front as its screen opened, and the notice must come after it.
        Assert.True(s.Find("Canvas/Invitations").SiblingIndex > s.Find("Canvas/Table").SiblingIndex, "the notice is drawn over the table: " + Order(s));
        // Checked before the click because Click only asks whether the button is active, and would
        // press whatever covers it.
        Assert.True(OnTop(s, Notice + "/RejectButton"));
        s.Click(Notice + "/RejectButton");
        Assert.False(invitations.PendingInvitation);
        Assert.Equal(States.Gameplay, s.Menu.currentState);
    }

    [Fact]
    public void A_shared_popup_opened_while_the_notice_shows_at_the_table_is_drawn_over_it()
    {
        using var s = new MenuTestScene();
        ToPracticeTable(s);
        s.Scene.GetInstance<InvitationManager>()!.OnInvitationReceived(Invitation());
        s.Settle();
        s.Popup.Show(true, "Title", "A message long enough to reach across the middle of the screen.", PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
        s.Settle();
        var popup = s.Popup.GameObject;
        var canvas = s.Find("Canvas");
        // Sibling indexes compare only under the same parent, so the popup is first traced up to
        // its ancestor directly below the canvas. The popup must lie somewhere under that canvas
        // for the climb to end.
        GameObject TopLevel(GameObject o) { while (o.Parent != canvas) o = o.Parent!; return o; }
        Assert.True(TopLevel(popup).SiblingIndex > s.Find("Canvas/Invitations").SiblingIndex, Order(s));
    }
}
