/*
 * Checks the scene component that gives the card rules access to match settings, logging and card
 * images. Build creates a scene with a log manager and a card manager, and each test then enters
 * that scene again, because the manager is looked up through the current scene. The rules read the
 * match settings object, not the switches on the component itself.
 */
using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Managers;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Presentation;

namespace RummyNine.Game.Tests.Cards;

public class CardsManagerTests
{
    private static (Scene Scene, CardsManager Cards, LogManager Log) Build()
    {
        var scene = new Scene(SceneServices.Recording());
        // This entry ends when Build returns, so callers must enter the scene themselves before
        // using it.
        using (scene.Enter())
        {
            var managers = new GameObject("Managers", scene.Root);
            var log = managers.AddComponent<LogManager>();
            var cards = managers.AddComponent<CardsManager>();
            return (scene, cards, log);
        }
    }

    [Fact]
    public void The_rules_obey_the_match_settings_not_the_screens_switches()
    {
        var (scene, cards, _) = Build();
        using var _ = scene.Enter();
        var match = new MatchData { numberOfPlayer = 4, useJokerInSet = true };
        // The component's switches are set opposite to the match, so the results show which of the
        // two is obeyed.
        cards.useJokerInSequence = true;
        cards.useJokerInSet = false;
        cards.MatchSettings = match;

        Assert.Same(cards, CardsManager.Instance);
        Assert.True(cards.IsJokerInGame);
        // Four players use two decks, and a joker allowed in sets alone is enough to put jokers
        // in: 2 × 54 = 108. The 37 below is nine cards each plus one.
        Assert.Equal(108, cards.GetCardsCount(4));
        Assert.Equal(37, cards.GetInHandCards(4));
        Assert.False(cards.ValidNextCard(CardNotation.ParseMany("4C").Single(), CardNotation.ParseMany("JK").Single()));

        // Changing the match object in place takes effect at once, without assigning it again.
        match.useJokerInSequence = true;
        Assert.True(cards.ValidNextCard(CardNotation.ParseMany("4C").Single(), CardNotation.ParseMany("JK").Single()));

        cards.MatchSettings = new MatchData { numberOfPlayer = 2 };
        Assert.Same(cards.MatchSettings, cards.Rules.matchData);
        Assert.Equal(52, cards.GetCardsCount(2));
    }

    [Fact]
    public void A_cards_SetInfo_without_rules_uses_the_scenes_card_manager()
    {
        var (scene, cards, _) = Build();
        using var _ = scene.Enter();
        cards.MatchSettings = new MatchData { numberOfPlayer = 2, useJokerInSequence = true };
        var list = CardNotation.ParseMany("3C JK 5C");
        // No rules are passed, so the joker at index 1 is resolved through the scene's manager;
        // between 3C and 5C it becomes 4C.
        list[1].SetInfo(list, 2, 0);
        Assert.Equal("4C", CardNotation.Format(list[1].jokerInfo!));
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Validation_lines_are_written_when_both_switches_are_on(bool logManagerOn, bool cardsOn, bool written)
    {
        var (scene, cards, log) = Build();
        using var _ = scene.Enter();
        log.isLogsActive = logManagerOn;
        cards.isLogsActive = cardsOn;
        // The result is ignored; the call is made only for the lines it logs.
        cards.Rules.TryMeld(CardNotation.ParseMany("5H 6H 7H"));
        var sink = (RecordingLogSink)scene.Services.Log;
        Assert.Equal(written, sink.Contains("Checking for Sequence"));
    }

    [Fact]
    public void Lookups_and_the_raised_card_offset()
    {
        var (scene, cards, _) = Build();
        using var _ = scene.Enter();
        Assert.Equal(12, cards.GetOrder("Queen"));
        Assert.Equal(2, cards.GetSuitIndex(Card.Suites.Diamonds));
        Assert.Equal(3, cards.GetDecksCount(6));
        // Spades are suit 1 and the queen has rank 12, so the index is 1 × 13 + 12 - 1 = 24. The
        // back side has no such index and gives -1.
        Assert.Equal(24, cards.GetCardSpriteIndex(CardNotation.ParseMany("QS").Single(), backSide: false));
        Assert.Equal(-1, cards.GetCardSpriteIndex(CardNotation.ParseMany("QS").Single(), backSide: true));
        Assert.Equal(-50, cards.higlightedPos.Y);
        Assert.Equal("11|10|10|10|11", cards.honorCards.ToString());
    }

    [Fact]
    public void Card_images_come_from_the_scenes_pictures()
    {
        var (scene, cards, _) = Build();
        using var _ = scene.Enter();
        var pictures = cards.GameObject.AddComponent<SpritesManager>();
        pictures.Build(headless: true);

        // Fifty-two faces plus one joker picture, which sits last at index 52.
        Assert.Equal(53, cards.cards.Count);
        var queen = CardNotation.ParseMany("QS").Single();
        Assert.Same(cards.cards[24], cards.GetCardSprite(queen, backSide: false));
        Assert.Same(cards.cards[52], cards.GetCardSprite(CardNotation.ParseMany("JK").Single(), backSide: false));
        Assert.Same(cards.backs[0], cards.GetCardSprite(queen, backSide: true));
        Assert.Same(pictures.GetCard(queen, backSide: false), cards.GetCardSprite(queen, backSide: false));
    }
}
