using System.Text.RegularExpressions;
using RummyNine.Protocol.Account;
using RummyNine.Protocol.Text;

namespace RummyNine.Server.Accounts;

/// <summary>Checks of the values clients send, each answering the message the game shows.</summary>
public static partial class AccountValidation
{
    [GeneratedRegex(@"^[^@\s]+@[^@\s]+\.[^@\s]+$")]
    private static partial Regex EmailShape();

    /// <summary>The address as stored and looked up (see <see cref="NameNormalizer.NormalizeEmail"/>).</summary>
    public static string NormalizeEmail(string email) => NameNormalizer.NormalizeEmail(email);

    public static string? CheckEmail(string? email)
    {
        var normalized = NameNormalizer.NormalizeEmail(email);
        return normalized.Length == 0 || normalized.Length > AccountLimits.MaxEmailLength || !EmailShape().IsMatch(normalized)
            || NameNormalizer.EmailHasHiddenCharacter(normalized)
            ? "Please enter a valid e-mail address."
            : null;
    }

    public static string? CheckPassword(string? password) =>
        password is null || password.Length < AccountLimits.MinPasswordLength
            ? $"The password must have at least {AccountLimits.MinPasswordLength} characters."
            : password.Length > AccountLimits.MaxPasswordLength
                ? $"The password must have at most {AccountLimits.MaxPasswordLength} characters."
                : null;

    /// <summary>Display and user names as stored: composed (NFC) and trimmed.</summary>
    public static string NormalizeName(string name) => NameNormalizer.Normalize(name);

    /// <summary>Display and user names: 3 to 32 characters once normalized, as <see cref="NameNormalizer"/> allows.</summary>
    public static string? CheckName(string? name, string what)
    {
        var normalized = NameNormalizer.Normalize(name);
        if (normalized.Length < AccountLimits.MinNameLength || normalized.Length > AccountLimits.MaxNameLength)
            return $"The {what} must have {AccountLimits.MinNameLength} to {AccountLimits.MaxNameLength} characters.";
        return NameNormalizer.Check(normalized) switch
        {
            NameProblem.HiddenCharacter => $"The {what} contains invisible or control characters, which are not allowed.",
            NameProblem.MixedAlphabets => $"The {what} mixes letters of the Latin, Greek and Cyrillic alphabets, which is not allowed.",
            _ => null,
        };
    }
}
