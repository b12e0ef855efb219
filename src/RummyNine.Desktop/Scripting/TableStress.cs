/*
 * Loads a running match with far more on the table than normal play, so that drawing and animation
 * can be profiled. The script step "stress" calls Fill, which takes cards out of the match's
 * stock, lays them as groups without checking them as melds, tops up the local hand and then adds
 * this behaviour to the match's object. From Start on, a routine launches card flights endlessly,
 * reading the stock but taking nothing from it.
 */
using System.Collections;
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Gameplay.Hand;
using RummyNine.Game.Match;

namespace RummyNine.Desktop.Scripting;

/// <summary>
/// The heaviest table the game shows, for profiling: twelve groups on the table, a full hand of
/// sixteen cards and cards flying between the seats and the piles without pause.
/// </summary>
public sealed class TableStress : Behaviour
{
    /// <summary>
    /// Seconds between launches, read again on each pass; 0.12 gives about eight a second.
    /// </summary>
    public float flightEvery = 0.12f;

    public static void Fill(MatchManager m)
    {
        var stock = m.shuffledCards.Cards;
        Card Take(string name, Card.Suites suit)
        {
            // When the named card is gone, the stock's last card stands in, so a group keeps its
            // size; an empty stock throws.
            var c = stock.FirstOrDefault(x => x.name == name && x.suit == suit) ?? stock[^1];
            stock.Remove(c);
            return c;
        }
        var names = new[] { "Ace", "2", "3", "4", "5", "6", "7", "8", "9", "10", "Jack", "Queen", "King" };
        var suits = new[] { Card.Suites.Clubs, Card.Suites.Spades, Card.Suites.Diamonds, Card.Suites.Hearts };
        var table = m.tableCardsGroupHandler;
        for (var g = 0; g < 6; g++)
        {
            // Sequences start one rank higher per round: g = 0 takes 2 to 8, g = 4 takes 6 to
            // Queen, and g = 5 wraps to 2 to 8.
            var start = g % 5;
            var seq = Enumerable.Range(start + 1, 7).Select(r => Take(names[r], suits[g % 4])).ToList();
            m.EvaluateValues(seq);
            table.AddNewGroup(CardsGroupHandler.Type.Sequence, seq, null, table.GetCurrentIndex(CardsGroupHandler.Type.Sequence));
            // Advance the index only after adding, or the next group of this type would get the
            // same one.
            table.SetGroupIndex(CardsGroupHandler.Type.Sequence, table.GetCurrentIndex(CardsGroupHandler.Type.Sequence) + 1);
            var set = suits.Take(3).Select(s => Take(names[(g * 2 + 3) % 13], s)).ToList();
            table.AddNewGroup(CardsGroupHandler.Type.Set, set, new[] { 0, 1, 2 }, table.GetCurrentIndex(CardsGroupHandler.Type.Set));
            table.SetGroupIndex(CardsGroupHandler.Type.Set, table.GetCurrentIndex(CardsGroupHandler.Type.Set) + 1);
        }
        // Ends at sixteen cards or when two are left in the stock; it relies on AddCardInHand to
        // change one of these counts.
        var me = m.MyPlayer;
        while (me.GetCardsinHand() < 16 && stock.Count > 2) me.AddCardInHand(true, stock[^1], false, false, false, me.ID);
        m.shuffledCards.ManageCardsPile(false, true);
        foreach (var p in m.players) p.stopTimer = true;
        m.GameObject.AddComponent<TableStress>();
    }

    protected override void Start() => StartRoutine(Flights());

    private IEnumerator Flights()
    {
        var m = MatchManager.Instance;
        var i = 0;
        while (true)
        {
            var seat = m.InGamePlayers[i % m.InGamePlayers.Count];
            var card = m.shuffledCards.Count > 0 ? m.shuffledCards.CardOnTop : null;
            // Even passes fly from seat to discard pile, odd ones from stock to seat. With four
            // players, seats 0 and 2 only discard while 1 and 3 only draw.
            var toPile = i % 2 == 0;
            var from = toPile ? seat.collectingPoint : m.shuffledCards.Rect.WorldPosition;
            var to = toPile ? m.discardedCards.Rect.WorldPosition : seat.collectingPoint;
            // Passes 3, 10, 17 and so on send up to five cards together, in either direction.
            if (i % 7 == 3 && card is not null) m.Flights.FlyGroup(m.shuffledCards.Cards.TakeLast(5).ToList(), from, to, null);
            else m.Flights.FlyCard(card, !toPile, from, to, null);
            i++;
            yield return new WaitForSeconds(flightEvery);
        }
    }
}
