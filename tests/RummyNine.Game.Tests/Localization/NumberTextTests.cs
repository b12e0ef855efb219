/*
 * Checks the two ways the game turns English or raw values into the player's language:
 * NumberText.Format for digit grouping, and PhraseTranslator for whole sentences sent by the
 * account server. Both pick their rules from a plain language name such as "German".
 */
using RummyNine.Game.Localization;

namespace RummyNine.Game.Tests.Localization;

/// <summary>Numbers and the server's messages in the player's language.</summary>
public sealed class NumberTextTests
{
    /// <summary>
    /// Spanish leaves a four-digit number ungrouped, so 2502 stays as it is while 25020 becomes
    /// 25.020. The minus sign does not count as a digit: -2502 stays ungrouped too.
    /// </summary>
    [Theory]
    [InlineData("English", 2502, "2,502")]
    [InlineData("German", 2502, "2.502")]
    [InlineData("Spanish", 2502, "2502")]
    [InlineData("Spanish", 25020, "25.020")]
    [InlineData("German", 1234567, "1.234.567")]
    [InlineData("English", 999, "999")]
    [InlineData("German", -2502, "-2.502")]
    [InlineData("Spanish", -2502, "-2502")]
    public void Whole_numbers_are_grouped_as_the_language_writes_them(string language, long n, string shown) =>
        Assert.Equal(shown, NumberText.Format(n, language));

    /// <summary>
    /// The lock time appears once as 5 and once as 1 because German needs "Minuten" for one and
    /// "Minute" for the other.
    /// </summary>
    [Theory]
    [InlineData("German", "This e-mail address is already registered.", "Diese E-Mail-Adresse ist bereits registriert.")]
    [InlineData("Spanish", "This user name is already taken.", "Este nombre de usuario ya está en uso.")]
    [InlineData("German", "Too many failed sign-ins. This account is locked for 5 minutes.", "Zu viele fehlgeschlagene Anmeldungen. Dieses Konto ist für 5 Minuten gesperrt.")]
    [InlineData("German", "Too many failed sign-ins. This account is locked for 1 minute.", "Zu viele fehlgeschlagene Anmeldungen. Dieses Konto ist für 1 Minute gesperrt.")]
    public void The_account_servers_messages_are_shown_in_the_players_language(string language, string server, string shown) =>
        Assert.Equal(shown, new PhraseTranslator(LocalizationManager.SharedTable.Value, "English", language).Translate(server));
}
