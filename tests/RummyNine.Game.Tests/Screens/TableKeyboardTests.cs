/*
 * Plays the table through key presses alone and checks that focus, selection and melds come out as
 * the keys demand. Each press goes through Key, which feeds the scene's input and ticks the table;
 * the tests then read the zone and hand index from TableKeyboard and the cards from the table. One
 * test plays a seeded hand against simple bots until it ends, the other walks a fixed deal through
 * moving, melding and adding to a group. The hand must be dealt and the turn must be the player's
 * before a key can act on the cards.
 */
using RummyNine.Engine.UI;
using RummyNine.Game.Cards;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Gameplay.Screen;
using RummyNine.Game.Tests.Support;

namespace RummyNine.Game.Tests.Screens;

/// <summary>The table played with the keyboard alone: the same taps and presses as the mouse's, a visible focus.</summary>
public sealed class TableKeyboardTests
{
    /// <summary>
    /// Presses and releases the key before the first tick, so one frame gets the whole tap. Shift
    /// goes down before the key and is let go only after that tick, so it still counts as held
    /// while the key is handled; the second tick lets the release through.
    /// </summary>
    private static void Key(MatchTestTable t, Key key, bool shift = false)
    {
        var input = EventSystem.For(t.Scene).Input;
        if (shift) input.KeyDown(RummyNine.Engine.UI.Key.LeftShift);
        input.KeyDown(key);
        input.KeyUp(key);
        t.Tick();
        if (shift) input.KeyUp(RummyNine.Engine.UI.Key.LeftShift);
        t.Tick();
    }

    private static TableKeyboard Keyboard(MatchTestTable t) => t.Scene.Root.GetComponentInChildren<TableKeyboard>(true)!;

    /// <summary>
    /// Writes the hand from left to right in card notation, such as "5H 6H 7H", so that a change of
    /// order shows as a change of text.
    /// </summary>
    private static string Row(MatchTestTable t) => string.Join(" ", t.Hand.Views.Select(v => CardNotation.Format(v.card!)));

    [Fact]
    public void A_whole_hand_is_played_with_the_keyboard_alone()
    {
        using var t = new MatchTestTable(2, seed: 77);
        t.UseSimpleBots();
        t.StartAndDeal();
        var keyboard = Keyboard(t);
        var turns = 0;
        // Bounds the loop by the scene's clock: a hand that never finishes leaves the loop and
        // fails on HandOver below instead of hanging the run.
        var limit = t.Scene.Time.Time + 1800;
        while (!t.HandOver && t.Scene.Time.Time < limit)
        {
            // Keys are pressed only when the player's turn waits for its first take in a running
            // game; until then the ticks let the bots and the animations go on.
            if (!(t.Turn.isMyTurn && t.Turn.grabbedCount == 0 && t.Match.GameStatus == GameConstants.GameStatus.Inprogress))
            {
                t.Tick();
                continue;
            }
            turns++;
            // Tab to the stock and Space take its top card (T does the same from anywhere, every other turn).
            if (turns % 2 == 1)
            {
                while (keyboard.zone != TableKeyboard.Zone.Stock) Key(t, RummyNine.Engine.UI.Key.Tab);
                Key(t, RummyNine.Engine.UI.Key.Space);
            }
            else Key(t, RummyNine.Engine.UI.Key.T);
            Assert.Equal(1, t.Turn.grabbedCount);
            Assert.Equal(TableKeyboard.Zone.Hand, keyboard.zone);
            // The focus is on the card just taken: Space selects it, Delete discards it.
            Key(t, RummyNine.Engine.UI.Key.Space);
            Assert.Single(t.Match.selectedCards);
            Key(t, RummyNine.Engine.UI.Key.Delete);
            t.Settle();
            // Once settled, the table may not be waiting for the player's take again unless the
            // hand is over.
            Assert.False(t.Turn.isMyTurn && t.Turn.grabbedCount == 0 && !t.HandOver, "the turn passed");
        }
        Assert.True(t.HandOver, $"the hand ended ({turns} turns)");
        Assert.True(turns > 0);
    }

    [Fact]
    public void Arrows_move_the_focus_Shift_moves_the_card_Space_selects_and_Enter_melds()
    {
        using var t = new MatchTestTable(3);
        t.StartAndDeal();
        // The last argument is the next stock card: T takes 8H below, the card that later extends
        // 5H 6H 7H.
        t.FixDeal(["5H 6H 7H 7C 7D 7S 2C 9D KS", "2D 3D 4D 5D 6D 8S 9S 10S JD", "2D 3D 4D 5D 6D 8S 9S 10S JD"], "QD 3S", "8H");
        t.GiveTurnToMe();
        var keyboard = Keyboard(t);
        Key(t, RummyNine.Engine.UI.Key.T);
        var before = Row(t);
        Key(t, RummyNine.Engine.UI.Key.Home);
        Assert.Equal(0, keyboard.handIndex);
        Assert.True(keyboard.FocusShown);
        Assert.Same(t.Hand.Views[0].GameObject, keyboard.Focused());

        // Shift+Right carries the focused card one place along the hand.
        Key(t, RummyNine.Engine.UI.Key.Right, shift: true);
        // A row that began "A B C" must now begin "B A C", and the focus goes with the card from
        // index 0 to 1.
        var moved = before.Split(' ');
        (moved[0], moved[1]) = (moved[1], moved[0]);
        Assert.Equal(string.Join(" ", moved), Row(t));
        Assert.Equal(1, keyboard.handIndex);

        // Select the three hearts with arrows and Space, and Enter lays them.
        foreach (var card in new[] { "5H", "6H", "7H" })
        {
            // Home restarts the search at index 0, so Right alone can reach the card wherever the
            // earlier move left it.
            Key(t, RummyNine.Engine.UI.Key.Home);
            while (CardNotation.Format(t.Hand.Views[keyboard.handIndex].card!) != card) Key(t, RummyNine.Engine.UI.Key.Right);
            Key(t, RummyNine.Engine.UI.Key.Space);
        }
        Assert.Equal(3, t.Match.selectedCards.Count);
        Key(t, RummyNine.Engine.UI.Key.Enter);
        t.Settle();
        Assert.Equal("5H 6H 7H", string.Join(" ", t.Groups.Current.groups[0].SimpleCards.Select(CardNotation.Format)));

        // Tab reaches the group; Enter opens it, Enter in the open group adds the selected card.
        while (CardNotation.Format(t.Hand.Views[keyboard.handIndex].card!) != "8H")
            Key(t, t.Hand.Views.FindIndex(v => CardNotation.Format(v.card!) == "8H") > keyboard.handIndex ? RummyNine.Engine.UI.Key.Right : RummyNine.Engine.UI.Key.Left);
        // The card is selected before Tab leaves the hand, because the last Enter adds whatever is
        // selected.
        Key(t, RummyNine.Engine.UI.Key.Space);
        while (keyboard.zone != TableKeyboard.Zone.Group) Key(t, RummyNine.Engine.UI.Key.Tab);
        Key(t, RummyNine.Engine.UI.Key.Enter);
        var view = t.Scene.Root.GetComponentInChildren<DetailedCardsMenuEventListener>(true)!;
        Assert.True(view.IsOpen);
        Key(t, RummyNine.Engine.UI.Key.Enter);
        t.Settle();
        Assert.Equal("5H 6H 7H 8H", string.Join(" ", t.Groups.Current.groups[0].SimpleCards.Select(CardNotation.Format)));
    }
}
