using System.Text.RegularExpressions;

namespace RummyNine.Game.Account;

/// <summary>The e-mail address check of the sign-in and sign-up forms.</summary>
public static partial class EmailVerification
{
    public const string MatchEmailPattern =
        @"^(([\w-]+\.)+[\w-]+|([a-zA-Z]{1}|[\w-]{2,}))@((([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])){1}|([a-zA-Z]+[\w-]+\.)+[a-zA-Z]{2,4})$";

    [GeneratedRegex(MatchEmailPattern)]
    private static partial Regex EmailRegex();

    /// <summary>True when the whole text matches <see cref="MatchEmailPattern"/>.</summary>
    public static bool IsEmail(string? email) =>
        // "$" would also accept a trailing line break, which is not part of a whole-text match.
        !string.IsNullOrEmpty(email) && !email.EndsWith('\n') && EmailRegex().IsMatch(email);
}
