using RummyNine.Rules;
using RummyNine.Rules.Cards;

namespace RummyNine.Protocol.Rooms.Table;

// The table in words, for logs and tools that compare tables.
public sealed partial class RoomTableFollower
{
    /// <summary>
    /// The table in one line: each seat by actor number (gone when it left) with its hand's cards in notation order and its
    /// total, then the stock and the discard pile from the bottom, then the groups by place with their cards in cell order.
    /// </summary>
    public string Describe()
    {
        if (Table is not { } t) return "no table";
        string Cards(IEnumerable<int> ids) => string.Join(" ", ids.Select(id => CardNotation.Format(t.Cards[id])));
        var seats = t.Seats.Select((s, i) =>
            $"{ActorOf(i)}{(s.Left ? " gone" : "")} [{string.Join(" ", s.Hand.Select(id => CardNotation.Format(t.Cards[id])).OrderBy(x => x, StringComparer.Ordinal))}] {s.Score}");
        var groups = t.Groups.OrderBy(g => g.Place).Select(g => $"{g.Kind}: {Cards(g.CardIds())}");
        return string.Join(" | ", seats) + $" || stock {Cards(t.Stock)} || discard {Cards(t.Discard)} || groups {string.Join(" ; ", groups)}";
    }

    /// <summary>Where the table is: the hand, its status and whose turn it is.</summary>
    public string Where => Table is not { } t ? "no table" : $"hand {t.HandNumber}, {t.Status}, turn of {ActorOf(t.Turn.Seat)}";
}
