namespace RummyNine.Game.Match;

/// <summary>
/// The seat layouts: for each table size from 2 to 6 seats (entry n - 2), the six widget numbers.
/// The first n place the seats relative to the local player in turn order; the rest stay hidden.
/// </summary>
public sealed class PositionData
{
    public sealed class Data
    {
        public int[] positions = new int[6];
    }

    public Data[] data = new Data[5];

    /// <summary>
    /// The plain layout: widget 0 at the bottom, then clockwise 1 lower left, 2 upper left, 3 top,
    /// 4 upper right, 5 lower right; each table size spreads its seats round the table.
    /// </summary>
    public static PositionData Default() => new()
    {
        data = new[]
        {
            new Data { positions = new[] { 0, 3, 1, 2, 4, 5 } },
            new Data { positions = new[] { 0, 2, 4, 1, 3, 5 } },
            new Data { positions = new[] { 0, 1, 3, 5, 2, 4 } },
            new Data { positions = new[] { 0, 1, 2, 4, 5, 3 } },
            new Data { positions = new[] { 0, 1, 2, 3, 4, 5 } },
        },
    };
}
