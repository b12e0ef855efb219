
namespace RummyNine.Rules.Moves;

/// <summary>
/// Something a player, the table's master or the clock does to a table. Every random choice (the order of
/// the decks, the renewal of the stock, the card a computer discards) is made by whoever makes the move and
/// travels in it, so applying the same moves to the same table always gives the same table.
/// </summary>
public abstract record Move;

/// <summary>
/// Starts the next hand (the first one too). <paramref name="Cutter"/> names the cutter of the first hand;
/// later hands pass the cut on to the next seat still in, and -1 asks for that.
/// </summary>
public sealed record NextHand(int Cutter = -1) : Move;

/// <summary>Tournament: the cutter takes <paramref name="Count"/> cards off the deck.</summary>
public sealed record Cut(int Seat, int Count) : Move;

/// <summary>Deals the hand; <paramref name="Order"/> is every card id of the decks in the order they are drawn.</summary>
public sealed record Deal(IReadOnlyList<int> Order) : Move;

/// <summary>Takes the top card of the stock or of the discard pile.</summary>
public sealed record Take(int Seat, bool FromDiscard) : Move;

/// <summary>The discard pile, its top card kept, becomes the stock: <paramref name="Order"/> is the order its cards go onto the stock.</summary>
public sealed record RenewStock(IReadOnlyList<int> Order) : Move;

/// <summary>
/// Lays a new group. Without <paramref name="Columns"/> the cards are tried as the meld button does (the
/// order given as a sequence, then reversed, then as a set arranged by the rules); with them, they are a set
/// laid as arranged, <paramref name="Columns"/> giving each card's column. <paramref name="InOrder"/> lays
/// them as a sequence in exactly the order given (a computer player's run).
/// </summary>
/// <para><paramref name="Resolved"/>, when given, is how each card of <paramref name="Cards"/> is read (an ace low or
/// high, what a joker stands for) as the player laid it; without it the cards are read as they stand.</para>
public sealed record Meld(int Seat, IReadOnlyList<int> Cards, IReadOnlyList<int>? Columns = null, bool InOrder = false,
    IReadOnlyList<CardReading>? Resolved = null) : Move;

/// <summary>
/// How a laid card is read: whether an ace counts low (<paramref name="FirstAce"/>) and, for a joker, the card it stands
/// for (<paramref name="JokerName"/> null: none).
/// </summary>
public sealed record CardReading(bool FirstAce = false, string? JokerName = null, Cards.Card.Suites JokerSuit = default, int JokerValue = 0,
    bool JokerFirstAce = false)
{
    /// <summary>The card's reading as it stands.</summary>
    public static CardReading Of(Cards.Card card) => card.jokerInfo is { } j
        ? new CardReading(card.FirstAce, j.name, j.suit, j.value, j.FirstAce)
        : new CardReading(card.FirstAce);

    /// <summary>Gives the card this reading.</summary>
    public void ApplyTo(Cards.Card card)
    {
        card.FirstAce = FirstAce;
        card.jokerInfo = JokerName is null ? null : new Cards.Card(JokerName, JokerSuit, JokerValue) { FirstAce = JokerFirstAce };
    }
}

/// <summary>
/// Adds hand cards to the group at <paramref name="Place"/>. With <paramref name="MayMoveJoker"/> a free joker
/// at one end of a sequence may move to the other end to make room; that move stands even when the cards are
/// then refused (the result has the joker's move and no cards added).
/// </summary>
/// <paramref name="Resolved"/>, when given, reads the cards as <see cref="Meld"/>'s does (a computer's offer comes read as it planned it).
public sealed record AddToGroup(int Seat, int Place, IReadOnlyList<int> Cards, bool MayMoveJoker = false, IReadOnlyList<CardReading>? Resolved = null) : Move;

/// <summary>Moves the free joker at one end of the sequence at <paramref name="Place"/> to its other end.</summary>
public sealed record MoveJoker(int Seat, int Place) : Move;

/// <summary>Discards a hand card, which ends the turn.</summary>
public sealed record Discard(int Seat, int Card) : Move;

/// <summary>The turn's time ran out: the take (when none was made) and the discard of <paramref name="Card"/> are made for the seat.</summary>
public sealed record TimeOut(int Seat, int Card) : Move;

/// <summary>The seat leaves the match; its cards go under the stock.</summary>
public sealed record Leave(int Seat) : Move;

/// <summary>
/// Cards of a seat that left during the hand, which went under the stock, go onto its top in <paramref name="Order"/>
/// (the last one on top): the table's master lays a departed player's hand there.
/// </summary>
public sealed record RestockLeftCards(IReadOnlyList<int> Order) : Move;

/// <summary>An eliminated seat comes back into the tournament with <paramref name="Score"/>.</summary>
public sealed record Rejoin(int Seat, int Score) : Move;

/// <summary>
/// Fewer than two people are left at the table (computer players keep no match going): a hand under way is counted and the
/// match is over, as when it ends between hands.
/// </summary>
public sealed record TooFewPlayers : Move;

/// <summary>The table's clock moves on to <paramref name="Now"/> seconds.</summary>
public sealed record Tick(double Now) : Move;
