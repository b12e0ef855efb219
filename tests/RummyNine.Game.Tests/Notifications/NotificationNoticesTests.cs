/*
 * Runs the menus as a guest and checks what the player sees about messages and coins. A message is
 * pushed straight into the manager, then opened and collected on its screen, and the shared notice
 * is read after each step while the popup must stay closed. A second test sets the balance and
 * reads it back from the game mode screen.
 */
using RummyNine.Game.Economy;
using RummyNine.Game.Notifications;
using RummyNine.Game.Screens.Notifications;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Tests.Screens.Menus;
using RummyNine.Protocol.Presence;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.Tests.Notifications;

/// <summary>What a player is told, without being stopped, about messages and coins: a message arriving, coins collected, the balance beside the fees.</summary>
public sealed class NotificationNoticesTests
{
    /// <summary>
    /// Logs in by giving the start screen a positive answer to the guest prompt, then lets the
    /// scene settle. The caller disposes of the scene.
    /// </summary>
    private static MenuTestScene AsGuest()
    {
        var s = new MenuTestScene();
        s.Listener<RummyNine.Game.Screens.Start.StartMenuEventListener>(States.Start).OnGuestLoginResponse(PopupsManager.Responses.positive);
        s.Settle();
        return s;
    }

    [Fact]
    public void An_arriving_message_is_announced_and_collecting_its_coins_is_confirmed_without_a_popup_to_answer()
    {
        using var s = AsGuest();
        var notice = s.Scene.GetInstance<PopupsManager>()!.Notice;
        var push = s.Scene.GetInstance<PushMessageManager>()!;
        push.OnMessageReceived(new PushMessage(0, "<b>Gift</b>", "Take these", 30));
        Assert.True(notice.IsShown);
        Assert.Equal("New Message", notice.header.Content);
        // The title comes from outside the game: drawn as written.
        Assert.Equal("<b>Gift</b>", notice.body.PlainText);
        Assert.False(s.Popup.IsOpen);

        // Read before collecting, so the check is on the gain of 30 and not on what a guest starts
        // with.
        var coins = s.Scene.GetInstance<EconomyManager>()!.coins.Count;
        s.Menu.ChangeState(States.Notifications);
        s.Settle();
        var screen = s.Listener<NotificationsMenuEventListener>(States.Notifications);
        // The message just pushed is the last in the list; its ID is taken from there.
        screen.ShowNotificationDetails(push.notifications!.GetAt(push.notifications.Length - 1).ID);
        screen.OnClickCollectButton();
        Assert.Equal(coins + 30, s.Scene.GetInstance<EconomyManager>()!.coins.Count);
        Assert.Equal("Coins Collected", notice.header.Content);
        Assert.Equal("30 coins were added to your balance.", notice.body.Content);
        Assert.False(s.Popup.IsOpen);

        // The notice goes by itself.
        s.Seconds(8);
        Assert.False(notice.IsShown);
    }

    [Fact]
    public void The_game_mode_screen_shows_the_balance_beside_the_fees()
    {
        using var s = AsGuest();
        // Set before the screen opens. Four digits make the expected text cover the thousands
        // separator as well.
        s.Scene.GetInstance<EconomyManager>()!.coins.Count = 2502;
        s.Menu.ChangeState(States.GameMode);
        s.Settle();
        Assert.Equal("Your coins: 2,502", s.Find("Canvas/Menus/GameModeScreen/Balance").GetComponent<RummyNine.Engine.UI.Text>()!.Content);
    }
}
