/*
 * Drives the tutorial, its one-time offer and the rule pages through taps and keys on a headless
 * scene, checking the ways in and out rather than the lesson itself. A TutorialTable built inside
 * the test carries the scene, and the outcome is read from the step number (Task), the open
 * highlight frames (Open), the shared popup and the menu state. Tests of leaving first walk the
 * script to a known step, because the question and what "No" restores depend on where it was
 * asked. Only the offer test passes state from one table to another, through a settings store it
 * hands to both.
 */
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Localization;
using RummyNine.Game.Persistence;
using RummyNine.Game.Screens.HowToPlay;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Tests.Screens.Menus;
using RummyNine.Game.Tutorial;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;
using static RummyNine.Game.Tests.Tutorial.TutorialTable;

namespace RummyNine.Game.Tests.Tutorial;

/// <summary>Leaving the tutorial at a step and starting it again, the first-time offer, the rule pages and their texts.</summary>
public sealed class TutorialLeaveAndOfferTests
{
    private const string Leave = Table + "/LeaveButton", Stock = Table + "/StockPile", HowToPlay = "Canvas/Menus/HowToPlayScreen";

    /// <summary>Answers every tutorial popup until the script waits for the stock's take (frame 7).</summary>
    private static void ToTheTake(TutorialTable t)
    {
        // The 7200 passes are a ceiling: a script that stalls drops out of the loop and fails on
        // the frame check below instead of hanging the run. Nothing here taps the cut's start
        // button, so getting to frame 7 relies on the cut ending by itself as frames pass.
        for (var i = 0; i < 60 * 120 && !t.Open.SequenceEqual(new[] { 7 }); i++)
        {
            if (t.Popup.IsOpen) t.AnswerPopup();
            else t.S.Tick();
        }
        Assert.Equal(new[] { 7 }, t.Open);
        Assert.Equal(10, t.Task);
    }

    [Fact]
    public void Leaving_at_a_step_asks_first_hides_the_frames_meanwhile_and_yes_resets_everything_for_a_fresh_start()
    {
        using var t = new TutorialTable();
        t.ToMainMenu();
        t.StartFromHowToPlay();
        ToTheTake(t);

        // "No" keeps the step and brings the frame back.
        t.Tap(Leave);
        Assert.Equal(PopupMenuEventListener.Type.Question, t.Popup.ShownType);
        Assert.Equal(L("GameplayMenu.Key21") + " " + L("TutorialMenu.Key64") + "?", t.Popup.body.Content);
        Assert.Empty(t.Open);
        // negativeBtn is the caption's text, so the tap goes to its parent, the button object.
        t.Tap(t.Popup.negativeBtn.GameObject.Parent!);
        Assert.Equal(new[] { 7 }, t.Open);
        Assert.Equal(10, t.Task);
        // Asking to leave must not use up the turn: the stock can still be taken after "No".
        Assert.True(t.Match.turnSettings.CanGrab);

        // "Yes" (Escape, then Enter) ends it on the main menu.
        t.S.Key(Key.Escape);
        t.S.Key(Key.Enter);
        t.S.Settle();
        Assert.Equal(States.Main, t.S.Menu.currentState);
        Assert.False(t.Tutorial.IsRunning);
        Assert.Equal(0, t.Task);
        Assert.Equal(0, t.Tutorial.highlightersIndex);
        Assert.Empty(t.Open);
        Assert.False(t.Popup.IsOpen);
        // The tutorial keeps the local player's timer stopped during its turn; left set, the flag
        // would outlast the tutorial on this same match object.
        Assert.False(t.Match.MyPlayer.stopTimer);
        Assert.False(t.S.Screen(States.Gameplay).ActiveSelf);

        // Started again, it begins at its first popup with the same deal.
        t.StartFromHowToPlay();
        // The second run uses the same table and match, so a step, frame or card left over from
        // the first would show up in the checks that follow.
        t.UntilPopup(t.Message(0));
        Assert.Equal(0, t.Task);
        ToTheTake(t);
        Assert.Equal("JK KH 9H AD 8S 7S 4S 3S 5C", t.Hand());
        Assert.Equal("6S 7S JK", t.Group(TutorialManager.JokerGroup));
        t.Tap(Stock);
        // Nine dealt cards plus the one taken make 10, which shows the restarted script also
        // accepts its move.
        t.Until(() => t.Match.MyPlayer.GetCardsinHand() == 10, "the take");
    }

    [Fact]
    public void An_explanation_popup_does_not_keep_the_player_in_the_tutorial_escape_and_the_leave_button_both_ask()
    {
        using var t = new TutorialTable();
        t.ToMainMenu();
        t.StartFromHowToPlay();
        // Popup i is up at step i + 1, so stopping at step 3 with a popup open means message 2 is
        // showing.
        for (var i = 0; i < 60 * 120 && !(t.Popup.IsOpen && t.Task == 3); i++)
        {
            if (t.Popup.IsOpen) t.AnswerPopup();
            else t.S.Tick();
        }
        // The text is kept now because the leave question is shown in the same popup and
        // overwrites its body.
        var explanation = t.Popup.body.Content;
        Assert.Equal(t.Message(2), explanation);
        var leaveQuestion = L("GameplayMenu.Key21") + " " + L("TutorialMenu.Key64") + "?";

        // Escape asks to leave instead of going on; "No" brings the same explanation back at the same step.
        t.S.Key(Key.Escape);
        Assert.Equal(PopupMenuEventListener.Type.Question, t.Popup.ShownType);
        Assert.Equal(leaveQuestion, t.Popup.body.Content);
        t.Tap(t.Popup.negativeBtn.GameObject.Parent!);
        Assert.True(t.Popup.IsOpen);
        Assert.Equal(explanation, t.Popup.body.Content);
        Assert.Equal(3, t.Task);
        Assert.NotEmpty(t.Open);

        // The leave button answers through the explanation's backdrop, and "Yes" ends the tutorial.
        t.Tap(Leave);
        Assert.Equal(leaveQuestion, t.Popup.body.Content);
        t.Tap(t.Popup.positiveBtn.GameObject.Parent!);
        t.S.Settle();
        Assert.Equal(States.Main, t.S.Menu.currentState);
        Assert.False(t.Tutorial.IsRunning);
        Assert.False(t.Popup.IsOpen);
    }

    [Fact]
    public void A_first_time_player_is_offered_the_tutorial_once_and_yes_starts_it()
    {
        // This store outlives the first table and is given to the second, standing for one device
        // across two runs of the game.
        var settings = new MemorySettingsStore();
        using (var t = new TutorialTable(settings, offerTutorial: true))
        {
            t.ToMainMenu();
            t.Seconds(1);
            Assert.Equal(PopupMenuEventListener.Type.Question, t.Popup.ShownType);
            Assert.Equal(L("TutorialMenu.Key55") + "!", t.Popup.header.Content);
            t.Tap(t.Popup.negativeBtn.GameObject.Parent!);
            Assert.False(t.Popup.IsOpen);
            Assert.Equal(States.Main, t.S.Menu.currentState);

            // Not again in this run, after another screen.
            t.S.Click("Canvas/Menus/MainMenuScreen/HowToPlayButton");
            t.S.Settle();
            t.S.Click(HowToPlay + "/BackButton");
            // Twice the wait that was enough for the first offer, so a repeated one would have had
            // time to appear.
            t.Seconds(2);
            Assert.Equal(States.Main, t.S.Menu.currentState);
            Assert.False(t.Popup.IsOpen);
        }
        // The default is 0, so reading 1 proves the flag was written, even though the answer was
        // "No".
        Assert.Equal(1, settings.GetInt(PlayerPrefsManager.TUTORIAL_OFFERED, 0));
        using (var again = new TutorialTable(settings, offerTutorial: true))
        {
            again.ToMainMenu();
            again.Seconds(2);
            Assert.False(again.Popup.IsOpen, "asked once on this device");
        }

        // An empty store makes this a new player again, which is needed to reach the "Yes" answer.
        using var fresh = new TutorialTable(new MemorySettingsStore(), offerTutorial: true);
        fresh.ToMainMenu();
        fresh.Seconds(1);
        fresh.Tap(fresh.Popup.positiveBtn.GameObject.Parent!);
        fresh.S.Settle();
        Assert.Equal(States.Gameplay, fresh.S.Menu.currentState);
        fresh.UntilPopup(fresh.Message(0));
        Assert.Equal(3, fresh.Match.matchData.numberOfPlayer);
        Assert.True(fresh.Match.matchData.IsTournament);
    }

    [Fact]
    public void The_rules_are_paged_by_tabs_arrows_and_keys_and_each_page_shows_its_title_and_paragraphs()
    {
        using var t = new TutorialTable();
        t.ToMainMenu();
        t.S.Click("Canvas/Menus/MainMenuScreen/HowToPlayButton");
        t.S.Settle();
        var l = t.S.Listener<HowToPlayMenuEventListener>(States.HowToPlay);
        // Single throws unless exactly one page is active, so each call also checks that the other
        // pages are hidden.
        string Shown() => l.pages.Single(p => p.ActiveSelf).GetComponentInChildren<Text>()!.Content;
        Assert.Equal(L("TutorialMenu.Key2"), l.selectedTitle.Content);
        Assert.Equal(0, l.CurrentPage);
        Assert.Contains(L("TutorialMenu.Key3"), Shown());
        Assert.Contains(L("TutorialMenu.Key7"), Shown());

        t.S.Click(HowToPlay + "/Panel/NextButton");
        Assert.Equal(1, l.CurrentPage);
        // Every page's dot shows from the start, the current page's tab stands out from the others.
        Assert.All(l.pagination.pageBtns, d => Assert.True(d.GameObject.ActiveInHierarchy));
        Assert.Equal([false, true, false, false, false], l.tabs.Select(b => ((Image)b.TargetGraphic!).Color == RummyNine.Engine.Color.White));
        Assert.Equal(L("TutorialMenu.Key10"), l.selectedTitle.Content);
        Assert.Contains(L("TutorialMenu.Key15"), Shown());
        // From page 1, three presses give 2, 3 and 4, the last of the five pages.
        t.S.Key(Key.Right);
        t.S.Key(Key.Right);
        t.S.Key(Key.Right);
        Assert.Equal(4, l.CurrentPage);
        // The last page tells the table's keys.
        Assert.Equal(L("Wording.Key18"), l.selectedTitle.Content);
        Assert.Contains(L("Wording.Key21"), Shown());
        t.S.Click(HowToPlay + "/Tabs/Tab1");
        Assert.Equal(L("TutorialMenu.Key10"), l.selectedTitle.Content);
        // Tab1 counts from zero and opened page 1, so the first press reaches page 0 and the
        // second must stay there, without wrapping to the last page.
        t.S.Key(Key.Left);
        t.S.Key(Key.Left);
        Assert.Equal(0, l.CurrentPage);

        // Shown again, the screen opens on its first page.
        t.S.Click(HowToPlay + "/Tabs/Tab2");
        t.S.Key(Key.Escape);
        t.S.Settle();
        Assert.Equal(States.Main, t.S.Menu.currentState);
        t.S.Click("Canvas/Menus/MainMenuScreen/HowToPlayButton");
        t.S.Settle();
        Assert.Equal(0, l.CurrentPage);
        Assert.Equal(L("TutorialMenu.Key2"), l.selectedTitle.Content);
    }

    [Fact]
    public void A_paragraph_of_a_key_range_shows_one_line_per_key_and_the_tutorial_messages_follow_the_language()
    {
        using var t = new TutorialTable();
        var o = new GameObject("Paragraph", t.S.Scene.Root);
        // Kept inactive until the range is set, so that activation alone, with no call to
        // Localize, has to fill the text.
        o.SetActive(false);
        var text = o.AddComponent<Text>();
        var p = o.AddComponent<LocalizedParagraph>();
        p.range = (3, 6);
        o.SetActive(true);
        // The range's end is exclusive: (3, 6) covers keys 3, 4 and 5, so the length is 3 and
        // index 2 gives Key5.
        Assert.Equal(3, p.Length);
        Assert.Equal("TutorialMenu.Key5", p.GetKey(2));
        Assert.Equal(L("TutorialMenu.Key3") + "\n" + L("TutorialMenu.Key4") + "\n" + L("TutorialMenu.Key5"), text.Content);

        // Explicit keys win over the range still set above, keep their given order (30 before 2),
        // and the prefix is repeated on each line.
        p.keys = new[] { 30, 2 };
        p.preFix = "- ";
        p.Localize();
        Assert.Equal("- " + L("TutorialMenu.Key30") + "\n- " + L("TutorialMenu.Key2"), text.Content);
        // M2 takes full key names from miscellaneousKeys, so the numbers left in keys no longer
        // show.
        p.method = LocalizedParagraph.Method.M2;
        p.miscellaneousKeys = new[] { "Menus.Key103" };
        p.Localize();
        Assert.Equal("- " + L("Menus.Key103"), text.Content);

        var localization = t.S.Scene.GetInstance<LocalizationManager>()!;
        // No Localize call follows: the paragraph has to refresh itself when the language changes.
        localization.SetLanguage("German");
        Assert.Equal("- Spielanleitung", text.Content);
        var messages = t.Tutorial.messages;
        Assert.Equal(TutorialManager.MessagesCount, messages.Length);
        // Message i comes from key 71 + i, so message 0 is Key71 and message 2 is Key73; inserting
        // a key in that run shifts the later messages.
        for (var i = 0; i < messages.Length; i++)
            Assert.Equal(localization.Table.Lookup("TutorialMenu.Key" + (71 + i), "German"), messages[i]);
    }
}
