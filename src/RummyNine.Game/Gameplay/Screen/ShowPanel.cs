/*
 * Fills one text block with the current match's settings whenever the panel is enabled. OnEnable
 * reads the match data, builds label and value lines in a StringBuilder and assigns the finished
 * string in one go. A setting that changes while the panel stays enabled therefore appears only
 * after it is enabled again.
 */
using System.Globalization;
using System.Text;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Localization;
using RummyNine.Game.Match;

namespace RummyNine.Game.Gameplay.Screen;

/// <summary>
/// The show panel (gameplay sub-panel 0): the table's settings at a glance - game type, seats and
/// decks, jokers, the losing score, the turn time, the card values - and the keyboard help.
/// </summary>
public sealed class ShowPanel : Behaviour
{
    public Text body = null!;

    protected override void OnEnable()
    {
        // With no text to fill or no match manager, the former content is left as it was.
        if (body is null || !MatchManager.HasInstance) return;
        var m = MatchManager.Instance;
        var d = m.matchData;
        var sb = new StringBuilder();
        // Only the key is localized here; the value goes in as given, so callers localize words
        // themselves.
        void Line(string key, string value) => sb.Append(L(key)).Append(": <color=#FFD300>").Append(value).Append("</color>\n");
        Line("GameplayMenu.Key226", d.IsTournament ? L("GameplayMenu.Key227") : L("GameplayMenu.Key228"));
        // The deck count is worked out from the number of seats by MeldRules, not read from the
        // match data.
        Line("GameplayMenu.Key229", d.numberOfPlayer.ToString(CultureInfo.InvariantCulture) + " / " + MeldRules.GetDecksCount(d.numberOfPlayer).ToString(CultureInfo.InvariantCulture));
        Line("GameplayMenu.Key230", (d.useJokerInSequence ? L("GameplayMenu.Key231") : "-") + " / " + (d.useJokerInSet ? L("GameplayMenu.Key232") : "-"));
        Line("GameplayMenu.Key233", d.loosingScore.ToString(CultureInfo.InvariantCulture));
        Line("GameplayMenu.Key234", d.turnTime.ToString(CultureInfo.InvariantCulture));
        var h = d.honorCards;
        Line("GameplayMenu.Key235", $"J {h.GetCardValue(CardNames.Jack)}  Q {h.GetCardValue(CardNames.Queen)}  K {h.GetCardValue(CardNames.King)}  A {h.GetCardValue(CardNames.Ace)}  {L("GameplayMenu.Key247")} {h.GetCardValue(CardNames.Joker)}");
        sb.Append('\n').Append(L("GameplayMenu.Key236"));
        body.Content = sb.ToString();
    }

    private static string L(string key) => LocalizationManager.Localize(key);
}
