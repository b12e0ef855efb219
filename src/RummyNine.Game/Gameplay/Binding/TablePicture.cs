using RummyNine.Rules;

namespace RummyNine.Game.Gameplay.Binding;

/// <summary>
/// What a table shows at one moment, copied out of the table model: every seat with its name, hand (face up), score,
/// turn and clock, the piles, the groups by place. The model is only read while the picture is taken; the picture
/// stays as it was when the model moves on, so a view can show it later (when a card's flight lands).
/// </summary>
public sealed class TablePicture
{
    public required IReadOnlyList<SeatPicture> Seats { get; init; }

    public required int StockCount { get; init; }

    public required int DiscardCount { get; init; }

    public Card? DiscardTop { get; init; }

    /// <summary>The groups' cards by cell, by the table's place of each group.</summary>
    public required IReadOnlyDictionary<int, Card?[]> Groups { get; init; }

    public required int SequencePlaces { get; init; }

    public required int LosingScore { get; init; }

    public required HandStatus Status { get; init; }

    /// <summary>Takes the picture of <paramref name="table"/>; <paramref name="names"/> and <paramref name="computers"/> say who sits where.</summary>
    public static TablePicture Of(Table table, IReadOnlyList<string> names, IReadOnlyList<bool> computers)
    {
        var seats = new List<SeatPicture>(table.Seats.Count);
        for (var i = 0; i < table.Seats.Count; i++)
        {
            var seat = table.Seats[i];
            var turn = table.Status == HandStatus.InProgress && table.Turn.Seat == i;
            var timeLeft = turn ? Math.Max(0, table.Settings.TurnTime - (table.Clock - table.Turn.StartedAt)) : table.Settings.TurnTime;
            seats.Add(new SeatPicture(
                i < names.Count ? names[i] : "",
                i < computers.Count ? computers[i] : seat.Computer,
                seat.Score,
                seat.Hand.Select(id => table.Cards[id].Clone()).ToArray(),
                seat.Left,
                turn,
                table.Settings.TurnTime <= 0 ? 0f : (float)(timeLeft / table.Settings.TurnTime),
                (int)Math.Ceiling(timeLeft)));
        }
        var groups = new Dictionary<int, Card?[]>();
        foreach (var g in table.Groups)
        {
            var cells = new Card?[g.CellCount];
            for (var c = 0; c < cells.Length; c++) cells[c] = g.CardIn(c)?.Clone();
            groups[g.Place] = cells;
        }
        return new TablePicture
        {
            Seats = seats,
            StockCount = table.Stock.Count,
            DiscardCount = table.Discard.Count,
            DiscardTop = table.Discard.Count > 0 ? table.Cards[table.Discard[^1]].Clone() : null,
            Groups = groups,
            SequencePlaces = table.Settings.SequencePlaces,
            LosingScore = table.Settings.LosingScore,
            Status = table.Status,
        };
    }
}

/// <summary>One seat as the table shows it.</summary>
/// <param name="TimeLeft">The share of the turn's time left (1 outside the seat's turn).</param>
/// <param name="SecondsLeft">The turn's seconds left.</param>
public sealed record SeatPicture(string Name, bool Computer, int Score, IReadOnlyList<Card> Hand, bool Left, bool Turn, float TimeLeft, int SecondsLeft);
