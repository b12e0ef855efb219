namespace RummyNine.Engine.UI;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum InputContentType
{
    Standard,

    /// <summary>Shown as asterisks; cannot be copied or cut.</summary>
    Password,

    /// <summary>Letters, digits and the characters allowed in an address (no spaces).</summary>
    EmailAddress,

    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber,

    /// <summary>Digits, one decimal point and an optional leading minus.</summary>
    DecimalNumber,

    /// <summary>Letters and digits only.</summary>
    Alphanumeric,
}
