/*
 * Plays a meld and then an addition by drag at a two-player table, and checks how the results
 * describe that last move. The text comes from the results' hook and must match the notifier's
 * label, while the notifier's card slots must show the whole group with only the new card marked.
 */
using RummyNine.Game.Gameplay.Screen;
using RummyNine.Game.Tests.Hand;
using RummyNine.Game.Tests.Support;
using static RummyNine.Game.Tests.Support.MatchTestTableTexts;

namespace RummyNine.Game.Tests.Screens;

/// <summary>The last-move line of the results: who did what, and the move's cards with the new ones marked.</summary>
public sealed class LastMoveNotifierTests
{
    [Fact]
    public void After_a_card_is_added_to_a_group_the_line_names_the_mover_and_marks_only_the_added_card()
    {
        var t = new MatchTestTable(2, jokers: true);
        using var _ = t;
        t.StartAndDeal();
        // The hand holds 5H 6H 7H for the meld and 8H to add afterwards, so the group ends with
        // four cards of which one is new.
        t.FixDeal(new[] { "5H 6H 7H 8H 2C 9D KS QC 4S", "2D 3C 4D 5D 6D 8S 9S 10S JD" }, "QD", "3D");
        t.GiveTurnToMe();
        var touch = new TableTouch(t);
        t.TouchTake(fromDiscardPile: false);
        touch.Settle();
        t.Select("5H", "6H", "7H");
        t.Match.Meld();
        t.Settle();
        touch.Settle();
        var group = t.Groups.Current.groups[0];
        // Dropping the card on the group's centre makes the addition the latest move, replacing
        // the meld before it.
        touch.Drag(TableTouch.On(t.View("8H")), group.Rect.WorldRect.Center);
        t.Settle();

        var results = t.Scene.GetInstance<RummyNine.Game.Managers.ReferenceManager>()!.gameConclusionHandler!;
        var text = results.Hooks.LastMoveText!();
        var notifier = results.GameObject.Find("View/Panel/LastMove/LastMoveNotifier")!.GetComponent<LastMoveNotifier>()!;
        Assert.Equal("<color=#FFA500>" + L("GameplayMenu.Key73") + ":</color> " + t.Me.playerName + " " + L("GameplayMenu.Key3"), text);
        Assert.Equal(text, notifier.label.Content);
        // Slots without a card are switched off and must not be counted.
        var shown = notifier.cards.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.Equal(4, shown.Count);
        // The first child of each slot is its mark. For 5H 6H 7H 8H only the fourth is on.
        Assert.Equal(new[] { false, false, false, true }, shown.Select(c => c.GameObject.Children[0].ActiveSelf));
    }
}
