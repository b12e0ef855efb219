using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Gameplay.Hand;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.SceneSetup;

namespace RummyNine.Game.Tests.Support;

/// <summary>
/// A headless game scene with a practice table of N seats, ready to start a hand and drive it step by
/// step: ticks on the scene's clock, the popups and sounds recorded, a fixed deal laid out from card
/// texts ("7C 10H JK"), and the card-total check (decks + stock + discard pile + hands + table).
/// Seat 0 is the local player; the others are computer seats played by <see cref="SimpleTestBot"/>
/// when <see cref="UseSimpleBots"/> is called, or driven directly by the test otherwise.
/// </summary>
public sealed class MatchTestTable : IDisposable
{
    public const float Frame = 1f / 60f;

    public MatchTestTable(int seats, bool tournament = false, bool jokers = false, int seed = 1234, int turnTime = 50)
    {
        Services = SceneServices.Recording();
        Scene = GameSceneBuilder.Build(Services, new GameSceneOptions { Seed = seed, Headless = true });
        Scene.MakeCurrent();
        Match = Scene.GetInstance<MatchManager>()!;
        Popups = new MatchPopupLog();
        Sounds = new MatchSoundLog();
        Match.Popups = Popups;
        Match.Sounds = Sounds;
        var data = Match.matchData;
        data.numberOfPlayer = seats;
        data.gameType = tournament ? MatchData.GameType.Tournament : MatchData.GameType.Single;
        data.gameMode = MatchData.GameMode.PracticeOffile;
        data.useJokerInSequence = jokers;
        data.useJokerInSet = jokers;
        data.turnTime = turnTime;
        data.matchNumber = 0;
        Tick();
    }

    public SceneServices Services { get; }
    public Scene Scene { get; }
    public MatchManager Match { get; }
    public MatchPopupLog Popups { get; }
    public MatchSoundLog Sounds { get; }
    public MatchData Data => Match.matchData;
    public PlayerController Me => Match.MyPlayer;
    public PlayerController Seat(int i) => Match.InGamePlayers[i];
    public HandCardsHolder Hand => Match.HandCards;
    public MyTurnSettings Turn => Match.turnSettings;
    public TableCardsGroupHandler Groups => Match.tableCardsGroupHandler;

    /// <summary>The cards of all the hand's decks, fixed when the hand starts.</summary>
    public int DeckCards { get; set; }

    /// <summary>Computer seats take from the stock and discard one second into their turn.</summary>
    public void UseSimpleBots() => Match.CreateBotController = () =>
    {
        var o = new GameObject("TestBot", Match.GameObject);
        return o.AddComponent<SimpleTestBot>();
    };

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Scene.Tick(Frame);
        Scene.MakeCurrent();
    }

    public void AdvanceSeconds(float seconds) => Tick(Math.Max(1, (int)Math.Ceiling(seconds / Frame - 1e-4)));

    /// <summary>Ticks until the condition holds; fails the test after <paramref name="maxSeconds"/> of game time.</summary>
    public void TickUntil(Func<bool> condition, float maxSeconds = 60f, string? what = null)
    {
        var limit = Scene.Time.Time + maxSeconds;
        while (!condition())
        {
            if (Scene.Time.Time >= limit) Assert.Fail($"Timed out waiting for {what ?? "the condition"}");
            Tick();
        }
    }

    /// <summary>Starts the hand (the gameplay screen opening on the master).</summary>
    public void Start()
    {
        Match.StartGame(false);
        DeckCards = Match.decks.Sum(d => d.Count);
        Tick();
    }

    /// <summary>Starts a single-game hand and plays the deal to its end.</summary>
    public void StartAndDeal()
    {
        Start();
        WaitForDeal();
    }

    public void WaitForDeal() => TickUntil(() => Match.GameStatus == GameConstants.GameStatus.Inprogress
        && Match.shuffledCards.Count > 0 && Match.CurrentPlayer.isMyTurn, 120, "the end of the deal");

    /// <summary>The hand has been won (the results take over).</summary>
    public bool HandOver => Match.GameStatus == GameConstants.GameStatus.Completed;

    /// <summary>Every card of the hand's decks is in exactly one place.</summary>
    public void AssertCardTotal()
    {
        if (HandOver)
        {
            // The end of the hand emptied the piles, the hands and the table.
            Assert.Equal(0, Match.CountCardsInPlay());
            return;
        }
        Assert.Equal(DeckCards, Match.CountCardsInPlay());
        var all = Match.decks.SelectMany(d => d.cards)
            .Concat(Match.shuffledCards.Cards).Concat(Match.discardedCards.Cards)
            .Concat(Match.InGamePlayers.SelectMany(p => p.inHandCards ?? new List<Card>()))
            .ToList();
        Assert.Equal(all.Count, all.Distinct(ReferenceEqualityComparer.Instance).Count());
    }

    /// <summary>Ticks until no card is in flight, then checks the total.</summary>
    public void Settle()
    {
        var flights = (TimedCardFlights)Match.Flights;
        TickUntil(() => flights.InFlight == 0, 10, "the flights to land");
        Tick(2);
        AssertCardTotal();
    }

    public List<Card> Cards(string text) => CardNotation.ParseMany(text, Data.honorCards);

    /// <summary>
    /// Rearranges the dealt table: each seat's hand becomes the given cards (taken out of the decks'
    /// cards, so the total stays right), the discard pile the given cards (last on top), and the rest
    /// the stock with <paramref name="stockTop"/> on top (last on top).
    /// </summary>
    public void FixDeal(string[] hands, string discard, string stockTop = "")
    {
        var pool = Match.shuffledCards.Cards.Concat(Match.discardedCards.Cards)
            .Concat(Match.InGamePlayers.SelectMany(p => p.inHandCards!)).ToList();
        foreach (var p in Match.InGamePlayers) p.ClearCards();
        Match.shuffledCards.ClearCards();
        Match.discardedCards.ClearCards();
        Match.ClearSelectedCards();

        Card Take(Card wanted)
        {
            var at = pool.FindIndex(c => c.Equals(wanted));
            if (at < 0) throw new InvalidOperationException($"No {wanted} left for the fixed deal");
            var c = pool[at];
            pool.RemoveAt(at);
            return c;
        }

        for (var s = 0; s < hands.Length && s < Match.InGamePlayers.Count; s++)
        {
            var seat = Match.InGamePlayers[s];
            foreach (var c in Cards(hands[s])) seat.AddCardInHand(true, Take(c), false, true, true, seat.ID);
            seat.FixCardsDisplay(seat.GetCardsinHand() - 1);
            if (seat.isMine) foreach (var v in Hand.Views) v.GameObject.SetActive(true);
        }
        foreach (var c in Cards(discard)) Match.discardedCards.AddCard(Take(c), true, true);
        var top = Cards(stockTop).Select(Take).ToList();
        foreach (var c in pool) Match.shuffledCards.AddCard(c, false, true);
        foreach (var c in top) Match.shuffledCards.AddCard(c, true, true);
        Match.shuffledCards.ManageCardsPile(true, true);
        AssertCardTotal();
    }

    /// <summary>The local hand's view showing this card (the first one when two decks hold it).</summary>
    public CardHandler View(string card)
    {
        var wanted = Cards(card).Single();
        return Hand.Views.First(v => v.card!.Equals(wanted));
    }

    /// <summary>Selects the given hand cards in order, as taps do.</summary>
    public void Select(params string[] cards)
    {
        foreach (var c in cards) View(c).OnClickCardButton();
    }

    /// <summary>Moves the turn to the local player (seat 0) as the turn loop does.</summary>
    public void GiveTurnToMe()
    {
        while (!ReferenceEquals(Match.CurrentPlayer, Me)) Match.LoadNextTurn(false);
    }

    /// <summary>Takes the top card of a pile by its own touch events (press, then release).</summary>
    public void TouchTake(bool fromDiscardPile)
    {
        var pile = fromDiscardPile ? Match.discardedCards : Match.shuffledCards;
        pile.OnPointerDown();
        pile.OnClick();
        Settle();
    }

    /// <summary>Presses and releases the pointer on an object's centre through the scene's event system (two frames).</summary>
    public void Click(GameObject o)
    {
        var p = o.Rect.WorldRect.Center;
        var input = RummyNine.Engine.UI.EventSystem.For(Scene).Input;
        input.PressPointer(p);
        Tick();
        input.ReleasePointer(p);
        Tick();
    }

    public string HandText() => string.Join(" ", Me.inHandCards!.Select(CardNotation.Format));

    /// <summary>The table's scene stops being current, so later tests on this thread do not see it.</summary>
    public void Dispose() => Scene.LeaveCurrent();
}
