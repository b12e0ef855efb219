/*
 * Works the gameplay screen by calling its handlers or sending touches and keys, then reads the
 * screen's state, the match and the popups. All tests but the one for the ping box start from
 * Table, which deals a hand and returns the table with its screen and a touch helper; the caller
 * must dispose the table. Tests of play or fast-forward first settle whose turn it is, because the
 * same control acts differently on the player's turn and on a computer player's.
 */
using RummyNine.Engine.UI;
using RummyNine.Game.Cards;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Gameplay.Screen;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Tests.Hand;
using RummyNine.Game.Tests.Support;
using static RummyNine.Game.Tests.Support.MatchTestTableTexts;
using FF = RummyNine.Game.Match.Data.GameConstants.FastForwardState;

namespace RummyNine.Game.Tests.Screens;

/// <summary>The gameplay screen's controls on a dealt practice table: fast-forward, panels, leaving, the keyboard.</summary>
public sealed class GameplayScreenTests
{
    /// <summary>
    /// Without myHand the dealt cards stay as they fell. With it, the other seats all get one fixed
    /// hand, and 3D is the card the player will draw.
    /// </summary>
    private static (MatchTestTable T, GameplayMenuEventListener Screen, TableTouch Touch) Table(string? myHand = null, int seats = 3)
    {
        var t = new MatchTestTable(seats, jokers: true);
        t.StartAndDeal();
        if (myHand is not null)
            t.FixDeal(new[] { myHand }.Concat(Enumerable.Repeat("2D 3C 4D 5D 6D 8S 9S 10S JD", seats - 1)).ToArray(), "QD", "3D");
        var screen = t.Scene.GetInstance<RummyNine.Game.Managers.ReferenceManager>()!.Get<GameplayMenuEventListener>()!;
        return (t, screen, new TableTouch(t));
    }

    private static float Speed(GameplayMenuEventListener s) => s.speed!.gameSpeed;

    /// <summary>
    /// Starts from the player's own turn and passes it on once, so the seat reached does not depend
    /// on who began. The check stops a test early if that seat is not a computer player.
    /// </summary>
    private static void GiveTurnToComputer(MatchTestTable t)
    {
        t.GiveTurnToMe();
        t.Match.LoadNextTurn(false);
        Assert.True(t.Match.CurrentPlayer.isBot);
    }

    [Fact]
    public void Fast_forward_during_the_local_players_turn_does_nothing()
    {
        var (t, screen, _) = Table();
        // A value taken out of a tuple cannot be declared with using directly, so this second name
        // makes sure the table is disposed.
        using var _t = t;
        t.GiveTurnToMe();
        screen.OnClickFastForwardButton(1);
        Assert.Equal(FF.Disabled, screen.fastForwardState);
        Assert.Equal(1f, Speed(screen));
    }

    [Fact]
    public void Fast_forward_speeds_the_game_up_during_a_computer_turn_and_the_button_switches_it_off_again()
    {
        var (t, screen, _) = Table();
        using var _t = t;
        GiveTurnToComputer(t);
        screen.OnClickFastForwardButton(1);
        Assert.Equal(FF.Enabled, screen.fastForwardState);
        // The fast-forward speed is added to the normal speed of 1, not put in its place.
        Assert.Equal(1 + screen.fastForwardSpeed, Speed(screen));
        t.Tick();
        // The scene's time scale is read after a tick, which lets the screen's speed reach it.
        Assert.Equal(1 + screen.fastForwardSpeed, t.Scene.Time.TimeScale);
        screen.OnClickFastForwardButton(1);
        Assert.Equal(FF.Disabled, screen.fastForwardState);
        Assert.Equal(1f, Speed(screen));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opening_and_closing_the_rankings_pauses_and_resumes_fast_forward_and_leaves_it_off_when_it_was_off(bool on)
    {
        var (t, screen, _) = Table();
        using var _t = t;
        GiveTurnToComputer(t);
        if (on) screen.OnClickFastForwardButton(1);
        screen.OnClickRankingsButton();
        Assert.True(screen.IsPanelOpen(GameplayMenuEventListener.RankingsPanel));
        // Paused remembers that fast-forward was on, so closing the panel can restore it. When it
        // was off it stays Disabled, and closing must not start it.
        Assert.Equal(on ? FF.Paused : FF.Disabled, screen.fastForwardState);
        Assert.Equal(1f, Speed(screen));
        screen.OnClickCloseRankingsButton();
        Assert.False(screen.IsPanelOpen(GameplayMenuEventListener.RankingsPanel));
        Assert.Equal(on ? FF.Enabled : FF.Disabled, screen.fastForwardState);
        Assert.Equal(on ? 1 + screen.fastForwardSpeed : 1f, Speed(screen));
    }

    [Fact]
    public void A_turn_change_switches_fast_forward_off()
    {
        var (t, screen, _) = Table();
        using var _t = t;
        GiveTurnToComputer(t);
        screen.OnClickFastForwardButton(1);
        // Nobody presses the button here: passing the turn must be enough to bring the speed back
        // to 1.
        t.Match.LoadNextTurn(false);
        Assert.Equal(FF.Disabled, screen.fastForwardState);
        Assert.Equal(1f, Speed(screen));
    }

    [Fact]
    public void Leaving_a_practice_match_asks_first_then_counts_it_as_lost_and_goes_to_the_menu()
    {
        var (t, screen, touch) = Table();
        using var _t = t;
        var wentToMenu = 0;
        // A counter takes the place of going to the menu, so the test can tell a refusal (0) from
        // one departure (1).
        screen.LeftToMenu = _ => wentToMenu++;
        var finished = new List<bool>();
        t.Scene.GetInstance<RummyNine.Game.Managers.ReferenceManager>()!.gameConclusionHandler!.MatchFinished += (won, _) => finished.Add(won);

        touch.Key(Key.Escape);
        var popup = PopupsManager.Instance.Popup;
        Assert.True(popup.IsOpen);
        Assert.Equal(PopupMenuEventListener.Type.Question, popup.ShownType);
        Assert.Equal(L("FOM.Key5") + "!", popup.header.Content);
        Assert.Equal(L("GameplayMenu.Key21") + " " + L("GameplayMenu.Key22") + "?", popup.body.Content);

        popup.OnClickButton(PopupsManager.Responses.negative);
        Assert.False(popup.IsOpen);
        Assert.Equal(0, wentToMenu);
        // Answering no must leave the match untouched, with its players still seated.
        Assert.NotEmpty(t.Match.InGamePlayers);

        // The button leads to the same question as Escape, this time answered yes. The match is
        // then reported finished once, as not won, and its players are cleared.
        screen.OnClickLeaveButton();
        popup.OnClickButton(PopupsManager.Responses.positive);
        Assert.Equal(1, wentToMenu);
        Assert.Equal(new[] { false }, finished);
        Assert.Empty(t.Match.InGamePlayers);
    }

    [Fact]
    public void Delete_discards_the_one_selected_card_and_does_nothing_with_two_selected()
    {
        var (t, screen, touch) = Table("5H 6H 7H 8H 2C 9D KS QC 4S");
        using var _t = t;
        t.GiveTurnToMe();
        t.TouchTake(fromDiscardPile: false);
        touch.Settle();
        t.Select("KS", "QC");
        touch.Key(Key.Delete);
        // Nine cards and the one drawn make 10, so a count of 10 shows that neither selected card
        // was discarded.
        Assert.Equal(10, t.Me.GetCardsinHand());
        // Clicking QC again takes it out of the selection and leaves KS alone, which Backspace
        // then discards just as Delete would.
        t.View("QC").OnClickCardButton();
        touch.Key(Key.Backspace);
        t.Settle();
        Assert.Equal("KS", CardNotation.Format(t.Match.discardedCards.CardOnTop));
        Assert.False(t.Turn.isMyTurn);
    }

    [Fact]
    public void Enter_melds_the_selection_as_a_new_group_read_backwards_when_needed()
    {
        var (t, _, touch) = Table("5H 6H 7H 8H 2C 9D KS QC 4S");
        using var _t = t;
        t.GiveTurnToMe();
        t.TouchTake(fromDiscardPile: false);
        // Selected from high to low on purpose; the group must still be laid as 5H 6H 7H.
        t.Select("7H", "6H", "5H");
        touch.Key(Key.Enter);
        t.Settle();
        Assert.Equal("5H 6H 7H", string.Join(" ", t.Groups.Current.groups[0].SimpleCards.Select(CardNotation.Format)));
        // Ten cards after the draw, less the three melded, leave 7.
        Assert.Equal(7, t.Me.GetCardsinHand());
    }

    [Theory]
    [InlineData("R", GameplayMenuEventListener.RankingsPanel)]
    [InlineData("S", GameplayMenuEventListener.ShowPanel)]
    public void A_letter_opens_its_panel_and_escape_closes_it_without_asking_to_leave(string letter, int panel)
    {
        var (t, screen, touch) = Table();
        using var _t = t;
        touch.Key(Enum.Parse<Key>(letter));
        Assert.True(screen.IsPanelOpen(panel));
        touch.Key(Key.Escape);
        Assert.False(screen.IsPanelOpen(panel));
        // With a panel open, Escape only closes it. The question about leaving comes from Escape
        // with no panel open, as the leaving test shows.
        Assert.False(PopupsManager.Instance.Popup.IsOpen);
    }

    [Fact]
    public void The_buttons_name_themselves_in_tooltips()
    {
        var (t, screen, _) = Table();
        using var _t = t;
        Assert.All(screen.btns, b => Assert.False(string.IsNullOrEmpty(b.TooltipText)));
        // A tooltip beginning like this would be the text's key shown in place of the text.
        Assert.DoesNotContain(screen.btns, b => b.TooltipText!.StartsWith("GameplayMenu.", StringComparison.Ordinal));
    }
    /// <summary>
    /// Both conditions are needed, an online mode and a limit above zero: a limit of 300 in
    /// practice hides the box, and so does 0 online.
    /// </summary>
    [Theory]
    [InlineData(MatchData.GameMode.PracticeOffile, 300f, false)]
    [InlineData(MatchData.GameMode.Online, 300f, true)]
    [InlineData(MatchData.GameMode.OnlinePrivate, 300f, true)]
    [InlineData(MatchData.GameMode.Online, 0f, false)]
    public void The_ping_box_shows_only_online_with_a_ping_limit(MatchData.GameMode mode, float pingLimit, bool shown)
    {
        using var t = new MatchTestTable(2);
        var screen = t.Scene.GetInstance<RummyNine.Game.Managers.ReferenceManager>()!.Get<GameplayMenuEventListener>()!;
        t.Data.gameMode = mode;
        t.Data.pingLimit = pingLimit;
        // A client that is not the master only shows the screen; the master's messages start the match.
        t.Me.isMaster = mode == MatchData.GameMode.PracticeOffile;
        // The mode, the limit and the master flag must be in place before the screen opens.
        screen.OnScreenOpened();
        Assert.Equal(shown, screen.pingBox!.ActiveSelf);
    }
    [Fact]
    public void Tapping_a_seat_opens_its_profile_and_pauses_fast_forward_until_the_profile_closes()
    {
        var (t, screen, touch) = Table();
        using var _t = t;
        GiveTurnToComputer(t);
        screen.OnClickFastForwardButton(1);
        var seat = t.Seat(2);
        // Set before the tap, so the profile opens with it. The panel gives the score and what is
        // left up to loosingScore: a loosingScore of 100 would show 63.
        seat.accumulatedScore = 37;
        touch.Tap(seat.GameObject);
        Assert.True(screen.IsPanelOpen(GameplayMenuEventListener.ProfilePanel));
        Assert.Equal(FF.Paused, screen.fastForwardState);
        Assert.StartsWith(seat.playerName + "\n", screen.profile!.info);
        Assert.Contains(">" + (t.Data.loosingScore - 37) + "<", screen.profile.info);
        Assert.Equal("37", screen.profile.accumulatedScore);

        touch.Key(Key.Escape);
        Assert.False(screen.IsPanelOpen(GameplayMenuEventListener.ProfilePanel));
        Assert.Equal(FF.Enabled, screen.fastForwardState);
    }
    [Theory]
    [InlineData("Delete")]
    [InlineData("Enter")]
    public void Meld_and_discard_keys_do_nothing_while_a_side_panel_covers_the_table(string key)
    {
        var (t, screen, touch) = Table("5H 6H 7H 8H 2C 9D KS QC 4S");
        using var _t = t;
        t.GiveTurnToMe();
        t.TouchTake(fromDiscardPile: false);
        // Each key gets a selection it could act on, one card to discard or a run to meld;
        // otherwise it would do nothing even without the panel.
        t.Select(key == "Delete" ? new[] { "KS" } : new[] { "5H", "6H", "7H" });
        touch.Key(Key.R);
        // Counted once the panel is open, so any popup beyond this number comes from the key
        // pressed next.
        var shown = t.Popups.Shown.Count;
        touch.Key(Enum.Parse<Key>(key));
        // Gives a delayed move or message time to appear before the checks.
        t.Tick(30);
        Assert.Equal(10, t.Me.GetCardsinHand());
        Assert.Equal(shown, t.Popups.Shown.Count);
        Assert.True(screen.IsPanelOpen(GameplayMenuEventListener.RankingsPanel));

        // R closes the panel again, and the same key with the same selection now works: 9 cards
        // are left after a discard, 7 after the meld. This shows that the open panel was what held
        // the key back.
        touch.Key(Key.R);
        touch.Key(Enum.Parse<Key>(key));
        t.Settle();
        Assert.True(t.Me.GetCardsinHand() < 10);
    }
}
