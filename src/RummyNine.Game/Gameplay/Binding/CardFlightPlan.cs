using System.Numerics;
using RummyNine.Rules;
using RummyNine.Rules.Moves;

namespace RummyNine.Game.Gameplay.Binding;

/// <summary>A card flying across the table: its face (null: a back), where it sets off and where it lands, in world space.</summary>
public sealed record CardFlight(Card? Face, Vector2 From, Vector2 To, float Delay);

/// <summary>
/// The flights of one move, read from its events and the table before it: a take flies from its pile to the taker's
/// hand, a discard from the hand to the discard pile, a new group or an addition from the hand to its place, the deal
/// from the stock to every seat, a renewal from the discard pile to the stock.
/// </summary>
public static class CardFlightPlan
{
    /// <summary>Seconds between the cards of one move setting off.</summary>
    public const float Stagger = 0.06f;

    public static List<CardFlight> Of(Table before, IReadOnlyList<TableEvent> events, ModelTableViews views)
    {
        var flights = new List<CardFlight>();
        var delay = 0f;
        void Fly(Card? face, Vector2 from, Vector2 to)
        {
            flights.Add(new CardFlight(face?.Clone(), from, to, delay));
            delay += Stagger;
        }
        Card? Face(int id) => id >= 0 && id < before.Cards.Length ? before.Cards[id] : null;
        Vector2 FromHand(int seat, int card)
        {
            if (seat < 0 || seat >= before.Seats.Count) return views.StockCenter;
            var hand = before.Seats[seat].Hand;
            return views.HandCard(seat, Math.Max(0, hand.IndexOf(card)), hand.Count);
        }
        foreach (var e in events)
        {
            switch (e)
            {
                case HandDealt:
                    for (var s = 0; s < before.Seats.Count; s++)
                        if (!before.Seats[s].Left) Fly(null, views.StockCenter, views.HandCard(s, 0, 1));
                    Fly(null, views.StockCenter, views.DiscardCenter);
                    break;
                case CardTaken t when t.Seat >= 0 && t.Seat < before.Seats.Count:
                    var count = before.Seats[t.Seat].Hand.Count;
                    Fly(Face(t.Card), t.FromDiscard ? views.DiscardCenter : views.StockCenter, views.HandCard(t.Seat, count, count + 1));
                    break;
                case CardDiscarded d:
                    Fly(Face(d.Card), FromHand(d.Seat, d.Card), views.DiscardCenter);
                    break;
                case GroupOpened g:
                    foreach (var id in g.Cards) Fly(Face(id), FromHand(g.Seat, id), views.GroupCenter(g.Place, before.Settings.SequencePlaces));
                    break;
                case CardsAdded a:
                    foreach (var id in a.Cards) Fly(Face(id), FromHand(a.Seat, id), views.GroupCenter(a.Place, before.Settings.SequencePlaces));
                    break;
                case StockRenewed:
                    Fly(null, views.DiscardCenter, views.StockCenter);
                    break;
            }
        }
        return flights;
    }
}
