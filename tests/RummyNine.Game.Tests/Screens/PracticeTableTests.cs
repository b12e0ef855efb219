/*
 * Tests the game scene that starts with a practice match already on the table, without the menus.
 * Table builds that scene and keeps it entered until disposed, and its Tick and Leave move the
 * match along. After a match is left or its results are quit, a question offers another one: yes
 * starts it and raises MatchesStarted, no asks the application to quit. The fee tests follow the
 * guest's coins through the same cycle.
 */
using RummyNine.Engine;
using RummyNine.Game.Economy;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Persistence;
using RummyNine.Game.SceneSetup;
using RummyNine.Game.Gameplay.Screen;
using RummyNine.Game.Screens.Popups;

namespace RummyNine.Game.Tests.Screens;

/// <summary>The practice table the game opens onto: its settings, and play again or quit when the match is over.</summary>
public sealed class PracticeTableTests
{
    /// <summary>
    /// Owns the entered scene, so a test holds it in a using statement. The fixed seed makes the
    /// deal repeatable, and Headless builds the scene without a display.
    /// </summary>
    private sealed class Table : IDisposable
    {
        private readonly IDisposable entered;

        public Table(PracticeTableOptions practice)
        {
            Services = SceneServices.Recording();
            Scene = GameSceneBuilder.Build(Services, new GameSceneOptions { Seed = 99, Headless = true, Practice = practice });
            // Entered, not made current: the scene must not stay current for the next test on this thread.
            entered = Scene.Enter();
            // Five frames of 1/60 s give the scene time to start its match, so tests can read
            // Match straight after construction.
            Tick(5);
        }

        public SceneServices Services { get; }
        public Scene Scene { get; }
        public MatchManager Match => Scene.GetInstance<MatchManager>()!;
        public PracticeTable Starter => Scene.GetInstance<ReferenceManager>()!.Get<PracticeTable>()!;
        public GameplayMenuEventListener Screen => Scene.GetInstance<ReferenceManager>()!.Get<GameplayMenuEventListener>()!;
        /// <summary>
        /// Comes from the static manager, unlike the properties above, which look things up in this
        /// table's own Scene.
        /// </summary>
        public PopupMenuEventListener Popup => PopupsManager.Instance.Popup;

        public void Tick(int frames = 1)
        {
            for (var i = 0; i < frames; i++) Scene.Tick(1f / 60f);
        }

        public void Dispose() => entered.Dispose();

        /// <summary>Leaves the running match from the screen, answering yes.</summary>
        public void Leave()
        {
            // The leave button opens a question, and yes answers it. The frame after that lets the
            // next question, play again or quit, come up, so callers find the popup open once
            // more.
            Screen.OnClickLeaveButton();
            Popup.OnClickButton(PopupsManager.Responses.positive);
            Tick();
        }
    }

    /// <summary>
    /// SingleGame chooses between the two game types: false gives a tournament, true a single game.
    /// The seat count includes the player, so 4 seats means three computer players.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(2, true)]
    [InlineData(6, false)]
    public void The_game_opens_onto_a_practice_match_of_the_player_and_computer_players_with_jokers_everywhere(int seats, bool single)
    {
        using var t = new Table(new PracticeTableOptions { Seats = seats, SingleGame = single });
        var d = t.Match.matchData;
        Assert.Equal(MatchData.GameMode.PracticeOffile, d.gameMode);
        Assert.Equal(single ? MatchData.GameType.Single : MatchData.GameType.Tournament, d.gameType);
        Assert.True(d.useJokerInSequence);
        Assert.True(d.useJokerInSet);
        var players = t.Match.InGamePlayers;
        Assert.Equal(seats, players.Count);
        Assert.True(players[0].isMine);
        Assert.False(players[0].isBot);
        Assert.All(players.Skip(1), p => Assert.True(p.isBot));
        Assert.Equal(1, t.Starter.MatchesStarted);
    }

    [Fact]
    public void After_leaving_one_answer_play_again_starts_exactly_one_new_match()
    {
        using var t = new Table(new PracticeTableOptions { Seats = 3 });
        t.Leave();
        Assert.True(t.Popup.IsOpen);
        Assert.Equal(PopupMenuEventListener.Type.Question, t.Popup.ShownType);
        t.Popup.OnClickButton(PopupsManager.Responses.positive);
        t.Tick(5);
        Assert.False(t.Popup.IsOpen);
        // The match opened by the constructor counts as the first, so one accepted offer makes
        // two. A yes handled twice would make three.
        Assert.Equal(2, t.Starter.MatchesStarted);
        Assert.Equal(3, t.Match.InGamePlayers.Count);
        Assert.False(((RecordingApplication)t.Services.App).QuitRequested);
    }

    [Fact]
    public void After_leaving_the_answer_quit_closes_the_game()
    {
        using var t = new Table(new PracticeTableOptions { Seats = 4 });
        t.Leave();
        t.Popup.OnClickButton(PopupsManager.Responses.negative);
        Assert.True(((RecordingApplication)t.Services.App).QuitRequested);
        // Still 1: refusing the offer must not deal another match on the way out.
        Assert.Equal(1, t.Starter.MatchesStarted);
    }
    [Fact]
    public void Quitting_from_the_results_offers_the_next_match_too()
    {
        using var t = new Table(new PracticeTableOptions { Seats = 2, SingleGame = true });
        // The quit handler of the results is called directly, so no hand has to be played to its
        // end first.
        t.Scene.GetInstance<ReferenceManager>()!.gameConclusionHandler!.OnClickQuitButton();
        t.Tick();
        Assert.True(t.Popup.IsOpen);
        Assert.Equal(PopupMenuEventListener.Type.Question, t.Popup.ShownType);
        t.Popup.OnClickButton(PopupsManager.Responses.positive);
        t.Tick(5);
        Assert.Equal(2, t.Starter.MatchesStarted);
        Assert.Equal(2, t.Match.InGamePlayers.Count);
    }

    [Fact]
    public void Each_practice_match_pays_its_entry_fee_from_the_guests_stored_coins()
    {
        using var t = new Table(new PracticeTableOptions { Seats = 3 });
        var economy = t.Scene.GetInstance<EconomyManager>()!;
        var fee = t.Match.matchData.EntryFee;
        Assert.True(fee > 0);
        // One fee has already been paid, by the match that started while the table was being
        // built.
        Assert.Equal(economy.defaultCoins - fee, economy.coins.Count);
        // The live balance and the one stored for the guest must agree right after the charge.
        Assert.Equal(economy.coins.Count, PlayerPrefsManager.GetCoins(PlayerPrefsManager.GUEST_PREFIX, -1));

        t.Leave();
        t.Popup.OnClickButton(PopupsManager.Responses.positive);
        t.Tick(5);
        // Two matches, two fees: leaving the first one gives nothing back.
        Assert.Equal(economy.defaultCoins - 2 * fee, economy.coins.Count);
    }

    [Fact]
    public void A_guest_who_cannot_pay_the_fee_starts_again_from_the_default_coins()
    {
        using var t = new Table(new PracticeTableOptions { Seats = 2 });
        var economy = t.Scene.GetInstance<EconomyManager>()!;
        // Leaves the guest with 10 coins during the first match, too few for the next fee.
        economy.coins.UpdateCoins(10, true);
        t.Leave();
        t.Popup.OnClickButton(PopupsManager.Responses.positive);
        t.Tick(5);
        // The balance goes back to the default before the fee is taken, so the result is the
        // default less one fee and the 10 coins play no part.
        Assert.Equal(economy.defaultCoins - t.Match.matchData.EntryFee, economy.coins.Count);
    }
}
