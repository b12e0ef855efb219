/*
 * Checks how PushMessageManager loads, filters, stores and pays out notifications, using settings
 * kept in memory. Each test calls Start first, with a stored JSON text if it needs one; that
 * builds a scene with the managers and runs one frame. The tests then call the manager directly
 * and look at its list, at the callbacks or at the text written back to the settings.
 */
using RummyNine.Engine;
using RummyNine.Engine.Testing;
using RummyNine.Game.Account;
using RummyNine.Game.Economy;
using RummyNine.Game.Notifications;
using RummyNine.Game.Persistence;
using RummyNine.Protocol.Presence;

namespace RummyNine.Game.Tests.Notifications;

/// <summary>The stored notifications: refreshing, owners, IDs, the stored form and messages turned into notifications.</summary>
public sealed class PushMessageManagerTests : IDisposable
{
    /// <summary>
    /// Made before the scene and handed to it, so a test can plant a stored text beforehand and
    /// read the result afterwards.
    /// </summary>
    private readonly MemorySettingsStore settings = new();
    private SceneHarness harness = null!;
    private PushMessageManager push = null!;

    private PushMessageManager Start(string? stored = null)
    {
        // Must be written before the managers are created, because they pick up the stored list
        // while starting.
        if (stored is not null) settings.SetString(PlayerPrefsManager.NOTIFICATIONS, stored);
        harness = new SceneHarness(services: new SceneServices { Settings = settings });
        harness.Scene.MakeCurrent();
        var managers = new GameObject("Managers", harness.Scene.Root);
        managers.AddComponent<PlayerPrefsManager>();
        managers.AddComponent<EconomyManager>();
        managers.AddComponent<AccountServiceManager>();
        push = managers.AddComponent<PushMessageManager>();
        harness.Tick();
        return push;
    }

    /// <summary>
    /// Start makes its scene current, and that has to be undone before another test runs. The
    /// harness is still null if the test failed before creating it.
    /// </summary>
    public void Dispose() => harness?.Scene.LeaveCurrent();

    /// <summary>
    /// Builds the stored JSON by hand, so the tests of loading do not depend on the code that
    /// saves. The entries have no pushID key, and loading has to cope with that.
    /// </summary>
    private static string Stored(params (int Id, bool Read, string Owner)[] items) =>
        "{\"fileName\":\"Notifications\",\"userNotifications\":[" + string.Join(",", items.Select(i =>
            $"{{\"ID\":{i.Id},\"coins\":0,\"userID\":\"{i.Owner}\",\"title\":\"t{i.Id}\",\"message\":\"m\",\"actionBtnLabel\":\"\",\"isReadByUser\":{(i.Read ? "true" : "false")}}}")) + "]}";

    /// <summary>
    /// Entries 1 and 2 are neighbours on purpose: a loop that removes by index while walking
    /// forward would skip the second one.
    /// </summary>
    [Fact]
    public void Two_consecutive_read_notifications_are_both_dropped_by_one_refresh_and_the_list_is_stored_again()
    {
        Start(Stored((0, false, "GUEST"), (1, true, "GUEST"), (2, true, "GUEST"), (3, false, "GUEST")));
        Assert.Equal(["t0", "t3"], push.notifications!.userNotifications.Select(n => n.title));
        Assert.DoesNotContain("t1", settings.GetString(PlayerPrefsManager.NOTIFICATIONS));
    }

    [Fact]
    public void A_gift_without_a_title_has_an_empty_title_and_the_coins_as_its_button_label()
    {
        Start();
        push.OnMessageReceived(new PushMessage(9, "", "Take these", 50));
        var n = push.notifications!.GetAt(0);
        Assert.Equal(("", "Take these", 50, 9L, 0), (n.title, n.message, n.coins, n.pushID, n.ID));
        Assert.Equal("50 coins", n.BtnLabel);
        // With neither coins nor a label set, the button text is empty and not "0 coins".
        Assert.Equal("", new UserNotification().BtnLabel);
    }

    /// <summary>
    /// The push ID, 4 in both messages, marks the duplicate, and the added event must stay silent
    /// the second time as well.
    /// </summary>
    [Fact]
    public void The_same_push_message_delivered_twice_is_stored_once()
    {
        Start();
        var added = 0;
        push.OnNotificationAdded += _ => added++;
        push.OnMessageReceived(new PushMessage(4, "a", "b", 0));
        push.OnMessageReceived(new PushMessage(4, "a", "b", 0));
        Assert.Equal(1, push.notifications!.Length);
        Assert.Equal(1, added);
    }

    [Fact]
    public void A_guests_notifications_do_not_count_for_a_signed_in_player_and_the_other_way_round()
    {
        Start(Stored((0, false, "GUEST"), (1, false, "ann@example.com"), (2, false, "ann@example.com")));
        Assert.Equal(1, push.notifications!.MyNotificationsCount("GUEST"));
        Assert.Equal(2, push.notifications.MyNotificationsCount("ann@example.com"));
        Assert.Equal("GUEST", PushMessageManager.GetPlayerID());
    }

    /// <summary>
    /// The refresh drops entry 0 and leaves one entry with ID 1; the new one then gets ID 1 too.
    /// GetIndexBy returns the first match, index 0, or -1 if there is none, and GetAt answers a bad
    /// index with an entry whose ID is -1 instead of throwing.
    /// </summary>
    [Fact]
    public void Ids_after_a_refresh_that_dropped_some_may_repeat_and_the_first_holder_is_found()
    {
        Start(Stored((0, true, "GUEST"), (1, false, "GUEST")));
        push.AddNotification(new UserNotification { title = "new" });
        Assert.Equal([1, 1], push.notifications!.userNotifications.Select(n => n.ID));
        Assert.Equal(0, push.notifications.GetIndexBy(1));
        Assert.Equal(-1, push.notifications.GetIndexBy(5));
        Assert.Equal(-1, push.notifications.GetAt(-1).ID);
    }

    /// <summary>
    /// Broken text leaves the list null without throwing at startup, and the first notification
    /// added creates a new list.
    /// </summary>
    [Fact]
    public void An_unreadable_stored_list_keeps_the_list_in_memory()
    {
        Start("{not json");
        Assert.Null(push.notifications);
        push.AddNotification(new UserNotification { title = "kept" });
        Assert.Equal(["kept"], push.notifications!.userNotifications.Select(n => n.title));
    }

    [Fact]
    public void The_stored_form_has_its_keys_in_order()
    {
        Start();
        push.AddNotification(new UserNotification { coins = 5, title = "T", message = "M" });
        var text = settings.GetString(PlayerPrefsManager.NOTIFICATIONS);
        var keys = new[] { "\"fileName\"", "\"userNotifications\"", "\"ID\"", "\"coins\"", "\"userID\"", "\"title\"", "\"message\"", "\"actionBtnLabel\"", "\"isReadByUser\"", "\"pushID\"" };
        var positions = keys.Select(k => text.IndexOf(k, StringComparison.Ordinal)).ToList();
        // A missing key would give -1, which could pass the order check below as a first position,
        // so it is ruled out first.
        Assert.DoesNotContain(-1, positions);
        Assert.Equal(positions.OrderBy(p => p), positions);
        // BtnLabel is computed and must not be stored. The key actionBtnLabel ends in the same
        // letters, so it is taken out before the search.
        Assert.DoesNotContain("BtnLabel\"", text.Replace("actionBtnLabel\"", ""));
    }

    [Fact]
    public void A_notification_made_on_the_device_pays_its_coins_once_without_the_server()
    {
        Start();
        var economy = harness.Scene.GetInstance<EconomyManager>()!;
        var before = economy.coins.Count;
        var note = new UserNotification { coins = 20 };
        push.AddNotification(note);
        var answers = new List<(int, string?)>();
        push.Collect(note, (c, e) => answers.Add((c, e)));
        push.Collect(note, (c, e) => answers.Add((c, e)));
        // The second call still answers, with 0 coins and no error. No tick lies in between, so
        // both answers come within the calls.
        Assert.Equal([(20, (string?)null), (0, null)], answers);
        Assert.Equal(before + 20, economy.coins.Count);
    }

    [Fact]
    public void A_push_message_cannot_be_collected_offline_and_stays_unread()
    {
        Start();
        // A push ID other than the default makes this a message from the server, unlike the note
        // in the test above.
        var note = new UserNotification { coins = 20, pushID = 3 };
        push.AddNotification(note);
        (int Coins, string? Error)? answer = null;
        push.Collect(note, (c, e) => answer = (c, e));
        Assert.Equal(0, answer!.Value.Coins);
        Assert.NotNull(answer.Value.Error);
        Assert.False(note.isReadByUser);
    }
}
