/*
 * Saves a table to plain records that serialize as JSON, and builds an equivalent table back from
 * them. Of copies the live state out, ToJson and FromJson carry it as text, and ToTable builds the
 * decks again and lays the saved ids over them. Card faces are not stored, so a snapshot depends
 * on BuildDecks giving each id the same card as before. A new piece of table state has to be added
 * both to Of and to ToTable, or it is lost on the way.
 */
using System.Text.Json;
using RummyNine.Rules.Cards;

namespace RummyNine.Rules;

/// <summary>
/// A table's whole state as plain data, for a comeback, a replay or a copy kept elsewhere: the cards are named
/// by id (their faces follow from the decks as built), and only a card on the table carries its joker or ace
/// resolution. <see cref="ToTable"/> gives a table with the same fingerprint, on which the same moves give the
/// same results.
/// </summary>
public sealed record TableSnapshot
{
    public required TableSettings Settings { get; init; }

    public required SeatSnapshot[] Seats { get; init; }

    public int Decks { get; init; }

    public required int[] Stock { get; init; }

    public required int[] Discard { get; init; }

    public required GroupSnapshot[] Groups { get; init; }

    /// <summary>The resolution of every card lying on the table.</summary>
    public required TableCardSnapshot[] TableCards { get; init; }

    public required TurnSnapshot Turn { get; init; }

    public required StallWatch Stall { get; init; }

    public HandStatus Status { get; init; }

    public int HandNumber { get; init; }

    public int Cutter { get; init; }

    /// <summary>
    /// Not required, so JSON without it keeps the initial -1 (no cut) instead of falling to 0,
    /// which would read as a cut of no cards. HandWinner and MatchWinner start at -1 likewise,
    /// since 0 is a real seat.
    /// </summary>
    public int CutCount { get; init; } = -1;

    public bool CutCorrect { get; init; }

    public int HandWinner { get; init; } = -1;

    public StalledReason Stalled { get; init; }

    public int MatchWinner { get; init; } = -1;

    public bool RenewalDue { get; init; }

    public bool TurnEndWaitsForRenewal { get; init; }

    public double Clock { get; init; }

    /// <summary>
    /// Shared by both directions, because JsonSerializerOptions caches type metadata that a new
    /// instance per call would have to build again.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>The snapshot written by <see cref="ToJson"/>; null for text that is not one.</summary>
    public static TableSnapshot? FromJson(string json)
    {
        // A missing required member also raises JsonException, so incomplete JSON gives null too.
        // Ids and array lengths are not checked here but in ToTable.
        try
        {
            return JsonSerializer.Deserialize<TableSnapshot>(json, Json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Lists, cell arrays and the stall watch are copied, so later moves on the table leave the
    /// snapshot as it was; the settings record is shared.
    /// </summary>
    public static TableSnapshot Of(Table table)
    {
        var onTable = new List<TableCardSnapshot>();
        foreach (var g in table.Groups)
        {
            foreach (var id in g.Cells)
            {
                if (id == TableGroup.Empty) continue;
                var c = table.Cards[id];
                // StandsFor stays null when the card has no jokerInfo, as for a card that stands
                // for itself.
                onTable.Add(new TableCardSnapshot(id, c.FirstAce, c.jokerInfo is { } j ? new FaceSnapshot(j.name, j.suit, j.value, j.FirstAce) : null));
            }
        }
        var t = table.Turn;
        return new TableSnapshot
        {
            Settings = table.Settings,
            Seats = table.Seats.Select(s => new SeatSnapshot(s.Hand.ToArray(), s.Left, s.Computer, s.Score, s.HandPoints.ToArray(),
                s.TurnsThisHand, s.MeldedThisTurn, s.TakenThisTurn, s.Rejoins, s.PerfectHand)).ToArray(),
            Decks = table.Decks,
            Stock = table.Stock.ToArray(),
            Discard = table.Discard.ToArray(),
            Groups = table.Groups.Select(g => new GroupSnapshot(g.Kind, g.Place, (int[])g.Cells.Clone(), (int[])g.Rows.Clone(), (bool[])g.RowsJoker.Clone())).ToArray(),
            TableCards = onTable.ToArray(),
            Turn = new TurnSnapshot(t.Seat, t.Taken, t.MustUse, t.Discarded, t.StartedAt),
            Stall = table.Stall.Clone(),
            Status = table.Status,
            HandNumber = table.HandNumber,
            Cutter = table.Cutter,
            CutCount = table.CutCount,
            CutCorrect = table.CutCorrect,
            HandWinner = table.HandWinner,
            Stalled = table.Stalled,
            MatchWinner = table.MatchWinner,
            RenewalDue = table.RenewalDue,
            TurnEndWaitsForRenewal = table.TurnEndWaitsForRenewal,
            Clock = table.Clock,
        };
    }

    /// <summary>The table this snapshot describes. Throws <see cref="ArgumentException"/> for a snapshot that does not fit its settings.</summary>
    public Table ToTable()
    {
        // The Table constructor makes Settings.Seats seats, and the loop below indexes them by the
        // snapshot's seats, so the counts must agree first.
        if (Seats.Length != Settings.Seats) throw new ArgumentException("the snapshot's seats do not match its table size");
        var table = new Table(Settings);
        for (var i = 0; i < Seats.Length; i++)
        {
            var from = Seats[i];
            var seat = table.Seats[i];
            seat.Hand.AddRange(from.Hand);
            seat.Left = from.Left;
            seat.Computer = from.Computer;
            seat.Score = from.Score;
            seat.HandPoints.AddRange(from.HandPoints);
            seat.TurnsThisHand = from.TurnsThisHand;
            seat.MeldedThisTurn = from.MeldedThisTurn;
            seat.TakenThisTurn = from.TakenThisTurn;
            seat.Rejoins = from.Rejoins;
            seat.PerfectHand = from.PerfectHand;
        }
        // Must come before the id checks and the groups, which both use table.Cards. With Decks at
        // 0 the card array stays empty, so only a snapshot that names no cards passes.
        if (Decks > 0) TableRules.BuildDecks(table, Decks);
        var count = table.Cards.Length;
        // A range check against the built decks: with 108 cards, ids 0 to 107 pass, while 108 and
        // -1 fail.
        bool Valid(int id) => id >= 0 && id < count;
        if (!Stock.All(Valid) || !Discard.All(Valid) || !Seats.All(s => s.Hand.All(Valid))) throw new ArgumentException("the snapshot names a card its decks do not have");
        table.Stock.AddRange(Stock);
        table.Discard.AddRange(Discard);
        foreach (var g in Groups)
        {
            var group = TableGroup.Create(g.Kind, g.Place, table.Cards);
            // Create sizes the cells by kind, 14 for a sequence and 9 for a set, so a set saved
            // with 14 cells is refused here before CopyTo.
            if (g.Cells.Length != group.Cells.Length || g.Rows.Length != 3 || g.RowsJoker.Length != 3) throw new ArgumentException("a group of the snapshot has the wrong shape");
            if (!g.Cells.All(id => id == TableGroup.Empty || Valid(id))) throw new ArgumentException("a group of the snapshot names a card its decks do not have");
            g.Cells.CopyTo(group.Cells, 0);
            g.Rows.CopyTo(group.Rows, 0);
            g.RowsJoker.CopyTo(group.RowsJoker, 0);
            table.Groups.Add(group);
        }
        // Only cards listed here are marked as group members and given a resolution; the others
        // stay as BuildDecks left them.
        foreach (var c in TableCards)
        {
            if (!Valid(c.Id)) throw new ArgumentException("the snapshot resolves a card its decks do not have");
            var card = table.Cards[c.Id];
            card.isGropuMember = true;
            card.FirstAce = c.FirstAce;
            if (c.StandsFor is { } f) card.jokerInfo = new Card(f.Name, f.Suit, f.Value) { FirstAce = f.FirstAce };
        }
        // NewTurn stamps StartedAt from the table's clock, which is not restored yet, so the saved
        // StartedAt has to be written after it.
        table.NewTurn(Turn.Seat);
        table.Turn.Taken = Turn.Taken;
        table.Turn.MustUse = Turn.MustUse;
        table.Turn.Discarded = Turn.Discarded;
        table.Turn.StartedAt = Turn.StartedAt;
        // Cloned so that several tables built from one snapshot do not count stalls in the same
        // watch.
        table.RestoreStall(Stall.Clone());
        table.Status = Status;
        table.HandNumber = HandNumber;
        table.Cutter = Cutter;
        table.CutCount = CutCount;
        table.CutCorrect = CutCorrect;
        table.HandWinner = HandWinner;
        table.Stalled = Stalled;
        table.MatchWinner = MatchWinner;
        table.RenewalDue = RenewalDue;
        table.TurnEndWaitsForRenewal = TurnEndWaitsForRenewal;
        table.Clock = Clock;
        return table;
    }
}

/// <summary>
/// Computer and PerfectHand are not hashed by TableFingerprint, so a slip in copying either does
/// not show when fingerprints are compared. Records compare array members by reference, so two
/// snapshots of the same table are not equal.
/// </summary>
public sealed record SeatSnapshot(int[] Hand, bool Left, bool Computer, int Score, int[] HandPoints, int TurnsThisHand, int MeldedThisTurn, int TakenThisTurn, int Rejoins, bool PerfectHand);

public sealed record GroupSnapshot(GroupKind Kind, int Place, int[] Cells, int[] Rows, bool[] RowsJoker);

/// <summary>A card on the table: whether it (an ace) is low, and what it (a joker) stands for.</summary>
public sealed record TableCardSnapshot(int Id, bool FirstAce, FaceSnapshot? StandsFor);

public sealed record FaceSnapshot(string Name, Card.Suites Suit, int Value, bool FirstAce);

/// <summary>
/// StartedAt is a reading of the table's clock, so it has meaning only together with the saved
/// Clock: 120 against a clock of 130 means ten seconds of the turn are gone.
/// </summary>
public sealed record TurnSnapshot(int Seat, int Taken, int MustUse, int Discarded, double StartedAt);
