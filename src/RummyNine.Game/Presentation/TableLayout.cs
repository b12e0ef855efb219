using System.Numerics;
using RummyNine.Engine;

namespace RummyNine.Game.Presentation;

/// <summary>
/// Where everything of the table sits in the 1280 x 720 design space (origin top-left, y down):
/// the local hand at the bottom, the opponents round the top and the sides, the two piles in the
/// middle column and the group places in four rows on each side of the piles. Plain numbers, so
/// the scene and the tests read the same rectangles.
/// </summary>
public sealed class TableLayout
{
    public static readonly Vector2 DesignSize = new(1280, 720);

    /// <summary>A hand card; its width keeps the 0.657 card ratio.</summary>
    public float handCardHeight = 130f;

    public float HandCardWidth => handCardHeight * CardArt.Ratio;

    /// <summary>How far a selected hand card rises (design units, upwards).
    /// A raised card stays just below the hint line above the hand (its top at the line's bottom, 580 - 44 = 536).</summary>
    public float selectedRise = 44f;

    /// <summary>The hand row: the cards are centred in it.</summary>
    public RectF handRow = new(250, 580, 780, 130);

    /// <summary>The line that tells the local player what to do, between the lowest groups and the hand.</summary>
    public RectF turnNotice = new(280, 503, 720, 32);

    /// <summary>The local player's seat widget (left of the hand).</summary>
    public RectF localSeat = new(12, 560, 226, 150);

    /// <summary>The meld and discard buttons (right of the hand).</summary>
    public RectF actionButtons = new(1046, 566, 222, 144);

    /// <summary>The small buttons in the top-left corner (leave, show panel, rankings).</summary>
    public RectF cornerButtons = new(10, 10, 232, 56);

    /// <summary>The ping box in the top-right corner (online only).</summary>
    public RectF pingBox = new(1150, 10, 120, 40);

    public Vector2 opponentSeatSize = new(124, 124);

    public Vector2 pileSize = new(86, 131);

    public Vector2 stockCenter = new(640, 255);

    public Vector2 discardCenter = new(640, 410);

    /// <summary>A card inside a table group.</summary>
    public Vector2 groupCardSize = new(40, 61);

    /// <summary>Horizontal step between the 14 cells of a sequence place.</summary>
    public float sequenceStep = 16f;

    /// <summary>Column and row steps of a set place (three rows of three columns).</summary>
    public float setColumnStep = 42f, setRowStep = 14f;

    /// <summary>The band of the table between the opponents and the hand where groups lie.</summary>
    public RectF groupsArea = new(148, 134, 984, 384);

    public float groupRowHeight = 96f;

    /// <summary>Opponents' seat centres by table place, clockwise from the local player's left.</summary>
    private static readonly Vector2[] OpponentPlaces =
    {
        new(76, 300),    // 0 left
        new(330, 72),    // 1 top-left
        new(640, 72),    // 2 top
        new(950, 72),    // 3 top-right
        new(1204, 300),  // 4 right
    };

    /// <summary>Which places the opponents of an n-seat table take, in turn order after the local player.</summary>
    private static readonly int[][] OpponentPlacesBySize =
    {
        new[] { 2 },
        new[] { 1, 3 },
        new[] { 0, 2, 4 },
        new[] { 0, 1, 3, 4 },
        new[] { 0, 1, 2, 3, 4 },
    };

    public Vector2 SequencePlaceSize => new(groupCardSize.X + 13 * sequenceStep, groupCardSize.Y);

    public Vector2 SetPlaceSize => new(groupCardSize.X + 2 * setColumnStep, groupCardSize.Y + 2 * setRowStep);

    public int GroupRows => (int)(groupsArea.Height / groupRowHeight);

    /// <summary>Sequence places (and as many set places) of a layout: two per row, one on each side.</summary>
    public int SequencePlaces => GroupRows * 2;

    public int SetPlaces => GroupRows * 2;

    public RectF StockRect => Centered(stockCenter, pileSize);

    public RectF DiscardRect => Centered(discardCenter, pileSize);

    /// <summary>The column of the piles that no group may cross.</summary>
    public RectF PilesColumn => RectF.FromMinMax(
        new Vector2(stockCenter.X - pileSize.X / 2 - 14, StockRect.Top - 8),
        new Vector2(stockCenter.X + pileSize.X / 2 + 14, DiscardRect.Bottom + 8));

    /// <summary>Where the hand's cards can be, a raised card included.</summary>
    public RectF HandArea => new(handRow.X, handRow.Y - selectedRise, handRow.Width, handRow.Height + selectedRise);

    /// <summary>The seat widgets of an n-seat table by layout position (0 is the local player).</summary>
    public IReadOnlyList<RectF> SeatRects(int seats)
    {
        var list = new List<RectF> { localSeat };
        foreach (var place in OpponentPlacesBySize[Math.Clamp(seats, 2, 6) - 2])
            list.Add(Centered(OpponentPlaces[place], opponentSeatSize));
        return list;
    }

    /// <summary>The middle of the table, where the dealing deck heads from a dealer's seat.</summary>
    public Vector2 TableCenter => new(groupsArea.X + groupsArea.Width / 2, groupsArea.Y + groupsArea.Height / 2);

    /// <summary>
    /// Where the dealing deck stands for the dealer at <paramref name="seat"/>: beside the seat on the
    /// side of the table's middle, clear of the seat so its name stays readable.
    /// </summary>
    public Vector2 DealingPoint(RectF seat)
    {
        // Past the 12 pixels by which the deck's count badge stands out of its corner.
        const float gap = 16f;
        var center = seat.Center;
        var toMiddle = TableCenter - center;
        if (toMiddle.LengthSquared() < 1f) return center;
        var d = Vector2.Normalize(toMiddle);
        // The shortest step along d that takes the deck's rectangle out of the seat's on one axis.
        var half = seat.Size / 2 + pileSize / 2 + new Vector2(gap);
        var tx = MathF.Abs(d.X) > 1e-4f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-4f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return center + d * MathF.Min(tx, ty);
    }

    /// <summary>The table place (0 left .. 4 right) of the opponent at layout position <paramref name="position"/> (from 1).</summary>
    public static int OpponentPlace(int seats, int position) => OpponentPlacesBySize[Math.Clamp(seats, 2, 6) - 2][position - 1];

    /// <summary>Centre of an opponent place (0 left .. 4 right).</summary>
    public static Vector2 OpponentPlaceCenter(int place) => OpponentPlaces[place];

    /// <summary>The rectangle of sequence place <paramref name="index"/>: rows top to bottom, left side first.</summary>
    public RectF SequencePlace(int index)
    {
        var row = index / 2;
        var left = index % 2 == 0;
        var size = SequencePlaceSize;
        var y = groupsArea.Y + row * groupRowHeight + (groupRowHeight - size.Y) / 2;
        var x = left ? groupsArea.X : PilesColumn.Right + 8;
        return new RectF(x, y, size.X, size.Y);
    }

    /// <summary>The rectangle of set place <paramref name="index"/> (from 0), beside the sequence of the same row.</summary>
    public RectF SetPlace(int index)
    {
        var seq = SequencePlace(index);
        var size = SetPlaceSize;
        var y = groupsArea.Y + index / 2 * groupRowHeight + (groupRowHeight - size.Y) / 2;
        var x = index % 2 == 0 ? PilesColumn.Left - 8 - size.X : groupsArea.Right - size.X;
        if (index % 2 == 0) x = Math.Max(x, seq.Right + 6);
        return new RectF(x, y, size.X, size.Y);
    }

    /// <summary>Every group place: the sequences first, then the sets, as the groups container lists them.</summary>
    public IReadOnlyList<RectF> GroupPlaces()
    {
        var list = new List<RectF>();
        for (var i = 0; i < SequencePlaces; i++) list.Add(SequencePlace(i));
        for (var i = 0; i < SetPlaces; i++) list.Add(SetPlace(i));
        return list;
    }

    /// <summary>Local offset of cell <paramref name="cell"/> (0..13) inside a sequence place, top-left of the card.</summary>
    public Vector2 SequenceCell(int cell) => new(cell * sequenceStep, 0);

    /// <summary>Local offset of a set cell (row * 3 + column; row 0 is the base row, drawn lowest).</summary>
    public Vector2 SetCell(int row, int column) => new(column * setColumnStep, (2 - row) * setRowStep);

    /// <summary>Spacing between hand cards for a card height (negative: they overlap).</summary>
    public static float HandSpacing(float height) => (height - 85f) / -107f * 25f - 25f;

    /// <summary>Left edge of each of <paramref name="count"/> hand cards, centred in the row and squeezed to fit.</summary>
    public float[] HandCardXs(int count)
    {
        var xs = new float[count];
        if (count == 0) return xs;
        var width = HandCardWidth;
        var step = width + HandSpacing(handCardHeight);
        if (count > 1 && width + step * (count - 1) > handRow.Width) step = (handRow.Width - width) / (count - 1);
        var total = width + step * (count - 1);
        var x0 = handRow.X + (handRow.Width - total) / 2;
        for (var i = 0; i < count; i++) xs[i] = x0 + i * step;
        return xs;
    }

    public static RectF Centered(Vector2 center, Vector2 size) => new(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
}
