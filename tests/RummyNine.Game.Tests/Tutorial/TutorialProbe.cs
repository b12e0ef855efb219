/*
 * Starts the tutorial from the how-to-play screen, answers its popups and writes a trace of task,
 * hand, groups and frames to the test output. It asserts nothing, so it fails only when something
 * throws.
 */
using RummyNine.Game.Cards;
using RummyNine.Game.Match;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Tests.Screens.Menus;
using RummyNine.Game.Tutorial;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;
using Xunit.Abstractions;

namespace RummyNine.Game.Tests.Tutorial;

public sealed class TutorialProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var s = new MenuTestScene();
        var m = s.Scene.GetInstance<MatchManager>()!;
        var t = s.Scene.GetInstance<TutorialManager>()!;
        s.Settle();
        s.Menu.ChangeState(States.HowToPlay);
        s.Settle();
        s.Click("Canvas/Menus/HowToPlayScreen/PlayDemoButton");
        s.Settle();
        // The loop taps neither cards nor buttons of the table, so the 4000-frame cap ends the run
        // if a step keeps waiting for one.
        for (var i = 0; i < 4000 && t.IsRunning; i++)
        {
            s.Tick();
            if (s.Popup.IsOpen)
            {
                // The state is written before the click, because answering can move the script to
                // another task.
                output.WriteLine($"task {t.task} popup '{s.Popup.header.Content}' '{s.Popup.body.Content}' hand: {Hand(m)} groups: {Groups(m)} sel {m.selectedCards.Count} turn {m.matchData.TurnIndex} open {string.Join(",", t.OpenHighlighters())}");
                s.Popup.OnClickButton(0);
                s.Tick();
            }
            else if (t.task == 1 && i % 60 == 0)
            {
                var tap = s.Scene.GetInstance<RummyNine.Game.Managers.ReferenceManager>()!.Get<RummyNine.Game.Dealing.TapMenuEventListener>();
                output.WriteLine("cut panel " + (tap is null ? "none" : tap.GameObject.ActiveInHierarchy.ToString()));
            }
            if (i % 200 == 0) output.WriteLine($"  frame {i} task {t.task} blocked {t.blocked} status {m.GameStatus} hand {Hand(m)}");
        }
    }

    /// <summary>
    /// Before the deal the hand may be null, which prints as empty text.
    /// </summary>
    private static string Hand(MatchManager m) => string.Join(" ", m.MyPlayer.inHandCards?.Select(CardNotation.Format) ?? Array.Empty<string>());
    /// <summary>
    /// Groups are numbered before the inactive ones are filtered out, so the printed number is the
    /// group's index on the table: if only index 4 is active, the line starts with "4:".
    /// </summary>
    private static string Groups(MatchManager m) => string.Join(" | ", m.tableCardsGroupHandler.Current.groups.Select((g, i) => (g, i)).Where(x => x.g.isActive).Select(x => x.i + ":" + string.Join(" ", x.g.SimpleCards.Select(CardNotation.Format))));
}
