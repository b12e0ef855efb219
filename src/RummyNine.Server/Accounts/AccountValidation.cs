/*
 * Checks the e-mail address, password and name a client sends, giving null for an acceptable value
 * and otherwise the message to show. The checks leave the value as it came, so trimming or
 * lower-casing it for storage is a separate step.
 */
using System.Text.RegularExpressions;
using RummyNine.Protocol.Account;

namespace RummyNine.Server.Accounts;

/// <summary>Checks of the values clients send, each answering the message the game shows.</summary>
public static partial class AccountValidation
{
    [GeneratedRegex(@"^[^@\s]+@[^@\s]+\.[^@\s]+$")]
    private static partial Regex EmailShape();

    public static string NormalizeEmail(string email) => email.Trim().ToLowerInvariant();

    /// <summary>
    /// The length limit counts the text as sent, surrounding spaces included, while the pattern
    /// sees it trimmed.
    /// </summary>
    public static string? CheckEmail(string? email) =>
        string.IsNullOrWhiteSpace(email) || email.Length > AccountLimits.MaxEmailLength || !EmailShape().IsMatch(email.Trim())
            ? "Please enter a valid e-mail address."
            : null;

    public static string? CheckPassword(string? password) =>
        password is null || password.Length < AccountLimits.MinPasswordLength
            ? $"The password must have at least {AccountLimits.MinPasswordLength} characters."
            : password.Length > AccountLimits.MaxPasswordLength
                ? $"The password must have at most {AccountLimits.MaxPasswordLength} characters."
                : null;

    /// <summary>Display and user names: 3 to 32 characters after trimming, no control characters.</summary>
    public static string? CheckName(string? name, string what)
    {
        // A null name counts as empty, so it gets the length message instead of an exception.
        var trimmed = name?.Trim() ?? "";
        if (trimmed.Length < AccountLimits.MinNameLength || trimmed.Length > AccountLimits.MaxNameLength)
            return $"The {what} must have {AccountLimits.MinNameLength} to {AccountLimits.MaxNameLength} characters.";
        return trimmed.Any(char.IsControl) ? $"The {what} contains characters that are not allowed." : null;
    }
}
