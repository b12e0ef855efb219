using System.Runtime.Serialization;
using System.Text.Json.Serialization;

namespace RummyNine.Rules.Cards;

/// <summary>
/// One card. A reference object: the hand, the selection, the piles and the temporary lists
/// built for validation share the same card objects, and a change through one is seen by all.
/// Equality (<see cref="Equals(Card)"/>) is by name and suit only, so the same card from two
/// decks compares equal and all jokers are equal; use <see cref="object.ReferenceEquals"/>
/// to tell two physical cards apart. The hash follows name and suit, so a card must not be
/// mutated while it is a key of a hashed collection.
/// </summary>
public sealed partial class Card : IEquatable<Card>
{
    private static readonly IReadOnlyDictionary<string, string> SuitSymbols = new Dictionary<string, string>
    {
        ["Clubs"] = "♣",
        ["Spades"] = "♠",
        ["Hearts"] = "♥",
        ["Diamonds"] = "♦",
        ["JOKER"] = "★",
    };

    /// <summary>"Ace", "2" to "10", "Jack", "Queen", "King" or "Joker".</summary>
    public string name;

    public Suites suit;

    /// <summary>Points charged when the card is left in a hand at the end of a hand.</summary>
    public int value;

    /// <summary>Set once this card object lies in a group on the table; never cleared.</summary>
    public bool isGropuMember;

    /// <summary>For a joker, the card it currently stands for (a card object of its own); null until resolved.</summary>
    public Card? jokerInfo;

    private bool firstAce;

    private string? orderOf;
    private int order;

    /// <summary>Rank order as <see cref="MeldRules.GetOrder"/> gives it for <see cref="name"/>, kept until the name changes.</summary>
    [IgnoreDataMember, JsonIgnore]
    public int Order
    {
        get
        {
            if (!ReferenceEquals(orderOf, name))
            {
                order = MeldRules.GetOrder(name);
                orderOf = name;
            }
            return order;
        }
    }

    /// <summary>The card's number at a table model (its place in the decks as built); -1 for a card outside one.</summary>
    public int Id { get; set; } = -1;

    public Card(string name, Suites suit, int value)
    {
        this.name = name;
        this.suit = suit;
        this.value = value;
    }

    /// <summary>For an ace: true when it is used low (before 2), false when high (after King).</summary>
    public bool FirstAce
    {
        get => firstAce;
        set => firstAce = value;
    }

    /// <summary>Suit text to symbol, used by the log form. Shared by every card.</summary>
    [IgnoreDataMember, JsonIgnore]
    public IReadOnlyDictionary<string, string> unicodes => SuitSymbols;

    [IgnoreDataMember, JsonIgnore]
    public bool IsJoker => suit == Suites.JOKER || name == CardNames.Joker;

    [IgnoreDataMember, JsonIgnore]
    public bool IsAce => name == CardNames.Ace;

    /// <summary>Overwrites name, suit and value; nothing else.</summary>
    public void Set(string name, Suites suit, int value)
    {
        this.name = name;
        this.suit = suit;
        this.value = value;
    }

    /// <summary>True when <see cref="name"/> is any of the given names (exact, case-sensitive).</summary>
    public bool Is(params string[] cardNames)
    {
        foreach (var cardName in cardNames)
        {
            if (string.Equals(name, cardName, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public bool Is(string cardName) => string.Equals(name, cardName, StringComparison.Ordinal);

    public bool Is(Suites cardSuit) => suit == cardSuit;

    /// <summary>True when this card has the given card's name and suit.</summary>
    public bool Is(Card card) => Is(card.name) && suit == card.suit;

    public bool Equals(Card? card) => card is not null && card.name == name && card.suit == suit;

    public override bool Equals(object? obj) => obj is Card card && Equals(card);

    public override int GetHashCode() => HashCode.Combine(name, suit);

    /// <summary>
    /// Takes name, suit, value and the ace position from <paramref name="card"/>; its represented
    /// card only when it has one (the receiving card otherwise keeps its own). Group membership is not copied.
    /// </summary>
    public void Copy(Card card)
    {
        name = card.name;
        suit = card.suit;
        value = card.value;
        if (card.jokerInfo is not null) jokerInfo = card.jokerInfo;
        firstAce = card.firstAce;
    }

    /// <summary>A new card with the same name, suit, value and ace position, owning a clone of the represented card; not a group member.</summary>
    public Card Clone() => new(name, suit, value)
    {
        Id = Id,
        firstAce = firstAce,
        jokerInfo = jokerInfo?.Clone(),
    };

    /// <summary>
    /// Resolves what this joker stands for, or whether this ace is low, from its neighbours at
    /// <paramref name="prevIndex"/> and <paramref name="nextIndex"/> in <paramref name="cards"/>.
    /// A group member changes only when <paramref name="forceUpdate"/> is set.
    /// </summary>
    public void SetInfo(IReadOnlyList<Card> cards, int nextIndex, int prevIndex, bool forceUpdate, MeldRules rules) =>
        rules.SetInfo(this, cards, nextIndex, prevIndex, forceUpdate);

    // Derived values are not part of the record: serializers skip them.

    /// <summary>Short rank ("A", "2".."10", "J", "Q", "K"), or the joker's name.</summary>
    [IgnoreDataMember, JsonIgnore]
    public string ShortName => name switch
    {
        CardNames.King => "K",
        CardNames.Queen => "Q",
        CardNames.Jack => "J",
        CardNames.Ace => "A",
        _ => name,
    };

    [IgnoreDataMember, JsonIgnore]
    public string SuitSymbol => SuitSymbols.TryGetValue(suit.ToString(), out var symbol) ? symbol : "?";

    /// <summary>
    /// The log form: short name and suit symbol; a joker adds the full name and suit symbol of the
    /// card it stands for, or ": null" when it is not resolved.
    /// </summary>
    [IgnoreDataMember, JsonIgnore]
    public string LogForm
    {
        get
        {
            if (!IsJoker) return $"{ShortName} {SuitSymbol}";
            var represented = jokerInfo is null ? ": null" : $": {jokerInfo.name} {jokerInfo.SuitSymbol}";
            return $"{name}{represented} {SuitSymbol}";
        }
    }

    /// <summary>Writes "label short-name symbol post-label" to <paramref name="log"/> and returns the line.</summary>
    public string Print(string label, string postLabel, Action<string>? log = null)
    {
        var line = $"{label} {LogForm} {postLabel}";
        log?.Invoke(line);
        return line;
    }

    public override string ToString() => LogForm;
}
