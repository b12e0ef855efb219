using System.Numerics;
using RummyNine.Engine;
using RummyNine.Game.Managers;
using RummyNine.Game.Match.Data;

namespace RummyNine.Game.Cards;

/// <summary>
/// The card manager of the scene: rank, suit and face lookups, deck counts, the pairwise sequence
/// and set rules, and the player's own honor-card table. The rules themselves live in
/// <see cref="MeldRules"/>, made for the match settings this manager is given, so they can be used
/// without a scene; the methods here forward to them.
/// </summary>
public sealed partial class CardsManager : Manager<CardsManager>
{
    private MatchData matchSettings = new();
    private MeldRules? rules;

    /// <summary>The joker switches as the settings screens last set them; the match settings take a copy, and the rules obey those.</summary>
    public bool useJokerInSet;

    public bool useJokerInSequence;

    public bool IsJokerInGame => useJokerInSet || useJokerInSequence;

    /// <summary>Diagnostic lines of the validation steps.</summary>
    public bool isLogsActive = true;

    /// <summary>How far a selected hand card is raised (y grows down in the design space).</summary>
    public Vector3 higlightedPos = new(0, -50, 0);

    /// <summary>The player's own honor-card values, edited on the card-values screen and kept by the account.</summary>
    public HonorCards honorCards = new();

    /// <summary>The match settings whose joker switches, table size and values the rules read (the match engine's record).</summary>
    public MatchData MatchSettings
    {
        get => matchSettings;
        set
        {
            matchSettings = value;
            rules = null;
        }
    }

    /// <summary>The rules for <see cref="MatchSettings"/>.</summary>
    public MeldRules Rules => rules ??= new MeldRules(matchSettings, line => LogManager.Log(line, !isLogsActive))
    {
        // Validation runs for every move of every computer player: build no text unless it is written.
        LogEnabled = () => isLogsActive && (Scene.Current?.GetInstance<LogManager>()?.isLogsActive ?? false),
    };

    public int GetOrder(string cardName) => MeldRules.GetOrder(cardName);

    public int GetSuitIndex(Card.Suites suit) => MeldRules.GetSuitIndex(suit);

    /// <summary>Face number of a card in the 53-face table (suit + rank - 1, joker 52); -1 means the first back.</summary>
    public int GetCardSpriteIndex(Card card, bool backSide) => backSide ? -1 : MeldRules.GetFaceIndex(card);

    public int GetDecksCount(int players) => MeldRules.GetDecksCount(players);

    public int GetCardsCount(int players) => Rules.GetCardsCount(players);

    public int GetInHandCards(int players) => Rules.GetInHandCards(players);

    public bool ValidNextCard(Card firstCard, Card secondCard) => Rules.ValidNextCard(firstCard, secondCard);

    public int ValidNextCard(IReadOnlyList<Card> first3Cards, Card nextCard, int[] rowsData, bool[]? rowsJoker) =>
        Rules.ValidNextCard(first3Cards, nextCard, rowsData, rowsJoker);

    public Card? FindJokerValue(Card? prevCard, Card? nextCard) => Rules.FindJokerValue(prevCard, nextCard);

    public bool FindAcePosition(Card? prevCard, Card? nextCard, (Card? ace, Card? afterNext) cards) =>
        Rules.FindAcePosition(prevCard, nextCard, cards);
}
