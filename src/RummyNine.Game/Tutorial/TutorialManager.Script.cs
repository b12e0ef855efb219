using System.Collections;
using RummyNine.Engine;
using RummyNine.Game.Gameplay.Screen;
using Buttons = RummyNine.Game.Gameplay.Screen.GameplayMenuEventListener;
using GroupButtons = RummyNine.Game.Gameplay.Screen.DetailedCardsMenuEventListener;

namespace RummyNine.Game.Tutorial;

// The scripted hand, step by step. The task counter during each wait is written beside it; the highlight
// frames are opened in their order (see TutorialSceneBuilder for what each one points at).
public sealed partial class TutorialManager
{
    /// <summary>The gameplay buttons kept off until the player has been shown the table: meld, discard and the side panels.</summary>
    public static readonly int[] LockedTableButtons = { Buttons.MeldButton, Buttons.DiscardButton, Buttons.ShowButton, Buttons.RankingsButton };

    /// <summary>Switched on again once the player has taken a card: everything but discarding.</summary>
    public static readonly int[] MeldTableButtons = { Buttons.MeldButton, Buttons.ShowButton, Buttons.RankingsButton };

    /// <summary>The group place that holds the computer player's sequence with the free joker, and the one the player's meld fills.</summary>
    public const int JokerGroup = 0, MeldedGroup = 1;

    /// <summary>The hand cards of the scripted moves, by their place in the hand at that moment.</summary>
    public const int AddedCard = 4, DiscardedCard = 2;

    public static readonly int[] MeldCards = { 0, 6, 5 };

    private IEnumerator TutorialScript()
    {
        var m = Match;
        var me = m.MyPlayer;

        // 1: welcome; the dealing deck waits on the stock pile. (task 0)
        m.distributionCards.Show(true);
        yield return m.distributionCards.SetDeckPosition(m.shuffledCards.Rect.WorldPosition, false, null);
        PopupHelper(messages[0], "Tutorial", "Ok", 0.6f);
        yield return Wait();

        // 2: the cut; its deal order shows message 18 (DoTask at 1), whose answer goes on. (task 1)
        blocked = true;
        m.InitTutorial();
        gameplay?.EnableButtons(false, LockedTableButtons);
        m.tableCardsGroupHandler.EnableGroups(false, new[] { 0, 1 });
        yield return Wait();

        // 3: the fixed deal. (task 2)
        m.TutorialSettings();
        yield return new WaitUntil(() => m.shuffledCards.Count > 0 && !m.distributionCards.IsShown);
        yield return null;

        // 4: the computer players play up to the local player's turn. (task 2)
        me.EnableCards(false, null);
        m.matchData.TurnIndex = 1;
        m.LoadNextTurn(false);
        yield return new WaitUntil(() => m.turnSettings.isMyTurn && ReferenceEquals(m.CurrentPlayerOrNull, me));
        me.EnableCards(false, null);

        // 5: the table, part by part, with frames 0 to 6. (tasks 2 to 8)
        me.stopTimer = true;
        for (var i = 1; i <= 7; i++)
        {
            HighlightCurrent(true, 0);
            PopupHelper(messages[i]);
            yield return Wait();
            HighlightCurrent(false);
        }

        // 6: (task 9)
        PopupHelper(messages[8], "Tutorial", L("TutorialMenu.Key65") + "!", 0.6f);
        yield return Wait();

        // 7: take a card from the stock (frame 7). (task 10)
        HighlightCurrent(true, 0);
        yield return new WaitWhile(() => m.turnSettings.CanGrab);

        // 8: frame 8 is not used. (task 10)
        HighlightCurrent(false, 2);
        PopupHelper(messages[9], "Tutorial", L("TutorialMenu.Key66"), 0.6f);
        gameplay?.EnableButtons(true, MeldTableButtons);
        me.EnableCards(true, new[] { AddedCard });
        yield return Wait();

        // 9: select the card the dynamic frame points at. (task 11)
        DynamicHighlight(true, HandCard(AddedCard));
        yield return new WaitUntil(() => m.selectedCards.Count >= 1);

        // 10: (task 11)
        DynamicHighlight(false);
        me.EnableCards(false, new[] { AddedCard });
        PopupHelper(messages[10], "Tutorial", L("TutorialMenu.Key66"), 0.6f);
        yield return Wait();

        // 11: open the group with the joker (frame 9); the tap reports. (task 12)
        HighlightCurrent(true, 0);
        m.tableCardsGroupHandler.EnableGroups(true, new[] { JokerGroup });
        yield return Wait();

        // 12: the hand stays as it is behind the group view: a card switched on here would stay selectable through
        // the steps that follow and could be counted as one of the meld's cards. (task 13)
        HighlightCurrent(false);
        yield return new WaitForSeconds(waitForSeconds);

        // 13: the exchange button (frame 10). (task 13)
        HighlightCurrent(true, 0);
        PopupHelper(messages[11], "Tutorial", L("TutorialMenu.Key67") + "!", 0f);
        yield return Wait();

        // 14: exchange the joker; the button reports. (task 14)
        HighlightCurrent(true, 0);
        groupView?.EnableButtons(false, new[] { GroupButtons.AddButton, GroupButtons.DoneButton });
        yield return Wait();

        // 15: the add button (frame 11). (task 15)
        HighlightCurrent(false);
        HighlightCurrent(true, 0);
        PopupHelper(messages[12], "Tutorial", L(GotItKey) + "!", 0f);
        yield return Wait();

        // 16: add the selected card; closing the view reports. (task 16)
        m.tableCardsGroupHandler.EnableGroups(false, new[] { JokerGroup });
        groupView?.EnableButtons(false, new[] { GroupButtons.SwitchJokerButton, GroupButtons.DoneButton });
        groupView?.EnableButtons(true, new[] { GroupButtons.AddButton });
        HighlightCurrent(true, 0);
        yield return Wait();

        // 17: (task 17)
        HighlightCurrent(false);
        yield return new WaitForSeconds(waitForSeconds);
        PopupHelper(messages[13]);
        yield return Wait();

        // 18: select the three cards of the new group, one at a time. (task 18)
        me.EnableCards(false, null);
        for (var i = 0; i < MeldCards.Length; i++)
        {
            var card = MeldCards[i];
            DynamicHighlight(true, HandCard(card));
            me.EnableCards(true, new[] { card });
            var done = i;
            yield return new WaitUntil(() => m.selectedCards.Count > done);
            DynamicHighlight(false);
            me.EnableCards(false, new[] { card });
        }

        // 19: (task 18)
        PopupHelper(messages[14]);
        yield return Wait();

        // 20: meld (frame 12); the button reports. (task 19)
        HighlightCurrent(true, 0);
        yield return Wait();

        // 21: once the new sequence has landed. (task 20)
        HighlightCurrent(false);
        yield return m.UntilTable(() => m.tableCardsGroupHandler.GetGroup(MeldedGroup) is { isActive: true });
        m.tableCardsGroupHandler.EnableGroups(false, new[] { MeldedGroup });
        PopupHelper(messages[15]);
        yield return Wait();

        // 22: select the card to discard. (task 21)
        me.EnableCards(false, null);
        me.EnableCards(true, new[] { DiscardedCard });
        DynamicHighlight(true, HandCard(DiscardedCard));
        yield return new WaitUntil(() => m.selectedCards.Count >= 1);

        // 23: (task 21)
        me.EnableCards(false, new[] { DiscardedCard });
        DynamicHighlight(false);
        PopupHelper(messages[16]);
        yield return Wait();

        // 24: discard (frame 13); the button reports. (task 22)
        var discards = m.discardedCards.Count;
        HighlightCurrent(true, 0);
        gameplay?.EnableButtons(true, new[] { Buttons.DiscardButton });
        yield return Wait();

        // 25: the end, once the card is on the discard pile. (task 23)
        HighlightCurrent(false);
        yield return m.UntilTable(() => m.discardedCards.Count > discards);
        PopupHelper(messages[17], L("TutorialMenu.Key69") + "!", "Ok", 0.6f);
        yield return Wait();

        // 26: (task 24)
        ConcludeTutorial();
    }

    /// <summary>The caption of the add-the-card popup ("TutorialMenu.Key68" is the refusal title of the set-up screens).</summary>
    public const string GotItKey = "TutorialMenu.Key62";

    private GameObject? HandCard(int index)
    {
        var views = Match.HandCards.Views;
        return index >= 0 && index < views.Count ? views[index].GameObject : null;
    }
}
