using System.Globalization;
using System.Runtime.Serialization;
using System.Text.Json.Serialization;

namespace RummyNine.Rules.Cards;

/// <summary>
/// The points a Joker, Jack, Queen, King and Ace cost when left in a hand at one table.
/// Stored as text: the five values in label order joined by "|" (a new table is 11|10|10|10|11).
/// </summary>
public sealed class HonorCards
{
    public const int Count = 5;

    /// <summary>The labels in the order of the indexed operations and of the text form.</summary>
    public readonly string[] cardLabels = { CardNames.Joker, CardNames.Jack, CardNames.Queen, CardNames.King, CardNames.Ace };

    public Dictionary<string, int> cardsValues = new()
    {
        [CardNames.Joker] = 11,
        [CardNames.Jack] = 10,
        [CardNames.Queen] = 10,
        [CardNames.King] = 10,
        [CardNames.Ace] = 11,
    };

    /// <summary>A value has been set since the table was last loaded from text.</summary>
    public bool isChanged;

    /// <summary>Receives "name -> value" for every value set; null writes nothing.</summary>
    [IgnoreDataMember, JsonIgnore]
    public Action<string>? Log { get; set; }

    public int GetCardValue(string cardName) => cardsValues[cardName];

    public int GetCardValue(int index) => cardsValues[cardLabels[index]];

    public void SetCardValue(string cardName, int value)
    {
        cardsValues[cardName] = value;
        isChanged = true;
        Log?.Invoke($"{cardName} -> {value}");
    }

    public void SetCardValue(int index, int value) => SetCardValue(cardLabels[index], value);

    /// <summary>Takes over the five values of <paramref name="honorCards"/> (marks this table changed).</summary>
    public void Copy(HonorCards honorCards)
    {
        foreach (var label in cardLabels) SetCardValue(label, honorCards.GetCardValue(label));
    }

    /// <summary>Joker 15, Jack, Queen, King and Ace 10.</summary>
    public void SetDefault()
    {
        SetCardValue(0, 15);
        for (var i = 1; i < Count; i++) SetCardValue(i, 10);
    }

    public int[] ToIntArray()
    {
        var values = new int[Count];
        for (var i = 0; i < Count; i++) values[i] = GetCardValue(i);
        return values;
    }

    public override string ToString() =>
        string.Join("|", ToIntArray().Select(v => v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Loads the five values from the text form and clears <see cref="isChanged"/>. The text comes
    /// from the account service, so damaged text (fewer than five parts, a part that is not a
    /// number) leaves the table as it was and returns false instead of failing the sign-in.
    /// </summary>
    public bool SetFromString(string? str_values)
    {
        if (str_values is null) return false;
        var parts = str_values.Split('|');
        if (parts.Length < Count) return false;
        var values = new int[Count];
        for (var i = 0; i < Count; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i]))
                return false;
        }
        for (var i = 0; i < Count; i++) SetCardValue(i, values[i]);
        isChanged = false;
        return true;
    }
}
